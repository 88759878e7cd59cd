/*
 * Checks the arithmetic of hits, heals and drains, along with their traces on the unit's board,
 * the total hit point bars and the damage meter. Target and Attacker build units with plain
 * numbers, a GameUtil.Calc method runs one action, and the test then reads lastShown, hp, the
 * totals or the meter sets. ScriptedRandom replaces chance with given draws and records the range
 * of each call, so float and integer draws can be told apart. Mode, guild and meter must be set up
 * before the action, because the result depends on them.
 */
using System.Numerics;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

/// <summary>A buff that only holds its number, for the shield look-up.</summary>
internal sealed class HeldBuff(int no) : IBuff
{
    public int no { get; } = no;
    public float buffTime { get; set; } = 10f;
    public float curBuffTime { get; set; }
    public void StopBuffTime() { }
    /// <summary>
    /// True means the buff is still running, so a tick never ends it and the shield holds for the
    /// whole test.
    /// </summary>
    public bool UpdateBuff() => true;
    public void InitPos(int index) { }
}

public class DamageRulesTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A negative maxHp stands for the same value as hp, which gives a target at full health. The
    /// shield is a buff with number 7.
    /// </summary>
    private Unit Target(UnitType type, long hp, long maxHp = -1, bool shield = false)
    {
        var t = _w.MakeUnit(type);
        t.csUnitData.hp = hp;
        t.csUnitData.maxHp = maxHp < 0 ? hp : maxHp;
        if (shield) t.csUnitData.AddBuff(new HeldBuff(7));
        return t;
    }

    /// <summary>
    /// Normal attacks read nAtk and skills read atk, so both pairs are filled alike and one helper
    /// serves both kinds. With cric left at 0 no hit is critical.
    /// </summary>
    private Unit Attacker(UnitType type, long atk, long criAtk, float cric = 0f)
    {
        var a = _w.MakeUnit(type);
        var d = a.csUnitData;
        d.atk = atk; d.criAtk = criAtk; d.nAtk = atk; d.nCriAtk = criAtk; d.cric = cric;
        return a;
    }

    /// <summary>
    /// In the last case 1001 is halved to 500 and shown as 500, but the target has only 300 left.
    /// So 300 is taken from it, and the total falls from 10,000 to 9,700.
    /// </summary>
    [Theory]
    [InlineData(1001, 5000, false, 1001, 1001)]
    [InlineData(1001, 5000, true, 500, 500)]
    [InlineData(1000, 300, false, 1000, 300)]
    [InlineData(1001, 300, true, 500, 300)]
    public void The_shield_halves_then_the_shown_number_is_taken_then_the_clamp(long atk, long hp, bool shield, long shown, long taken)
    {
        _w.God.atk = atk;
        var t = Target(UnitType.NormalMonster, hp, shield: shield);
        _w.Data.totalMaxHp = _w.Data.totalHp = 10_000;
        GameUtil.CalcGodTapDamage(_w.God, t, new ScriptedRandom([50f]));
        Assert.Equal(new BigInteger(shown), t.csUnitBoard!.lastShown!.Value.amount);
        Assert.Equal(new BigInteger(hp - taken), t.csUnitData.hp);
        Assert.Equal(new BigInteger(10_000 - taken), _w.Data.totalHp);
    }

    [Fact]
    public void A_hit_beyond_the_hit_points_kills_and_the_bar_never_goes_below_zero()
    {
        _w.God.atk = 1000;
        var t = Target(UnitType.NormalMonster, 300);
        // The bar holds less than the 300 the target loses, so a plain subtraction would leave it
        // at -100.
        _w.Data.totalHp = 200;
        GameUtil.CalcGodTapDamage(_w.God, t, new ScriptedRandom([50f]));
        Assert.Equal(BigInteger.Zero, t.csUnitData.hp);
        Assert.Equal(BigInteger.Zero, _w.Data.totalHp);
        Assert.Equal(AnimState.Die, t.csUnitModel!.animState);
        Assert.False(GameUtil.IsLive(t));
    }

    /// <summary>
    /// The comparison is strict. A chance of 0 fails even on the lowest draw, and 100 succeeds on
    /// the highest, which is 99.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(30f, 29.99f, true)]
    [InlineData(30f, 30f, false)]
    [InlineData(100f, 99f, true)]
    public void A_damage_hit_is_critical_when_the_draw_is_below_the_chance(float cric, float draw, bool critical)
    {
        var a = Attacker(UnitType.Hero, 100, 250, cric);
        var t = Target(UnitType.NormalMonster, 10_000);
        var rnd = new ScriptedRandom([draw]);
        GameUtil.CalcUnitNormalAtkDamage(a, t, rnd);
        Assert.Equal(critical, t.csUnitBoard!.lastShown!.Value.isCri);
        Assert.Equal(new BigInteger(critical ? 250 : 100), t.csUnitBoard.lastShown.Value.amount);
        // A hit takes exactly one float draw and no integer draw. Changing the number or kind of
        // draws would shift the scripted sequences.
        Assert.Equal([(0f, 99f)], rnd.FloatCalls);
        Assert.Empty(rnd.IntCalls);
    }

    /// <summary>
    /// The reduced percent is cut to a whole number before it multiplies the attack. With 7
    /// percent, 2.8 becomes 2 and the result is 29; keeping the fraction would give 37.
    /// </summary>
    [Theory]
    [InlineData(GameMode.PVP_5VS5, 500, 1000, 2010)]   // (1000 + 1000 x 200) / 100
    [InlineData(GameMode.Normal, 500, 1000, 5000)]
    [InlineData(GameMode.PVP_5VS5, 7, 999, 29)]        // floor(7 x 0.4) = 2: (999 + 1998) / 100
    public void A_player_fight_skill_deals_one_plus_four_tenths_of_its_percent(GameMode mode, int percent, long atk, long expected)
    {
        _w.Data.gameMode = mode;
        var a = Attacker(UnitType.Hero, atk, atk * 2);
        var t = Target(mode == GameMode.PVP_5VS5 ? UnitType.EnemyHero : UnitType.NormalMonster, 1_000_000);
        // At level 1 with no step per level the skill's percent is just its baseVal.
        GameUtil.CalcUnitSkillAtkDamage(a, t, RulesWorld.Skill(10, 1, baseVal: percent, addVal: 0), new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(expected), t.csUnitBoard!.lastShown!.Value.amount);
    }

    [Fact]
    public void God_skills_scale_by_their_percent()
    {
        _w.God.atk = 333;
        var t = Target(UnitType.NormalMonster, 1_000_000);
        // At level 2 one step of 25 is added to the base, giving 175 percent. 333 x 175 / 100 is
        // 582 in whole numbers.
        GameUtil.CalcGodSkillDamage(_w.God, t, RulesWorld.Skill(101, 2, baseVal: 150, addVal: 25), new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(333 * 175 / 100), t.csUnitBoard!.lastShown!.Value.amount);
        Assert.True(t.csUnitBoard.lastShown.Value.isParentGod);
    }

    /// <summary>
    /// Element 0 goes with pet skill 2 and element 5 with pet skill 7. The result is a percent, so
    /// 100 leaves the hit unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, 150)]    // in a guild, element 0 -> pet skill 2 at level 1
    [InlineData(5, 7, 1, 150)]
    [InlineData(3, 2, 1, 100)]    // the pet skill of another element
    [InlineData(0, 2, 0, 100)]    // the pet skill not learned
    [InlineData(-1, 2, 1, 100)]   // no element
    public void The_pet_element_skill_strengthens_hits_on_monsters_of_its_element(int attr, int petSkill, int petLv, int expected)
    {
        // A guild number other than zero puts the player in a guild, without which the pet skill
        // would not count.
        _w.Data.csGuild!.no = 9;
        _w.Data.patSkills[petSkill] = new PatSkill { cfgSkill = new CfgPatSKill { no = petSkill, baseVal = 150, addVal = 5 }, lv = petLv };
        var a = Attacker(UnitType.Hero, 100, 100);
        var t = Target(UnitType.NormalMonster, 1000);
        t.csUnitData.attr = attr;
        // The expected column only tells whether the skill counts; where it does, the size is
        // taken from the pet skill formula.
        int want = petLv >= 1 && expected != 100 ? FormulaController.CalcPatSkillToInt(_w.Data.patSkills[petSkill]) : 100;
        Assert.Equal(want, FormulaController.UnitAttrAtk(a, t));
    }

    [Fact]
    public void Without_a_guild_or_against_heroes_the_element_factor_is_one_hundred()
    {
        _w.Data.patSkills[2] = new PatSkill { cfgSkill = new CfgPatSKill { no = 2, baseVal = 150 }, lv = 3 };
        var a = Attacker(UnitType.Hero, 100, 100);
        var monster = Target(UnitType.NormalMonster, 1000);
        monster.csUnitData.attr = 0;
        Assert.Equal(100, FormulaController.UnitAttrAtk(a, monster));
        // From here on the guild condition is met, so the remaining 100s come from the target
        // being a hero or the attacker being a monster.
        _w.Data.csGuild!.no = 9;
        var enemyHero = Target(UnitType.EnemyHero, 1000);
        enemyHero.csUnitData.attr = 0;
        Assert.Equal(100, FormulaController.UnitAttrAtk(a, enemyHero));
        Assert.Equal(100, FormulaController.UnitAttrAtk(Attacker(UnitType.NormalMonster, 1, 1), monster));
    }

    /// <summary>
    /// Heals draw an integer from 0 to 99, unlike hits, which draw a float. The chance must be
    /// above the draw, so 30 wins against 29 and loses against 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false)]
    [InlineData(30f, 29, true)]
    [InlineData(30f, 30, false)]
    public void A_heal_is_critical_when_the_chance_is_above_the_integer_draw(float cric, int draw, bool critical)
    {
        var healer = Attacker(UnitType.Hero, 100, 300, cric);
        var t = Target(UnitType.Hero, 1, 100_000);
        var rnd = new ScriptedRandom(ints: [draw]);
        GameUtil.CalcUnitSkillHeal(healer, t, RulesWorld.Skill(20, 1, baseVal: 100, addVal: 0), rnd);
        Assert.Equal(critical, t.csUnitBoard!.lastShown!.Value.isCri);
        Assert.Equal([(0, 99)], rnd.IntCalls);
    }

    /// <summary>
    /// The order shows in the rounding. Dividing first gives 597 / 100 = 5 and then 15, while
    /// multiplying first would give 1791 / 100 = 17.
    /// </summary>
    [Fact]
    public void A_player_fight_heal_is_multiplied_by_the_heal_factor_after_the_division()
    {
        _w.Data.gameMode = GameMode.PVP_5VS5;
        _w.Data.factorHealToPVP = 3;
        var healer = Attacker(UnitType.Hero, 199, 199);
        var t = Target(UnitType.Hero, 1, 1_000_000);
        // The own side's total needs room below its maximum, so that the full 15 can be added to
        // the 10.
        _w.Data.totalMaxHpToMy = 1_000_000;
        _w.Data.totalHpToMy = 10;
        GameUtil.CalcUnitSkillHeal(healer, t, RulesWorld.Skill(20, 1, baseVal: 5, addVal: 0), new ScriptedRandom(ints: [98]));
        // (199 + 199 x 2) / 100 = 5, x 3 = 15
        Assert.Equal(new BigInteger(15), t.csUnitBoard!.lastShown!.Value.amount);
        Assert.Equal(new BigInteger(16), t.csUnitData.hp);
        Assert.Equal(new BigInteger(25), _w.Data.totalHpToMy);
    }

    [Theory]
    [InlineData(900, 1000, 100)]
    [InlineData(1000, 1000, 0)]
    [InlineData(1200, 1000, 0)]   // above the maximum after an item came off
    public void A_heal_is_capped_and_never_negative(long hp, long maxHp, long healed)
    {
        var healer = Attacker(UnitType.Hero, 1000, 1000);
        var t = Target(UnitType.Hero, hp, maxHp);
        GameUtil.CalcUnitSkillHeal(healer, t, RulesWorld.Skill(20, 1, baseVal: 100, addVal: 0), new ScriptedRandom(ints: [98]));
        // The heal is worth 1000 before the cap, and the board shows what is left after it. A hit
        // is the other way round: it shows its number before the clamp.
        Assert.Equal(new BigInteger(healed), t.csUnitBoard!.lastShown!.Value.amount);
        Assert.Equal(new BigInteger(hp + healed), t.csUnitData.hp);
    }

    /// <summary>
    /// The share is a percent of the maximum, not of the current hit points: 2.5 percent of 1000 is
    /// 25. At 990 only 10 points of room are left.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 2.5f, 25)]     // 1000 x 25 / 1000
    [InlineData(990, 1000, 2.5f, 10)]
    [InlineData(1000, 1000, 2.5f, 0)]
    [InlineData(1500, 1000, 2.5f, 0)]     // above the maximum: nothing, never negative
    public void A_drain_heals_a_share_of_the_own_maximum_capped_and_never_negative(long hp, long maxHp, float share, long drained)
    {
        var u = Target(UnitType.Hero, hp, maxHp);
        u.csUnitData.runeDrainHp = share;
        u.csUnitData.runeDrainHpRate = 50f;
        GameUtil.CalcUnitDrain(u, new ScriptedRandom(ints: [49]));
        var shown = u.csUnitBoard!.lastShown!.Value;
        // A drain that succeeds at full health still shows a number, namely 0. One that fails its
        // chance shows nothing at all, as the next test checks.
        Assert.True(shown.isDrain);
        Assert.Equal(new BigInteger(drained), shown.amount);
        Assert.Equal(new BigInteger(hp + drained), u.csUnitData.hp);
    }

    [Fact]
    public void A_drain_needs_the_rate_above_the_draw()
    {
        var u = Target(UnitType.Hero, 500, 1000);
        u.csUnitData.runeDrainHp = 10f;
        u.csUnitData.runeDrainHpRate = 50f;
        GameUtil.CalcUnitDrain(u, new ScriptedRandom(ints: [50]));
        Assert.Null(u.csUnitBoard!.lastShown);
        Assert.Equal(new BigInteger(500), u.csUnitData.hp);
    }

    [Fact]
    public void A_monster_hit_on_a_hero_outside_the_player_fight_moves_no_bar()
    {
        // The odd starting value makes any change visible. The hero loses 50, but totalHp belongs
        // to the other side and must stay.
        _w.Data.totalHp = 777;
        var m = Attacker(UnitType.NormalMonster, 50, 50);
        var hero = Target(UnitType.Hero, 1000);
        GameUtil.CalcUnitNormalAtkDamage(m, hero, new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(950), hero.csUnitData.hp);
        Assert.Equal(new BigInteger(777), _w.Data.totalHp);
    }

    /// <summary>
    /// Three hits are followed in turn. The god takes 100 from the enemy bar without a meter entry,
    /// the hero takes 40 more and is metered, and the enemy hero takes 70 from the own side's bar.
    /// </summary>
    [Fact]
    public void In_the_player_fight_god_damage_moves_the_bars_but_only_unit_damage_is_metered()
    {
        _w.Data.gameMode = GameMode.PVP_5VS5;
        _w.Data.dmgMeter!.InitData();
        _w.Data.totalHp = 10_000;
        _w.Data.totalHpToMy = 10_000;
        _w.God.atk = 100;
        var enemy = Target(UnitType.EnemyHero, 5000);
        GameUtil.CalcGodTapDamage(_w.God, enemy, new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(9_900), _w.Data.totalHp);
        Assert.Equal(BigInteger.Zero, _w.Data.dmgMeter.godSet!.Total);

        var hero = _w.AddHero(3);
        // The hero comes from the world with its own values, so the attack that a normal hit reads
        // is set here.
        hero.csUnitData.nAtk = 40;
        GameUtil.CalcUnitNormalAtkDamage(hero, enemy, new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(9_860), _w.Data.totalHp);
        Assert.Equal(new BigInteger(40), _w.Data.dmgMeter.ourSet[3].normalAtk);
        Assert.Equal(new BigInteger(40), _w.Data.dmgMeter.ourTotalDmg);

        var enemyHit = Attacker(UnitType.EnemyHero, 70, 70);
        var mine = Target(UnitType.Hero, 1000);
        GameUtil.CalcUnitNormalAtkDamage(enemyHit, mine, new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(930), mine.csUnitData.hp);
        Assert.Equal(new BigInteger(9_930), _w.Data.totalHpToMy);
    }

    /// <summary>
    /// Number 101 feeds the first skill field and 102 the second. 103 feeds neither, and in the
    /// normal mode even 101 leaves the meter alone.
    /// </summary>
    [Theory]
    [InlineData(GameMode.DragonRaid, 101, 100, 0)]
    [InlineData(GameMode.GuildRaid, 102, 0, 100)]
    [InlineData(GameMode.Today, 103, 0, 0)]
    [InlineData(GameMode.Normal, 101, 0, 0)]
    public void God_skills_feed_the_meter_by_their_number_in_the_raids(GameMode mode, int skillNo, long kind1, long kind2)
    {
        _w.Data.gameMode = mode;
        _w.Data.dmgMeter!.InitData();
        _w.God.atk = 100;
        var t = Target(UnitType.RaidMonster, 100_000);
        GameUtil.CalcGodSkillDamage(_w.God, t, RulesWorld.Skill(skillNo, 1, baseVal: 100, addVal: 0), new ScriptedRandom([99f]));
        Assert.Equal((new BigInteger(kind1), new BigInteger(kind2)), (_w.Data.dmgMeter.godSet!.skillAtk1, _w.Data.dmgMeter.godSet.skillAtk2));
    }

    /// <summary>
    /// The last digit decides, as it does for the skill slots: 30 counts as the first skill and 51
    /// as the second. 12 still deals its damage but feeds neither field.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(51, 2)]
    [InlineData(12, 0)]
    public void Hero_skills_feed_the_meter_as_first_or_second_skill(int skillNo, int which)
    {
        _w.Data.gameMode = GameMode.DragonRaid;
        _w.Data.dmgMeter!.InitData();
        var hero = _w.AddHero(2);
        hero.csUnitData.atk = 100;
        var t = Target(UnitType.RaidMonster, 100_000);
        GameUtil.CalcUnitSkillAtkDamage(hero, t, RulesWorld.Skill(skillNo, 1, baseVal: 100, addVal: 0), new ScriptedRandom([99f]));
        var set = _w.Data.dmgMeter.ourSet[2];
        Assert.Equal((which == 1 ? 100 : 0, which == 2 ? 100 : 0), ((int)set.skillAtk1, (int)set.skillAtk2));
    }

    /// <summary>
    /// The pet attacks as a unit, yet its number is marked isParentGod like the god's own. The 60
    /// must still be filed under patSet.
    /// </summary>
    [Fact]
    public void The_pet_normal_attack_shows_in_the_god_style_and_feeds_the_pet_set()
    {
        _w.Data.gameMode = GameMode.Today;
        _w.Data.dmgMeter!.InitData();
        var pet = Attacker(UnitType.Pat, 60, 60);
        var t = Target(UnitType.TodayMonster, 1000);
        GameUtil.CalcUnitNormalAtkDamage(pet, t, new ScriptedRandom([99f]));
        Assert.True(t.csUnitBoard!.lastShown!.Value.isParentGod);
        Assert.Equal(new BigInteger(60), _w.Data.dmgMeter.patSet!.normalAtk);
    }

    /// <summary>
    /// The rate must be strictly above the draw, so a rate of 0 never triggers, not even on a draw
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 49, true)]
    [InlineData(50f, 50, false)]
    [InlineData(0f, 0, false)]
    public void A_special_attack_needs_the_rate_above_the_integer_draw(float rate, int draw, bool expected) =>
        Assert.Equal(expected, FormulaController.IsSpecialNormalAtk(rate, new ScriptedRandom(ints: [draw])));
}
