using System.Numerics;
using Game.Data;
using Game.Rules;

namespace Game.Rules.Tests;

/// <summary>
/// Mode-dependent formulas give the mode's value from their arguments alone: the server has no player
/// state, and a formula that read one would silently run as mode None there.
/// </summary>
public class PureFormulaTests
{
    // Wave 1: (floor(1 / 10) + 1) x 1 = 1, no growth step yet. Attack 1 + 9 = 10, hit points 42 x 1 - 16 = 26;
    // the dragon raid, the daily dungeon and the guild raid take both times 10.
    [Theory]
    [InlineData(GameMode.DragonRaid, 100, 260)]
    [InlineData(GameMode.Today, 100, 260)]
    [InlineData(GameMode.Normal, 10, 26)]
    [InlineData(GameMode.None, 10, 26)]
    public void A_monster_at_wave_one_has_the_strength_of_the_mode_it_is_asked_for(GameMode mode, int atk, int hp)
    {
        Assert.Equal(new BigInteger(atk), FormulaController.CalcMonsterAtkToWave(mode, 1, false));
        Assert.Equal(new BigInteger(hp), FormulaController.CalcMonsterHpToWave(mode, 1, false));
    }

    [Fact]
    public void The_hit_point_memo_is_the_callers_and_holds_the_value_before_the_mode()
    {
        var memo = new Dictionary<int, BigInteger>();
        Assert.Equal(new BigInteger(260), FormulaController.CalcMonsterHpToWave(GameMode.DragonRaid, 1, false, memo));
        Assert.Equal(new BigInteger(26), memo[1]);
        memo[1] = 7;
        Assert.Equal(new BigInteger(70), FormulaController.CalcMonsterHpToWave(GameMode.DragonRaid, 1, false, memo));
    }

    private static UnitData Hero() => new()
    {
        unitType = UnitType.Hero, lv = 1, awaken = 0,
        cfgUnit = new CfgUnit { no = 1, atkWeight = 10, hpWeight = 10 },
    };

    // Level 1, awakening 0, weight 10: base attack floor(10 x 1) x (1 x (0 + 3)) = 30; outside player fights
    // times (god awakening 10 + 100) / 100 = 33; in the dragon raid a factor above 10 multiplies by factor / 10.
    [Theory]
    [InlineData(GameMode.DragonRaid, 20, 66)]
    [InlineData(GameMode.DragonRaid, 10, 33)]
    [InlineData(GameMode.Normal, 20, 33)]
    public void A_heros_attack_takes_the_raid_factor_it_is_given(GameMode mode, int factor, int want)
    {
        Assert.Equal(new BigInteger(want), FormulaController.CalcHeroAtk(mode, new God(), Hero(), false, false, factor));
    }

    // Normal attack: twice the attack, and the raid factor again in the dragon raid.
    [Theory]
    [InlineData(GameMode.DragonRaid, 30, 180)]
    [InlineData(GameMode.Normal, 30, 60)]
    public void A_normal_attack_takes_the_raid_factor_it_is_given(GameMode mode, int factor, int want)
    {
        Assert.Equal(new BigInteger(want), FormulaController.CalcHeroNormalAtk(mode, 0, 30, factor));
    }

    // Base hit points floor(10 x 1) x (1 x (0 x 10 + 30)) = 300; a player fight multiplies by factor / 10,
    // the dragon raid by factor / 100 above 100, the other modes by the god's 100 percent.
    [Theory]
    [InlineData(GameMode.PVP_5VS5, 20, 10, 600)]
    [InlineData(GameMode.DragonRaid, 1, 150, 450)]
    [InlineData(GameMode.DragonRaid, 1, 100, 300)]
    [InlineData(GameMode.Normal, 20, 150, 300)]
    public void A_heros_hit_points_take_the_factors_they_are_given(GameMode mode, int pvp, int raid, int want)
    {
        Assert.Equal(new BigInteger(want), FormulaController.CalcHeroHp(mode, new God(), Hero(), false, pvp, raid));
    }

