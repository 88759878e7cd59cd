/*
 * Checks how GameUtil turns a wave, level or day into what the battle needs: the next wave, the
 * monster, the portal, the time limit and the equivalent wave of a side battle. Some functions
 * take the mode or the God skills as arguments, while others read gameMode and the balance value
 * from the shared Data, so a test sets those before the call. Passives 406, 407 and 408 change the
 * monster count, the wave skip and the time limit, and a test grants one through GiveGodSkill
 * where it matters.
 */
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Rules;

public class WaveRulesTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The wave moves when its last digit plus the skip reaches 10, and it stops at the boss wave:
    /// 107 with skip 3 gives 110, but 106 stays because 6 + 3 = 9. A boss wave itself ends in 0 and
    /// does not move.
    /// </summary>
    [Theory]
    [InlineData(0, 107, 107)]
    [InlineData(0, 109, 109)]
    [InlineData(3, 107, 110)]
    [InlineData(3, 108, 110)]
    [InlineData(3, 109, 110)]
    [InlineData(3, 106, 106)]
    [InlineData(3, 110, 110)]
    [InlineData(9, 101, 110)]
    [InlineData(9, 0, 0)]
    public void The_wave_skip_moves_only_the_last_waves_before_a_boss_wave(int skip, int wave, int expected)
    {
        if (skip > 0) _w.GiveGodSkill(407, baseVal: skip, addVal: 0);
        Assert.Equal(expected, GameUtil.GetNextWave(_w.God, wave));
    }

    /// <summary>
    /// Ten waves share a slot, counted from wave 1, and the slots wrap after 72: wave 711 gives 710
    /// / 10 = 71, slot 72, and wave 721 gives 72, which wraps to slot 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(711, 72)]
    [InlineData(721, 1)]
    public void Boss_waves_walk_the_seventy_two_boss_slots(int wave, int slot)
    {
        for (int s = 1; s <= 72; s++) _w.Data.cfgBossNos[s] = 5000 + s;
        Assert.Equal(5000 + slot, GameUtil.GetMonsterNoFromWave(GameMode.Boss, wave, 0));
    }

    [Fact]
    public void A_missing_boss_slot_is_logged_and_gives_no_monster()
    {
        // cfgBossNos is left unfilled here, so the lookup fails with a result of 0 and a log line
        // instead of an exception.
        Assert.Equal(0, GameUtil.GetMonsterNoFromWave(GameMode.Boss, 10, 0));
        Assert.Contains(_w.Host.Log.Lines, l => l.Contains("boss table has no slot 1"));
    }

    /// <summary>
    /// The rows fit (set / 2 + 1) x 100, plus 5 for an odd set, plus wave % 5. Set 3 at wave 12
    /// gives 200 + 5 + 2 = 207, and set 11 at wave 9 gives 600 + 5 + 4 = 609.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 207)]
    [InlineData(0, 5, 100)]
    [InlineData(11, 9, 609)]
    public void Normal_mode_takes_the_wave_place_in_the_monster_set(int set, int wave, int expected)
    {
        var res = new GameObject(_w.Host, "res").AddComponent<VQ_Res>();
        res.monsterAttr = set;
        Assert.Equal(expected, GameUtil.GetMonsterNoFromWave(GameMode.Normal, wave, 0));
    }

    [Fact]
    public void Repeat_mode_draws_again_while_it_meets_the_previous_monster()
    {
        var res = new GameObject(_w.Host, "res").AddComponent<VQ_Res>();
        res.monsterAttr = 0;
        // The previous monster is 102, so the first two draws are rejected and the third is kept.
        // Each draw has to use the same bounds, 100 and 105.
        var rnd = new ScriptedRandom(ints: [102, 102, 104]);
        Assert.Equal(104, GameUtil.GetMonsterNoFromWave(GameMode.Repeat, 7, 102, rnd));
        Assert.All(rnd.IntCalls, c => Assert.Equal((100, 105), c));
    }

    [Fact]
    public void Monsters_per_wave_are_twenty_less_the_fewer_monsters_passive()
    {
        Assert.Equal(20, GameUtil.GetWaveMonsterCnt(_w.God));
        _w.GiveGodSkill(406, baseVal: 4, addVal: 0);
        Assert.Equal(16, GameUtil.GetWaveMonsterCnt(_w.God));
    }

    /// <summary>
    /// Outside repeat mode the portal is the place within the block of ten waves, modulo 3, and the
    /// current portal is ignored. Waves 11 and 20 show the restart: 20 is place 9, so portal 0,
    /// where counting straight through would give 19 % 3 = 1. Repeat mode steps on from the current
    /// portal and wraps after 2.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 0, 1, 0)]
    [InlineData(GameMode.Normal, 0, 3, 2)]
    [InlineData(GameMode.Normal, 0, 4, 0)]
    [InlineData(GameMode.Normal, 0, 11, 0)]
    [InlineData(GameMode.Normal, 0, 20, 0)]
    [InlineData(GameMode.Boss, 2, 9, 2)]
    [InlineData(GameMode.Repeat, 0, 5, 1)]
    [InlineData(GameMode.Repeat, 2, 5, 0)]
    public void Portals_follow_the_block_or_take_turns_in_repeat_mode(GameMode mode, int current, int wave, int expected)
    {
        _w.Data.gameMode = mode;
        Assert.Equal(expected, GameUtil.GetPortalIdx(current, wave));
    }

    /// <summary>
    /// Passive 408 adds its seconds to the base of 30 in Normal and Repeat; the player fight and
    /// the two raids keep their fixed times even when the skill is owned.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 0, 30f)]
    [InlineData(GameMode.Normal, 12, 42f)]
    [InlineData(GameMode.Repeat, 12, 42f)]
    [InlineData(GameMode.PVP_5VS5, 12, 150f)]
    [InlineData(GameMode.DragonRaid, 12, 30f)]
    [InlineData(GameMode.GuildRaid, 12, 30f)]
    public void Wave_time_limit_by_mode(GameMode mode, int extraSeconds, float expected)
    {
        if (extraSeconds > 0) _w.GiveGodSkill(408, baseVal: extraSeconds, addVal: 0);
        Assert.Equal(expected, GameUtil.GetMaxGameTime(mode, _w.God));
    }

    /// <summary>
    /// A day outside the table gives monster 0, but its element is the day number handed back
    /// unchanged, as with 7 and -1. Day 6 shares element 5 with day 5.
    /// </summary>
    [Theory]
    [InlineData(0, 109, 0)]
    [InlineData(5, 608, 5)]
    [InlineData(6, 609, 5)]
    [InlineData(7, 0, 7)]
    [InlineData(-1, 0, -1)]
    public void Daily_dungeon_monster_and_element_by_day(int day, int monster, int element)
    {
        Assert.Equal(monster, GameUtil.GetTodayMonsterNo(day));
        Assert.Equal(element, GameUtil.GetTodayAttr(day));
    }

    /// <summary>
    /// The dragon raid takes 20 waves a level for hit points and 5 otherwise. In Today mode level
    /// 27 is 27 x 140 = 3780 for hit points and 27 x 30 = 810 otherwise, and level 28 adds just 5
    /// and 1. The balance value matters in the guild raid rows, where 7 shows a value outside the
    /// three named ones.
    /// </summary>
    [Theory]
    [InlineData(GameMode.DragonRaid, 1, 10, true, 200)]
    [InlineData(GameMode.DragonRaid, 1, 10, false, 50)]
    [InlineData(GameMode.Today, 1, 27, true, 3780)]
    [InlineData(GameMode.Today, 1, 28, true, 3785)]
    [InlineData(GameMode.Today, 1, 27, false, 810)]
    [InlineData(GameMode.Today, 1, 28, false, 811)]
    [InlineData(GameMode.GuildRaid, 3, 2, true, 810)]
    [InlineData(GameMode.GuildRaid, 3, 2, false, 410)]
    [InlineData(GameMode.GuildRaid, 2, 2, true, 1580)]
    [InlineData(GameMode.GuildRaid, 2, 2, false, 910)]
    [InlineData(GameMode.GuildRaid, 1, 2, true, 1650)]
    [InlineData(GameMode.GuildRaid, 7, 2, false, 810)]
    public void Side_battle_levels_stand_for_waves(GameMode mode, int balance, int lv, bool isHp, int expected)
    {
        _w.Data.guildRaidBalanceVal = balance;
        Assert.Equal(expected, GameUtil.GetSubBattle(mode, lv, isHp));
    }

    [Theory]
    [InlineData(GameMode.DragonRaid, true)]
    [InlineData(GameMode.Today, true)]
    [InlineData(GameMode.GuildRaid, true)]
    [InlineData(GameMode.PVP_5VS5, true)]
    [InlineData(GameMode.Normal, false)]
    [InlineData(GameMode.Boss, false)]
    [InlineData(GameMode.ReturnWave, false)]
    public void Side_modes(GameMode mode, bool expected)
    {
        _w.Data.gameMode = mode;
        Assert.Equal(expected, GameUtil.IsSubContent());
    }
}
