/*
 * Checks a unit's data sheet: its defaults and reset, its buffs, its hit-point percentages, and
 * how it is filled for heroes, pets and monsters. ScriptedRandom feeds chosen draws to the roll
 * that decides whether a buff lands, and TestBuff moves on by a fixed step per update and counts
 * the calls it gets, so the buff tests depend on neither chance nor real time. Tests that need
 * game state create a FormulaWorld and fill its State before they call the sheet, because mode,
 * wave and configuration rows are read from there.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using Game.Data;
using Game.Framework;


namespace Tests.Formulas;

/// <summary>A random source that hands out the draws it was given, in order.</summary>
internal sealed class ScriptedRandom(params float[] floats) : IRandom
{
    private readonly Queue<float> _floats = new(floats);
    public readonly List<(float Min, float Max)> FloatCalls = new();

    /// <summary>
    /// Throws so that a test fails if the code under test draws an int.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => throw new InvalidOperationException("no int draw expected");

    /// <summary>
    /// The range is recorded, not applied: the scripted value comes back as given. A draw beyond
    /// the script throws, because Dequeue fails on an empty queue.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        FloatCalls.Add((minInclusive, maxInclusive));
        return _floats.Dequeue();
    }
}

/// <summary>A buff that counts its stops and placements and runs for a given number of ticks.</summary>
internal sealed class TestBuff(int no, float buffTime, float tick = 0.2f) : IBuff
{
    public int no { get; } = no;
    public float buffTime { get; set; } = buffTime;
    public float curBuffTime { get; set; }
    /// <summary>
    /// A count and not a flag, so that a buff stopped twice fails the test.
    /// </summary>
    public int Stops;
    public readonly List<int> Positions = new();

    public void StopBuffTime() => Stops++;

    /// <summary>
    /// The step is added before the comparison, and a buff whose elapsed time equals its duration
    /// still runs. With a duration of 0.3 the first update (0.2) returns true and the second (0.4)
    /// returns false.
    /// </summary>
    public bool UpdateBuff()
    {
        curBuffTime += tick;
        return curBuffTime <= buffTime;
    }

    public void InitPos(int index) => Positions.Add(index);
}

public class UnitDataTests
{
    /// <summary>
    /// The buff map of a new sheet is null, so ResetBuff comes first to create it. The random
    /// source has no draws, which means that any roll while adding a buff would throw.
    /// </summary>
    private static UnitData WithBuffs(params IBuff[] buffs)
    {
        var u = new UnitData(new ScriptedRandom().BuffDraw());
        u.ResetBuff();
        foreach (var b in buffs) u.AddBuff(b);
        return u;
    }

    [Fact]
    public void A_fresh_sheet_and_what_reset_keeps()
    {
        var u = new UnitData();
        Assert.Equal(1, u.lv);
        Assert.Equal(1, u.chkLv);
        Assert.Equal(-1, u.attr);
        // These multipliers are percentages, so their neutral value is 100 and not 0; a reset has
        // to bring them back to 100.
        Assert.Equal([100, 100, 100, 100], new[] { u.multiAtk, u.multiHp, u.godMutliAtk, u.godMultiHp });
        Assert.Null(u.csBuffList);

        u.lv = 40; u.attr = 3; u.range = 2.5f; u.runeSpecialNo = 7; u.dropGold = 99; u.patEnchant = 4;
        u.atk = 5; u.maxHp = 6; u.addAtk = 7; u.addAllResi = 8; u.buffAtk = 9; u.buffAspd = 1;
        u.multiAtk = 300; u.godMultiHp = 150; u.addDragonDropRate = 12;
        u.ResetBuff();
        var buff = new TestBuff(2, 5f);
        u.AddBuff(buff);
        u.ResetData();

        // ResetData keeps what identifies the unit (level, element, range, rune number, gold, pet
        // enchant) and clears the derived stats, so that they can be summed again from nothing.
        Assert.Equal((40, 3, 2.5f, 7, new BigInteger(99), 4), (u.lv, u.attr, u.range, u.runeSpecialNo, u.dropGold, u.patEnchant));
        Assert.Equal((BigInteger.Zero, BigInteger.Zero, BigInteger.Zero, 0f, 0, 0f), (u.atk, u.maxHp, u.addAtk, u.addAllResi, u.buffAtk, u.buffAspd));
        Assert.Equal((100, 100, 0), (u.multiAtk, u.godMultiHp, u.addDragonDropRate));
        // Running buffs outlive the reset, and they are not stopped either.
        Assert.True(u.IsExistBuff(2));
        Assert.Equal(0, buff.Stops);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void Helpful_buffs_always_land_without_a_draw(int buffNo)
    {
        // An empty script, zero rate and full resistance together prove that these numbers skip
        // the roll: a draw would throw, and a chance of 0 would fail.
        var random = new ScriptedRandom();
        var u = new UnitData(random.BuffDraw()) { resi = 100 };
        Assert.True(u.IsActBuff(buffNo, 0));
        Assert.Empty(random.FloatCalls);
    }

    /// <summary>
    /// The chance is the rate less the resistance's percentage of it, 50 - 50 x 20 / 100 = 40, and
    /// the draw must be strictly below it. A draw of 39.9 lands and 40 does not.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, 99f, true)]   // the draw never exceeds 99
    [InlineData(0, 0f, 0f, false)]
    [InlineData(100, 100f, 0f, false)] // full resistance cuts the chance to 0
    [InlineData(50, 0f, 49.99f, true)]
    [InlineData(50, 0f, 50f, false)]   // draw < chance
    [InlineData(50, 20f, 39.9f, true)] // 50 - 10
    [InlineData(50, 20f, 40f, false)]
    public void Harmful_buffs_land_against_resistance(int rate, float resi, float draw, bool lands)
    {
        var random = new ScriptedRandom(draw);
        var u = new UnitData(random.BuffDraw()) { resi = resi };
        Assert.Equal(lands, u.IsActBuff(4, rate));
        // Exactly one draw is made, even when the chance is 0, and its upper end is 99, so a
        // chance of 100 cannot miss.
        Assert.Equal([(0f, 99f)], random.FloatCalls);
    }

    [Fact]
    public void Adding_an_active_buff_restarts_it_with_the_new_duration()
    {
        var first = new TestBuff(5, 3f) { curBuffTime = 2f };
        var u = WithBuffs(first);
        var second = new TestBuff(5, 1.5f);
        u.AddBuff(second);
        Assert.Single(u.csBuffList!);
        // The buff already in the map stays and takes over the new duration, even a shorter one;
        // the second object is dropped. Code holding the first object therefore keeps a live buff.
        Assert.Same(first, u.csBuffList![5]);
        Assert.Equal((0f, 1.5f), (first.curBuffTime, first.buffTime));
    }

    /// <summary>
    /// Unlike AddBuff, a refill leaves the elapsed time alone and ignores a duration below the
    /// current one: 2 leaves 4 in place, 6 replaces it. A number that is not active is not added.
    /// </summary>
    [Fact]
    public void Refill_only_lengthens_and_keeps_the_elapsed_time()
    {
        var buff = new TestBuff(3, 4f) { curBuffTime = 1f };
        var u = WithBuffs(buff);
        u.RefillBuff(3, 2f);
        Assert.Equal((1f, 4f), (buff.curBuffTime, buff.buffTime));
        u.RefillBuff(3, 6f);
        Assert.Equal((1f, 6f), (buff.curBuffTime, buff.buffTime));
        u.RefillBuff(4, 9f); // not active
        Assert.False(u.IsExistBuff(4));
    }

    [Fact]
    public void Wave_reset_ends_stun_slow_and_damage_over_time_only()
    {
        var attackUp = new TestBuff(2, 9f);
        var slow = new TestBuff(5, 9f);
        var dot = new TestBuff(6, 9f);
        var u = WithBuffs(attackUp, slow, dot);
        u.ResetBuff2();
        Assert.Equal([2], u.csBuffList!.Keys);
        // Buffs taken out here are stopped once each, whereas RemoveBuff takes a buff out without
        // stopping it.
        Assert.Equal((0, 1, 1), (attackUp.Stops, slow.Stops, dot.Stops));
        Assert.Empty(attackUp.Positions); // no new layout
    }

    [Fact]
    public void Reset_stops_every_buff_and_empties_the_map()
    {
        var a = new TestBuff(1, 9f);
        var b = new TestBuff(7, 9f);
        var u = WithBuffs(a, b);
        u.ResetBuff();
        Assert.Empty(u.csBuffList!);
        Assert.Equal((1, 1), (a.Stops, b.Stops));
    }

    /// <summary>
    /// ResetBuff2 must cope with the null map of a new sheet, since a wave can be reset before any
    /// buff was added.
    /// </summary>
    [Fact]
    public void Buff_resets_create_the_map_on_a_new_sheet()
    {
        var u = new UnitData();
        u.ResetBuff2();
        Assert.NotNull(u.csBuffList);
        Assert.Empty(u.csBuffList!);
    }

    [Fact]
    public void Removing_a_buff_lays_out_the_others_again()
    {
        var a = new TestBuff(1, 9f);
        var b = new TestBuff(4, 9f);
        var c = new TestBuff(8, 9f);
        var u = WithBuffs(a, b, c);
        u.RemoveBuff(1);
        Assert.Equal([4, 8], u.csBuffList!.Keys);
        // Positions count from 0 in key order, so buff 4 moves to place 0 and buff 8 to place 1.
        // The lists hold one entry each because AddBuff does no layout of its own.
        Assert.Equal([0], b.Positions);
        Assert.Equal([1], c.Positions);
        Assert.Equal(0, a.Stops); // removal alone does not stop it
        u.RemoveBuff(6);
        // Removing a number that is not in the map triggers no new layout.
        Assert.Equal([0], b.Positions);
    }

    [Fact]
    public void Ticks_end_expired_buffs_and_examine_the_next_one_at_the_same_place()
    {
        var shortA = new TestBuff(1, 0.3f);
        var shortB = new TestBuff(4, 0.3f);
        var longC = new TestBuff(8, 1f);
        var u = WithBuffs(shortA, shortB, longC);

        u.ChkBuff(); // 0.2 elapsed: all run
        Assert.Equal(3, u.csBuffList!.Count);
        // When shortA goes, shortB slides into its place. The loop must look at that place again;
        // moving on would skip shortB for this tick and leave it at 0.2.
        u.ChkBuff(); // 0.4: both short ones end, the long one still ticks once
        Assert.Equal([8], u.csBuffList.Keys);
        Assert.Equal((1, 1, 0), (shortA.Stops, shortB.Stops, longC.Stops));
        Assert.Equal(0.4f, longC.curBuffTime, 5);
        Assert.Equal(0.2f * 2, shortB.curBuffTime, 5); // shortB was ticked after shortA left its place

        // Five steps of 0.2 come to about 1, where float rounding decides whether the buff is
        // over, so the check waits for the sixth step at about 1.2.
        for (int i = 0; i < 3; i++) u.ChkBuff(); // by the sixth tick the elapsed time has passed the duration
        u.ChkBuff();
        Assert.Empty(u.csBuffList);
        Assert.Equal(1, longC.Stops);
    }

    /// <summary>
    /// The whole percentage is cut, not rounded, and the precise one keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 33, 33.333f)]
    [InlineData(3, 3, 100, 100f)]
    [InlineData(0, 3, 0, 0f)]
    [InlineData(5, 0, 0, 0f)] // no maximum: 0, not a division by zero
    public void Hit_point_percentages(long hp, long maxHp, int whole, float precise)
    {
        var u = new UnitData { hp = hp, maxHp = maxHp };
        Assert.Equal(whole, u.GetHpPercent());
        Assert.Equal(precise, u.GetHpPercent2(), 3);
    }

    [Fact]
    public void Guild_raid_share_destroyed_in_this_fight()
    {
        using var world = new FormulaWorld(GameMode.GuildRaid);
        world.State.guildRaidHp = 37.5;
        var u = new UnitData { hp = 1, maxHp = 4 };
        // The boss stood at 37.5 % when the fight began and is now at 1 / 4 = 25 %, so this fight
        // destroyed 12.5. The expected value widens the float 0.0001 to double as it stands,
        // because a double 0.0001 would differ beyond the 12 places compared.
        Assert.Equal(37.5 - 250000 * (double)0.0001f, u.GetHpPercent3(), 12);
        // With no maximum, or with no guild share recorded, the result is 0 and not a negative or
        // undefined share.
        u.maxHp = 0;
        Assert.Equal(0, u.GetHpPercent3());
        world.State.guildRaidHp = 0;
        u.maxHp = 4;
        Assert.Equal(0, u.GetHpPercent3());
    }

    [Fact]
    public void Hero_from_its_server_record()
    {
        using var world = new FormulaWorld();
        world.State.cfgHeros[3] = new CfgUnit { no = 3, atkWeight = 12, aspd = 1.1f };
        var u = new UnitData();
        u.InitHeroData(UnitType.EnemyHero, JsonNode.Parse("""{"hero_no":3,"r_no":77,"lv":45,"awaken":2}""")!.AsObject());
        // Fields missing from the record get defaults: chk_lv becomes 1, trans and reset_cnt
        // become 0.
        Assert.Equal((UnitType.EnemyHero, 3, 77, 45, 1, 2, 0, 0), (u.unitType, u.cfgUnit.no, u.rNo, u.lv, u.chkLv, u.awaken, u.trans, u.resetCnt));
        Assert.NotNull(u.csBuffList);
        Assert.Equal(BigInteger.Zero, u.atk); // stats are derived by the aggregation afterwards

        // Filling the same sheet a second time replaces the earlier hero's values, including those
        // that were defaults before.
        u.InitHeroData(UnitType.Hero, JsonNode.Parse("""{"hero_no":3,"r_no":78,"lv":50,"chk_lv":44,"awaken":2,"trans":1,"reset_cnt":5}""")!.AsObject());
        Assert.Equal((78, 50, 44, 1, 5), (u.rNo, u.lv, u.chkLv, u.trans, u.resetCnt));
    }

    [Theory]
    [InlineData("""{"hero_no":9,"r_no":1,"lv":1,"awaken":0}""")]   // no configuration row
    [InlineData("""{"hero_no":3,"lv":1,"awaken":0}""")]            // no record number
    [InlineData("""{"hero_no":3,"r_no":1,"lv":"x","awaken":0}""")] // unreadable level
    public void An_unreadable_hero_record_leaves_the_sheet_as_it_was(string json)
    {
        using var world = new FormulaWorld();
        world.State.cfgHeros[3] = new CfgUnit { no = 3 };
        var u = new UnitData { rNo = 5, lv = 7 };
        Assert.Throws<JsonDataException>(() => u.InitHeroData(UnitType.Hero, JsonNode.Parse(json)!.AsObject()));
        // A record is taken whole or not at all: reading and row lookup must succeed before the
        // sheet changes, or a failed load would leave a mix of two units.
        Assert.Equal((UnitType.None, 5, 7), (u.unitType, u.rNo, u.lv));
    }

    [Fact]
    public void Pet_with_and_without_a_record()
    {
        var u = new UnitData();
        u.InitPatData(JsonNode.Parse("""{"user_no":321,"enchant":6}""")!.AsObject());
        // The record number comes from user_no, and level and awaken are set to 1 because the
        // record carries neither.
        Assert.Equal((UnitType.Pat, 321, 1, 1, 0, 6), (u.unitType, u.rNo, u.lv, u.awaken, u.trans, u.patEnchant));
        // The test supplies no configuration for this row; InitPatData provides number 1000 and
        // its values itself.
        Assert.Equal((1000, 20, 100, 2.0f, 6.2f, 1000), (u.cfgUnit.no, u.cfgUnit.atkWeight, u.cfgUnit.hpWeight, u.cfgUnit.aspd, u.cfgUnit.range, u.cfgUnit.normalAtkEffectNo));
        Assert.Equal(2.0f, u.aspd);

        // A null record clears the number, level, awaken and enchant to 0 but keeps the unit type.
        u.InitPatData(null);
        Assert.Equal((UnitType.Pat, 0, 0, 0, 0), (u.unitType, u.rNo, u.lv, u.awaken, u.patEnchant));
        Assert.Equal(1000, u.cfgUnit.no); // the row stays
        Assert.NotNull(u.csBuffList);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    [InlineData(11, 5)]
    [InlineData(1, 0)]
    public void Monster_of_the_endless_modes(int monsterSet, int element)
    {
        using var world = new FormulaWorld(GameMode.Normal);
        world.State.wave = 100;
        world.State.cfgMonsters[205] = new CfgUnit { no = 205, aspd = 0.8f };
        // The element comes from a component in the scene, not from the monster's row, so the
        // object must exist before InitMonsterData runs. Set 7 gives element 3, set 11 gives 5,
        // and sets 0 and 1 both give 0.
        new GameObject(world.Host, "res").AddComponent<VQ_Res>().monsterAttr = monsterSet;
        var u = new UnitData();
        u.InitMonsterData(UnitType.NormalMonster, 205);
        Assert.Equal((UnitType.NormalMonster, 205, 0.8f, element), (u.unitType, u.cfgUnit.no, u.aspd, u.attr));
        Assert.Equal((new BigInteger(2789), new BigInteger(2789)), (u.atk, u.nAtk));
        Assert.Equal((new BigInteger(192789), new BigInteger(192789)), (u.hp, u.maxHp));
        // Without a god the gold equals the plain hit points of the wave.
        Assert.Equal(new BigInteger(192789), u.dropGold);
    }

    [Fact]
    public void Monster_gold_uses_the_players_god()
    {
        using var world = new FormulaWorld(GameMode.Normal);
        world.State.wave = 100;
        world.State.csGod = FormulaWorld.GodWith(FormulaWorld.GodSkill(406, 4, 0, 1));
        world.State.cfgMonsters[100] = new CfgUnit { no = 100 };
        var u = new UnitData();
        u.InitMonsterData(UnitType.NormalMonster, 100);
        // Passive 406 at 4 leaves 16 of 20 monsters, and the gold of the missing four is spread
        // over the rest: 192789 + 48197 = 240986.
        Assert.Equal(new BigInteger(192789 + 192789 * 4 / 16), u.dropGold);
    }

    [Fact]
    public void A_monster_without_a_row_is_logged_and_still_gets_the_waves_stats()
    {
        using var world = new FormulaWorld(GameMode.Normal);
        world.State.wave = 10;
        var u = new UnitData();
        // No row 999 exists. The sheet keeps the requested number and takes its stats from wave
        // 10, so a configuration gap costs a log entry and not the fight.
        u.InitMonsterData(UnitType.NormalMonster, 999);
        Assert.Equal((999, new BigInteger(29), new BigInteger(824)), (u.cfgUnit.no, u.atk, u.maxHp));
        Assert.Contains(world.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("999"));
    }

    [Fact]
    public void Side_battle_monsters_take_their_levels_waves_and_elements()
    {
        using var world = new FormulaWorld(GameMode.DragonRaid);
        world.State.wave = 100;
        world.State.cfgMonsters[700] = new CfgUnit { no = 700 };
        var dragon = new UnitData();
        dragon.InitRaidDragonData(UnitType.RaidMonster, 700, 10); // attack wave 50, hit-point wave 200
        Assert.Equal(2, dragon.attr);
        // The expected values are computed while the mode is still DragonRaid, so they carry the
        // same mode multiplier as the dragon's.
        Assert.Equal(FormulaController.CalcMonsterAtkToWave(50, false), dragon.atk);
        Assert.Equal(FormulaController.CalcMonsterHpToWave(200, false), dragon.maxHp);
        Assert.Equal(new BigInteger(192789), dragon.dropGold); // wave 100 without the god

        // The mode has to change before the sheet is filled, because the formulas read it at the
        // time of the call.
        world.State.gameMode = GameMode.Today;
        world.State.today = 6;
        var today = new UnitData();
        today.InitTodayData(UnitType.TodayMonster, 700, 28); // attack wave 811
        Assert.Equal(5, today.attr);
        Assert.Equal(FormulaController.CalcMonsterAtkToWave(811, false), today.atk);
    }

    /// <summary>
    /// A share of 37.5 % is used in thousandths of a percent, maximum x 37500 / 100000, which keeps
    /// the arithmetic in whole numbers. A share of 0 starts the boss at full strength, just as 100
    /// does.
    /// </summary>
    [Theory]
    [InlineData(37.5, 37500)]
    [InlineData(0.0, 100000)]
    [InlineData(100.0, 100000)]
    public void Guild_raid_boss_starts_with_what_the_guild_left(double left, int t)
    {
        using var world = new FormulaWorld(GameMode.GuildRaid);
        world.State.guildRaidHp = left;
        world.State.cfgMonsters[701] = new CfgUnit { no = 701 };
        var boss = new UnitData();
        boss.InitGuildRaidData(UnitType.RaidMonster, 701, 3);
        Assert.Equal(4, boss.attr);
        Assert.Equal(boss.maxHp * t / 100000, boss.hp);
    }
}
