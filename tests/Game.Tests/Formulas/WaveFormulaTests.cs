/*
 * Pins the numbers that follow from a wave: monster attack and hit points, gold, rebirth rewards,
 * and some small level formulas. The static formulas read the game mode, the configuration and a
 * memo of hit points from the current FormulaWorld, so each test that depends on them creates its
 * own world first. AtkBase and HpBase recompute the plain curve on their own, and the late-growth
 * tests multiply it by the growth steps they expect. The mode acts twice: it picks the growth
 * steps of late waves, and it scales the finished value unless the caller asks for the plain one.
 */
using System.Numerics;
using Engine;
using Game.Data;


namespace Tests.Formulas;

public class WaveFormulaTests
{
    /// <summary>
    /// At wave 100 the plain values are 2789 and 192789. Boss makes them 4 and 10 times as large,
    /// DragonRaid 10 times both. Repeat goes back one wave first: wave 99 gives 2511 and 173509,
    /// which divided by 10 and 3 are 251 and 57836.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 1, 10, 26)]
    [InlineData(GameMode.Normal, 10, 29, 824)]
    [InlineData(GameMode.Normal, 100, 2789, 192789)]
    [InlineData(GameMode.Boss, 100, 11156, 1927890)]
    [InlineData(GameMode.Repeat, 100, 251, 57836)]
    [InlineData(GameMode.DragonRaid, 100, 27890, 1927890)]
    [InlineData(GameMode.None, 100, 2789, 192789)]
    public void Monster_attack_and_hit_points_by_mode(GameMode mode, int wave, long atk, long hp)
    {
        using var world = new FormulaWorld(mode);
        Assert.Equal(new BigInteger(atk), FormulaController.CalcMonsterAtkToWave(wave, false));
        Assert.Equal(new BigInteger(hp), FormulaController.CalcMonsterHpToWave(wave, false));
    }

    /// <summary>
    /// With the last argument true, both the mode's multiplier and the step back of Repeat are left
    /// out.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Boss)]
    [InlineData(GameMode.Repeat)]
    [InlineData(GameMode.Today)]
    public void Only_no_boss_gives_the_plain_value_of_the_wave(GameMode mode)
    {
        using var world = new FormulaWorld(mode);
        Assert.Equal(new BigInteger(2789), FormulaController.CalcMonsterAtkToWave(100, true));
        Assert.Equal(new BigInteger(192789), FormulaController.CalcMonsterHpToWave(100, true));
    }

    /// <summary>
    /// Going back one wave from wave 1 would reach wave 0, so the wave is held at 1.
    /// </summary>
    [Fact]
    public void Repeat_mode_at_wave_1_stays_at_wave_1()
    {
        using var world = new FormulaWorld(GameMode.Repeat);
        Assert.Equal(new BigInteger(1), FormulaController.CalcMonsterAtkToWave(1, false)); // 10 / 10
        Assert.Equal(new BigInteger(8), FormulaController.CalcMonsterHpToWave(1, false));  // 26 / 3
    }

    /// <summary>The growth factor between two waves, as the base formula alone would not give it.</summary>
    private static BigInteger Atk(int w) => FormulaController.CalcMonsterAtkToWave(w, true);
    /// <summary>
    /// The true argument removes the mode's multiplier, but the mode still chooses the growth
    /// steps, so the world's mode matters to callers.
    /// </summary>
    private static BigInteger Hp(int w) => FormulaController.CalcMonsterHpToWave(w, true);

    /// <summary>
    /// For wave 100: (10 + 1) x 100 = 1100, two steps of 1.59 give 2780, and + 9 makes 2789. The
    /// steps stop at wave 1800, where the late growth takes over. Multiplying before the single
    /// division keeps the truncation to one place; changing that order changes the results.
    /// </summary>
    private static BigInteger AtkBase(int w)
    {
        BigInteger a = (BigInteger)(w / 10 + 1) * w;
        int k = Math.Min(w, 1800) / 40;
        return a * BigInteger.Pow(159, k) / BigInteger.Pow(100, k) + 9;
    }

    /// <summary>
    /// Hit points step every 30 waves instead of 40. For wave 100: 42 x 1100 = 46200, three steps
    /// of 1.61 give 192805, and - 16 makes 192789.
    /// </summary>
    private static BigInteger HpBase(int w)
    {
        BigInteger h = 42 * (BigInteger)(w / 10 + 1) * w;
        int k = Math.Min(w, 1800) / 30;
        return h * BigInteger.Pow(161, k) / BigInteger.Pow(100, k) - 16;
    }

