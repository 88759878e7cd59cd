using Game.Data;

namespace Game.Rules.Tests;

/// <summary>The wave rules with the mode and the guild raid balance as arguments.</summary>
public class WaveRulesTests
{
    [Theory]
    [InlineData(GameMode.GuildRaid, 2, true, 3, 690 + 2 * 60)]
    [InlineData(GameMode.GuildRaid, 2, false, 3, 390 + 2 * 10)]
    [InlineData(GameMode.GuildRaid, 2, true, 2, 1540 + 2 * 20)]
    [InlineData(GameMode.GuildRaid, 2, false, 2, 890 + 2 * 10)]
    [InlineData(GameMode.GuildRaid, 2, true, 1, 1590 + 2 * 30)]
    [InlineData(GameMode.GuildRaid, 2, true, 7, 1590 + 2 * 30)]
    [InlineData(GameMode.Today, 27, true, 1, 27 * 140)]
    [InlineData(GameMode.Today, 28, true, 1, 28 * 5 + 3645)]
    [InlineData(GameMode.Today, 28, false, 1, 28 + 783)]
    [InlineData(GameMode.DragonRaid, 3, true, 3, 60)]
    [InlineData(GameMode.DragonRaid, 3, false, 3, 15)]
    public void A_side_battle_level_stands_for_the_wave_of_its_mode_and_balance(GameMode mode, int lv, bool isHp, int balance, int want)
    {
        Assert.Equal(want, WaveRules.GetSubBattle(mode, lv, isHp, balance));
    }

    [Theory]
    [InlineData(GameMode.Repeat, 2, 14, 0)]
    [InlineData(GameMode.Repeat, 0, 14, 1)]
    [InlineData(GameMode.Normal, 2, 14, 0)]
    [InlineData(GameMode.Normal, 0, 12, 1)]
    [InlineData(GameMode.None, 0, 3, 2)]
    public void The_next_portal_turns_in_the_repeat_mode_and_follows_the_wave_elsewhere(GameMode mode, int current, int wave, int want)
    {
        Assert.Equal(want, WaveRules.GetPortalIdx(mode, current, wave));
    }

    [Theory]
    [InlineData(GameMode.DragonRaid, true)]
    [InlineData(GameMode.PVP_5VS5, true)]
    [InlineData(GameMode.Boss, false)]
    [InlineData(GameMode.None, false)]
    public void The_side_modes_are_the_raids_the_dungeon_and_the_player_fight(GameMode mode, bool want)
    {
        Assert.Equal(want, WaveRules.IsSubContent(mode));
    }

    [Fact]
    public void Without_passives_a_wave_has_twenty_monsters_and_thirty_seconds()
    {
        Assert.Equal(20, WaveRules.GetWaveMonsterCnt(null));
        Assert.Equal(30f, WaveRules.GetMaxGameTime(GameMode.Normal, null));
        Assert.Equal(150f, WaveRules.GetMaxGameTime(GameMode.PVP_5VS5, null));
        Assert.Equal(17, WaveRules.GetNextWave(null, 17));
    }
}
