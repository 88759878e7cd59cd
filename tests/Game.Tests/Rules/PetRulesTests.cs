/*
 * Checks how GameUtil.SetPatStatus builds the pet's sheet from the god, the guild and the player's
 * heroes. A test registers a pet and heroes in RulesWorld, sets the source fields by hand, calls
 * Derive and reads the pet's csUnitData. The heroes are read as they stand, so their values must
 * be in place before Derive runs. Attack speed is also checked through SetPatStatusToAspd, which
 * returns it directly.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class PetRulesTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Derive(GameMode mode = GameMode.Normal) =>
        GameUtil.SetPatStatus(mode, _w.God, _w.Data.csPat, _w.Data.heroes, false, true, false);

    /// <summary>
    /// Integer division drops the remainder: 10 and 11 sum to 21 and give 10. An empty side gives
    /// level 0 without a division by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 11, 12 }, 11)]
    [InlineData(new[] { 10, 11 }, 10)]
    [InlineData(new int[0], 0)]
    public void The_pet_level_is_the_integer_average_of_the_heroes(int[] levels, int expected)
    {
        var pet = _w.AddPet();
        for (int i = 0; i < levels.Length; i++) _w.AddHero(i + 1, levels[i]);
        Derive();
        Assert.Equal(expected, pet.csUnitData.lv);
        // With no heroes to average, the multiplier falls to 0 and does not stay at the neutral
        // 100.
        if (levels.Length == 0) Assert.Equal(0, pet.csUnitData.godMutliAtk);
    }

    /// <summary>
    /// The rows fit 200 + 200 x guild level, so level 3 gives 800 and level 1 gives 400. Guild
    /// number 0 means no guild, and its level 5 is then ignored, leaving 200.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 200)]
    [InlineData(3, 3, 800)]
    [InlineData(1, 1, 400)]
    public void The_pet_attack_multiplier_follows_the_guild_level(int guildNo, int guildLv, int expected)
    {
        var pet = _w.AddPet();
        _w.AddHero(1, 10);
        _w.Data.csGuild!.no = guildNo;
        _w.Data.csGuild.lv = guildLv;
        Derive();
        Assert.Equal(expected, pet.csUnitData.multiAtk);
    }

    [Fact]
    public void The_pet_takes_the_god_awakening_the_best_hero_values_and_fixed_hit_points()
    {
        var pet = _w.AddPet();
        _w.God.awaken = 2;
        var a = _w.AddHero(1, 10);
        var b = _w.AddHero(2, 10);
        // The best values are spread over both heroes, so the pet can match only if each field
        // takes its own maximum and no single hero is copied whole.
        a.csUnitData.addCrid = 30; b.csUnitData.addCrid = 10;
        a.csUnitData.addAllCrid = 5; b.csUnitData.addAllCrid = 8;
        a.csUnitData.cric = 12.5f; b.csUnitData.cric = 20f;
        a.csUnitData.godMutliAtk = 150; b.csUnitData.godMutliAtk = 110;
        a.csUnitData.multiAtk = 300; b.csUnitData.multiAtk = 100;
        a.csUnitData.trans = 1;
        Derive();
        var p = pet.csUnitData;
        // Critical damage is 150 + 30 + 8 = 188, built from the two maxima, and a god awakening of
        // 2 gives the pet 40.
        Assert.Equal((40, 30, 8, 188, 20f, BigInteger.One), (p.awaken, p.addCrid, p.addAllCrid, p.crid, p.cric, p.maxHp));
        int trans = FormulaController.GetTransValue(GameMode.Normal, true, 1) + FormulaController.GetTransValue(GameMode.Normal, true, 0);
        // The god multiplier is an average: both heroes' godMutliAtk and multiAtk sum to 660,
        // their trans values are added, and the total is halved with integer division.
        Assert.Equal((150 + 110 + 300 + 100 + trans) / 2, p.godMutliAtk);
        Assert.True(p.atk > 0);
    }

    [Fact]
    public void Without_critical_bonuses_the_pet_critical_damage_is_one_hundred_fifty()
    {
        var pet = _w.AddPet();
        var hero = _w.AddHero(1, 10);
        // A bonus below zero does not count: the search for the best hero value has a floor of 0,
        // so the result is 150 and not 130.
        hero.csUnitData.addCrid = -20;
        Derive();
        Assert.Equal(150, pet.csUnitData.crid);
    }

    [Fact]
    public void The_enchant_changes_only_the_attack_pool_and_what_is_built_on_it()
    {
        var pet = _w.AddPet(enchant: 0);
        _w.AddHero(1, 25);
        Derive();
        var before = pet.csUnitData;
        // The name before refers to the live sheet, not to a copy, so the numbers are pulled into
        // locals before the second derivation overwrites them.
        var (lv, crid, multi, aspd, atk, addAtk) = (before.lv, before.crid, before.multiAtk, before.aspd, before.atk, before.addAtk);
        pet.csUnitData.patEnchant = 9;
        Derive();
        var p = pet.csUnitData;
        Assert.Equal((lv, crid, multi, aspd), (p.lv, p.crid, p.multiAtk, p.aspd));
        // 10 + (50 + 2800 x 9)
        Assert.Equal(new BigInteger(25260), p.addAtk);
        Assert.NotEqual(addAtk, p.addAtk);
        Assert.True(p.atk > atk);
        Assert.Equal(FormulaController.CalcHeroNormalCriAtk(GameMode.Normal, p), p.nCriAtk);
    }

    /// <summary>
    /// The speed is 2 + buff + the best hero bonus, with 0 as the floor. The first row gives 2 +
    /// 0.5 + 0 and the second 2 + 0 + 0.75; these fractions are exact in binary, so plain equality
    /// works.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, -1f }, 0.5f, 2.5f)]
    [InlineData(new[] { 0.25f, 0.75f }, 0f, 2.75f)]
    public void The_pet_attack_speed_adds_the_best_hero_bonus_above_zero(float[] heroAspd, float buff, float expected)
    {
        var pet = _w.AddPet();
        for (int i = 0; i < heroAspd.Length; i++) _w.AddHero(i + 1, 10).csUnitData.addAspd = heroAspd[i];
        pet.csUnitData.buffAspd = buff;
        Derive();
        Assert.Equal(expected, pet.csUnitData.aspd);
        Assert.Equal(expected, GameUtil.SetPatStatusToAspd(pet, _w.Data.heroes, 0f));
        // Without a hero list the last argument serves as the bonus, so the first row gives 2 +
        // 0.5 + 1 = 3.5.
        Assert.Equal(2f + buff + 1f, GameUtil.SetPatStatusToAspd(pet, null, 1f));
    }

    [Fact]
    public void Without_a_pet_neither_the_clear_nor_the_derivation_changes_anything()
    {
        // The stray unit has the pet type but is not registered as Data.csPat, and it is that
        // registration which decides. Had it been derived, its level would have become 10, the
        // hero's.
        var stray = _w.MakeUnit(UnitType.Pat, 1000);
        stray.csUnitData.lv = 77;
        _w.AddHero(1, 10);
        GameUtil.SetPatStatus(GameMode.Normal, _w.God, stray, _w.Data.heroes, false, true, false);
        GameUtil.SetPatStatus(GameMode.Normal, _w.God, stray, _w.Data.heroes, false, false, true);
        Assert.Equal(77, stray.csUnitData.lv);
        GameUtil.ResetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes);
        GameUtil.SetAllStatus(GameMode.Normal, _w.God, _w.Data.heroes, false, true);
        Assert.Null(_w.Data.csPat);
    }
}