    [Fact]
    public void Late_growth_steps_count_whole_steps_in_the_normal_family()
    {
        using var world = new FormulaWorld(GameMode.Normal);
        Assert.Equal(AtkBase(1849), Atk(1849));
        // In this family attack takes a late step every 50 waves past 1800 and hit points every
        // 30, so the waves just before, 1849 and 1829, must still show plain values.
        Assert.Equal(AtkBase(1850) * 12 / 10, Atk(1850));
        Assert.Equal(HpBase(1829), Hp(1829));
        Assert.Equal(HpBase(1830) * 12 / 10, Hp(1830));

        // 6000 and 6001 share the growth factor (84 steps of 12/10 and, for 6001, max(1, 1) / 50 = 0 steps).
        var f84 = (Func<BigInteger, BigInteger>)(a => a * BigInteger.Pow(12, 84) / BigInteger.Pow(10, 84));
        Assert.Equal(f84(AtkBase(6000)), Atk(6000));
        Assert.Equal(f84(AtkBase(6001)), Atk(6001));
        Assert.Equal(f84(AtkBase(6049)), Atk(6049));
        // Past 6000 the count of 12/10 steps stays frozen, at 84 for attack and 140 for hit
        // points, and steps of 113/100 begin with the same spacing. They are applied in a second
        // division, after the first has truncated.
        Assert.Equal(f84(AtkBase(6050)) * 113 / 100, Atk(6050));
        var f140 = (Func<BigInteger, BigInteger>)(h => h * BigInteger.Pow(12, 140) / BigInteger.Pow(10, 140));
        Assert.Equal(f140(HpBase(6029)), Hp(6029));
        Assert.Equal(f140(HpBase(6030)) * 113 / 100, Hp(6030));
    }

    [Fact]
    public void Late_growth_divides_the_whole_product_once()
    {
        using var world = new FormulaWorld(GameMode.Normal);
        // 2000: 4 steps of 12/10 as one division of a x 12^4 by 10^4, not four truncating steps.
        var a = AtkBase(2000);
        Assert.Equal(a * 20736 / 10000, Atk(2000));
    }

    [Fact]
    public void Side_modes_grow_every_40_waves_past_1800_without_a_break_at_6000()
    {
        using var world = new FormulaWorld(GameMode.DragonRaid);
        Assert.Equal(AtkBase(1839), Atk(1839));
        Assert.Equal(AtkBase(1840) * 12 / 10, Atk(1840));
        // Attack steps are 40 waves apart here, not 50, which makes 130 steps at wave 7000. Hit
        // points keep their 30 waves and reach 173 steps.
        int j = (7000 - 1800) / 40;
        Assert.Equal(AtkBase(7000) * BigInteger.Pow(12, j) / BigInteger.Pow(10, j), Atk(7000));
        int jh = (7000 - 1800) / 30;
        Assert.Equal(HpBase(7000) * BigInteger.Pow(12, jh) / BigInteger.Pow(10, jh), Hp(7000));
    }

    [Fact]
    public void Hit_points_memoised_in_a_side_mode_past_6000_are_reused_in_a_normal_mode()
    {
        using var world = new FormulaWorld(GameMode.DragonRaid);
        var side = FormulaController.CalcMonsterHpToWave(7000, true);
        world.State.gameMode = GameMode.Normal;
        // The memo's key is the wave alone. Whichever mode asks first decides the value for that
        // wave until hps is cleared, and the two families differ past 6000.
        Assert.Equal(side, FormulaController.CalcMonsterHpToWave(7000, true));
        Assert.Equal(side, world.State.hps[7000]);
        world.State.hps.Clear();
        Assert.NotEqual(side, FormulaController.CalcMonsterHpToWave(7000, true));
    }

    [Fact]
    public void Memo_holds_the_value_before_the_mode_multiplier()
    {
        using var world = new FormulaWorld(GameMode.Boss);
        Assert.Equal(new BigInteger(1927890), FormulaController.CalcMonsterHpToWave(100, false));
        // Keeping the value from before the multiplier lets modes with different multipliers share
        // one entry: Boss returns ten times what is stored.
        Assert.Equal(new BigInteger(192789), world.State.hps[100]);
    }

    /// <summary>
    /// The Boss multiplier must not reach the gold: wave 1 pays 26 x 30 = 780.
    /// </summary>
    [Fact]
    public void Gold_per_wave_is_thirty_plain_kills()
    {
        using var world = new FormulaWorld(GameMode.Boss);
        Assert.Equal(new BigInteger(780), FormulaController.CalcGoldPerWave(1));
        Assert.Equal(new BigInteger(192789 * 30), FormulaController.CalcGoldPerWave(100));
    }