    // Attack 1000, skill 100 percent, no critical (chance 0 is not above the draw 0). A player fight heals
    // (1000 + 1000 x floor(100 x 0.4)) / 100 = 410 times the heal factor; elsewhere 1000 x 100 / 100.
    [Theory]
    [InlineData(GameMode.PVP_5VS5, 3, 1230)]
    [InlineData(GameMode.PVP_5VS5, 1, 410)]
    [InlineData(GameMode.Normal, 3, 1000)]
    public void A_heal_takes_the_player_fight_factor_it_is_given(GameMode mode, int factor, int want)
    {
        var healer = new UnitData { atk = 1000, criAtk = 2000, cric = 0 };
        var target = new UnitData { hp = 0, maxHp = 5000 };
        var skill = new Skill { lv = 1, cfgSkill = new CfgSkill { no = 20, baseVal = 100 } };
        FormulaController.UnitHeal(mode, healer, target, skill, factor, 0, out var heal, out bool isCri);
        Assert.Equal((new BigInteger(want), false), (heal, isCri));
        Assert.Equal(new BigInteger(want), target.hp);
    }

    // Pet skill attr + 2 = 3 at level 2: base 120 + 10 x (2 - 1) = 130 percent, only while in a guild.
    [Theory]
    [InlineData(true, UnitType.Hero, 130)]
    [InlineData(false, UnitType.Hero, 100)]
    [InlineData(true, UnitType.NormalMonster, 100)]
    public void The_element_advantage_comes_from_the_guild_and_pet_skills_given(bool inGuild, UnitType attacker, int want)
    {
        var target = new UnitData { unitType = UnitType.NormalMonster, attr = 1 };
        var pet = new Dictionary<int, PatSkill> { [3] = new() { lv = 2, cfgSkill = new CfgPatSKill { no = 3, baseVal = 120, addVal = 10 } } };
        Assert.Equal(want, FormulaController.UnitAttrAtk(attacker, target, inGuild, pet));
    }

    [Fact]
    public void The_bonus_wave_chance_before_the_passive_is_learned_comes_from_the_table_given()
    {
        var table = new Dictionary<int, CfgSkill> { [402] = new() { no = 402, baseVal = 250 }, [403] = new() { no = 403, baseVal = 50 } };
        Assert.Equal(2.5f, FormulaController.CalcBonusWaveChance(null, null, table));
        Assert.Equal(1.5f, FormulaController.CalcEnchantPointToBonusWave(null, null, table));
    }

    // The gold of one level-up to level 2 is the plain monster gold of wave 2 (42 x 2 - 16 = 68) x 15 / 10.
    [Fact]
    public void Level_up_gold_needs_no_player_state()
    {
        Assert.Equal(new BigInteger(102), FormulaController.CalcGoldToHeroLvUp(GameMode.Normal, null, 1, 1));
    }
}

/// <summary>The rules' log lines go where the program points them.</summary>
[Collection("RulesHost")]
public class RulesLogTests
{
    [Fact]
    public void A_missing_skill_row_is_logged_through_the_hook_and_counts_as_zero()
    {
        var lines = new List<(RulesLogLevel, string)>();
        var before = RulesHost.Log;
        RulesHost.Log = (level, text) => { lock (lines) lines.Add((level, text)); };
        try
        {
            Assert.Equal(0f, FormulaController.CalcBonusWaveChance(null, null, new Dictionary<int, CfgSkill>()));
            Assert.Equal(0, FormulaController.CalcHeroAtk(GameMode.Normal, null, new UnitData(), false, false, 10));
        }
        finally { RulesHost.Log = before; }
        Assert.Contains((RulesLogLevel.Error, "FormulaController: skill 402 has no configuration row; its base value counts as 0"), lines);
        Assert.Contains((RulesLogLevel.Error, "FormulaController: a hero's attack outside a player fight needs the god"), lines);
    }
}