    /// <summary>
    /// In Normal and Repeat the passive's count c adds base x c / (20 - c), which makes up for the
    /// monsters that no longer appear. Boss pays the base alone.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 4, 192789 + 192789 * 4 / 16)]
    [InlineData(GameMode.Repeat, 4, 192789 + 192789 * 4 / 16)]
    [InlineData(GameMode.Boss, 4, 192789)]
    [InlineData(GameMode.Normal, 0, 192789)]
    // A passive that would leave no monster (or fewer than none) pays the base gold instead of dividing by zero.
    [InlineData(GameMode.Normal, 20, 192789)]
    [InlineData(GameMode.Normal, 25, 192789)]
    public void Monster_gold_with_fewer_monsters_per_wave(GameMode mode, int passive406, long expected)
    {
        using var world = new FormulaWorld(mode);
        var god = FormulaWorld.GodWith(FormulaWorld.GodSkill(406, passive406, 0, 1));
        Assert.Equal(new BigInteger(expected), FormulaController.CalcMonsterGoldToWave(100, false, god));
        // The true flag switches the passive off in these modes, so the base gold comes back
        // whatever its value.
        Assert.Equal(new BigInteger(192789), FormulaController.CalcMonsterGoldToWave(100, true, god));
    }

    [Theory]
    // gold 1000; passive 400 value 20 -> x 120 / 100; passive 401 value 50 -> x 350 / 100
    [InlineData(UnitType.NormalMonster, true, true, 1200)]
    [InlineData(UnitType.BossMonster, true, true, 4200)]
    [InlineData(UnitType.RaidMonster, false, true, 3500)]
    [InlineData(UnitType.TodayMonster, true, false, 1200)]
    [InlineData(UnitType.BossMonster, false, false, 1000)]
    public void Kill_gold_with_the_gods_passives(UnitType killed, bool has400, bool has401, long expected)
    {
        using var world = new FormulaWorld();
        var skills = new List<Skill>();
        if (has400) skills.Add(FormulaWorld.GodSkill(400, 20, 5, 1));
        // Level 3 makes this passive worth 40 + 2 x 5 = 50. It pays for boss and raid kills, while
        // passive 400 pays for the normal, boss and today kills tested; on a boss they multiply,
        // 1000 x 1.2 x 3.5 = 4200.
        if (has401) skills.Add(FormulaWorld.GodSkill(401, 40, 5, 3));
        var god = FormulaWorld.GodWith(skills.ToArray());
        Assert.Equal(new BigInteger(expected), GameUtil.GetDropGold(god, 1000, 77, killed));
        Assert.Equal(new BigInteger(1000), GameUtil.GetDropGold(null, 1000, 77, killed));
    }

    [Fact]
    public void Kill_gold_doubles_while_the_gold_boost_runs()
    {
        using var world = new FormulaWorld();
        world.State.serverTime = 10000;
        // The boost counts as running while more than 1200 of the cool-down remain, so 1201
        // doubles the gold and exactly 1200 does not.
        world.State.Ad.goldCoolTime = 10000 + 1201;
        var god = FormulaWorld.GodWith();
        Assert.Equal(new BigInteger(2000), GameUtil.GetDropGold(god, 1000, 1, UnitType.NormalMonster));
        world.State.Ad.goldCoolTime = 10000 + 1200; // cool-down only
        Assert.Equal(new BigInteger(1000), GameUtil.GetDropGold(god, 1000, 1, UnitType.NormalMonster));
    }

    [Fact]
    public void Economy_passives_from_a_preview_skill_the_gods_own_or_the_default()
    {
        using var world = new FormulaWorld();
        // These rows are the fallback for passives 402 and 403 when a god lacks them or there is
        // no god. The other passives fall back to a neutral 100 or 0 without needing a row.
        world.State.cfgSkills[402] = new CfgSkill { no = 402, baseVal = 250 };
        world.State.cfgSkills[403] = new CfgSkill { no = 403, baseVal = 50 };
        var none = FormulaWorld.GodWith();
        var god = FormulaWorld.GodWith(
            FormulaWorld.GodSkill(400, 10, 5, 3), FormulaWorld.GodSkill(401, 30, 10, 2),
            FormulaWorld.GodSkill(402, 300, 20, 2), FormulaWorld.GodSkill(403, 100, 10, 6),
            FormulaWorld.GodSkill(405, 5, 1, 4), FormulaWorld.GodSkill(406, 1, 1, 3),
            FormulaWorld.GodSkill(407, 2, 0, 1), FormulaWorld.GodSkill(408, 3, 2, 2));
        var preview = FormulaWorld.GodSkill(400, 10, 5, 5);

        // The god's own passive is worth 10 + 2 x 5 = 20, giving 120. A preview skill takes its
        // place instead of adding to it: 10 + 4 x 5 = 30 gives 130.
        Assert.Equal(120, FormulaController.CalcAddGoldToMonsterKill(god, null));
        Assert.Equal(130, FormulaController.CalcAddGoldToMonsterKill(god, preview));
        Assert.Equal(100, FormulaController.CalcAddGoldToMonsterKill(none, null));
        Assert.Equal(140, FormulaController.CalcAddGoldToBossMonsterKill(god, null));
        Assert.Equal(100, FormulaController.CalcAddGoldToBossMonsterKill(null, null));
        Assert.Equal(320f * 0.01f, FormulaController.CalcBonusWaveChance(god, null));
        Assert.Equal(250f * 0.01f, FormulaController.CalcBonusWaveChance(null, null));
        // The value 100 + 5 x 10 = 150 is a percentage on top of 1, so the factor is 2.5. The
        // expected side uses the float 0.01 too, because the comparison is exact.
        Assert.Equal(150f * 0.01f + 1f, FormulaController.CalcEnchantPointToBonusWave(god, null));
        Assert.Equal(50f * 0.01f + 1f, FormulaController.CalcEnchantPointToBonusWave(none, null));
        Assert.Equal(8, FormulaController.CalcAddRebirth(god, null));
        Assert.Equal(0, FormulaController.CalcAddRebirth(none, null));
        Assert.Equal(3, FormulaController.CalcWaveMonsterCnt(god, null));
        Assert.Equal(0, FormulaController.CalcWaveMonsterCnt(null, null));
        Assert.Equal(2, FormulaController.CalcDecreaseWave(god, null));
        Assert.Equal(5f, FormulaController.CalcMaxGameTime(god, null));
        Assert.Equal(0f, FormulaController.CalcMaxGameTime(none, null));
    }

    [Fact]
    public void A_missing_bonus_wave_row_is_logged_and_counts_as_nothing()
    {
        using var world = new FormulaWorld();
        Assert.Equal(0f, FormulaController.CalcBonusWaveChance(null, null));
        // A missing row counts as a bonus of 0, which leaves the factor at 1 and so changes
        // nothing.
        Assert.Equal(1f, FormulaController.CalcEnchantPointToBonusWave(null, null));
        var errors = world.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Contains(errors, t => t.Contains("402"));
        Assert.Contains(errors, t => t.Contains("403"));
    }

    [Theory]
    [InlineData(30, 3)]
    [InlineData(100, 116)]
    [InlineData(500, 3251)]
    [InlineData(1, 3)] // below wave 30 the curve counts wave 30, and w / 30 is 0
    public void Rebirth_points_without_a_god(int wave, int expected) =>
        Assert.Equal(expected, FormulaController.GetRebirthPointToRebirth(wave, null));

    [Fact]
    public void Rebirth_points_cap_at_wave_9999_and_add_the_gods_bonus()
    {
        int at9999 = FormulaController.GetRebirthPointToRebirth(9999, null);
        Assert.Equal(at9999, FormulaController.GetRebirthPointToRebirth(10000, null));
        // The wave is capped before it enters the curve, so even the largest int gives the value
        // of wave 9999.
        Assert.Equal(at9999, FormulaController.GetRebirthPointToRebirth(int.MaxValue, null));
        var god = FormulaWorld.GodWith(FormulaWorld.GodSkill(405, 50, 0, 1));
        // wave 100: p = 116.55..., + 50 % = 174.8...
        Assert.Equal(174, FormulaController.GetRebirthPointToRebirth(100, god));
    }

    /// <summary>
    /// The result is a tenth of the wave, moved up by one when it is even: 1234 gives 123, 1000
    /// gives 100 and so 101, and 9 gives 0 and so 1. It is therefore odd and at least 1.
    /// </summary>
    [Theory]
    [InlineData(1234, 123)]
    [InlineData(1000, 101)]
    [InlineData(105, 11)]
    [InlineData(9, 1)]
    [InlineData(0, 1)]
    [InlineData(99, 9)]
    public void Rebirth_wave(int wave, int expected) => Assert.Equal(expected, FormulaController.GetRebirthWave(wave));

    /// <summary>
    /// Nothing is paid below wave 4200; from there it is 2 points, and 2 more for every full 30
    /// waves, so 4229 still pays 2.
    /// </summary>
    [Theory]
    [InlineData(4199, 0)]
    [InlineData(4200, 2)]
    [InlineData(4229, 2)]
    [InlineData(4230, 4)]
    [InlineData(1, 0)]
    public void Transcendence_points(int wave, int expected) => Assert.Equal(expected, FormulaController.GetTransPointToRebirth(wave));

    /// <summary>
    /// These are running totals, not the cost of one level: the steps between them are 20, 40 and
    /// 70.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 70)]
    [InlineData(4, 140)]
    public void Guild_experience(int lv, int expected) => Assert.Equal(expected, FormulaController.GetGuildTotalExp(lv));

    [Fact]
    public void Small_level_formulas()
    {
        Assert.Equal(35, FormulaController.GetAdBuffTime(7));
        Assert.Equal(70, FormulaController.GetNeedExpForAdBuffLevel(7));
        Assert.Equal(30, FormulaController.GetAchieveReward(3));
    }
}
