/*
 * Checks the rules by which units pick and reach their targets: who is hostile, who is alive, who
 * is nearest, who is in reach, and whether a hostile effect blocks the way. Positions are set by
 * hand on units from RulesWorld, and the local helpers Monster and Effect also add their objects
 * to the lists in Data that the searches read. The order of adding matters, because ties and
 * effects are settled in list order. The game mode in Data decides which side's list a hero
 * searches.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class TargetingTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The pet attacks but is not a target: it is hostile to a boss, while neither monsters nor
    /// enemy heroes count it as an enemy.
    /// </summary>
    [Theory]
    [InlineData(UnitType.EnemyHero, UnitType.Pat, false)]
    [InlineData(UnitType.Hero, UnitType.EnemyHero, true)]
    [InlineData(UnitType.NormalMonster, UnitType.Hero, true)]
    [InlineData(UnitType.NormalMonster, UnitType.Pat, false)]
    [InlineData(UnitType.Pat, UnitType.BossMonster, true)]
    [InlineData(UnitType.God, UnitType.Hero, false)]
    [InlineData(UnitType.EnemyHero, UnitType.Hero, true)]
    public void Who_fights_whom(UnitType unit, UnitType target, bool expected) =>
        Assert.Equal(expected, GameUtil.IsEnemy(unit, target));

    /// <summary>
    /// None and the value 12 count as hostile to the player although they are neither hero nor
    /// monster, so hostility cannot be worked out from the other two predicates.
    /// </summary>
    [Theory]
    [InlineData(UnitType.None, true, false, false)]
    [InlineData(UnitType.Pat, false, false, false)]
    [InlineData(UnitType.God, false, false, false)]
    [InlineData(UnitType.EnemyHero, true, true, false)]
    [InlineData(UnitType.Hero, false, true, false)]
    [InlineData(UnitType.TodayMonster, true, false, true)]
    [InlineData((UnitType)12, true, false, false)]
    public void Side_hero_and_monster_predicates(UnitType t, bool enemyToMy, bool hero, bool monster) =>
        Assert.Equal((enemyToMy, hero, monster), (GameUtil.IsEnemyToMy(t), GameUtil.IsHero(t), GameUtil.IsMonster(t)));

    [Theory]
    [InlineData(AnimState.Idle, true)]
    [InlineData(AnimState.NormalAtk, true)]
    [InlineData(AnimState.StanBy, false)]
    [InlineData(AnimState.Die, false)]
    public void A_unit_lives_by_its_model_state(AnimState state, bool expected)
    {
        var u = _w.MakeUnit(UnitType.NormalMonster);
        // MakeUnit leaves the model in Idle, so the state must be overwritten for the StanBy and
        // Die rows to mean anything.
        u.csUnitModel!.animState = state;
        Assert.Equal(expected, GameUtil.IsLive(u));
    }

    [Fact]
    public void An_inactive_or_destroyed_unit_is_not_alive()
    {
        Assert.False(GameUtil.IsLive(null));
        var off = _w.MakeUnit(UnitType.NormalMonster);
        // The model is still Idle here, so it is the inactive object alone that makes the unit
        // count as dead.
        off.GameObject.SetActive(false);
        Assert.False(GameUtil.IsLive(off));
        var gone = _w.MakeUnit(UnitType.NormalMonster);
        // The C# reference stays non-null after the object is destroyed, so a plain null check
        // would not catch this case.
        GameObject.DestroyImmediate(gone.GameObject);
        Assert.False(GameUtil.IsLive(gone));
    }

    /// <summary>
    /// Places a live monster on the ground plane and appends it to Data.enemies, so the order of
    /// calls is the order of the search.
    /// </summary>
    private Unit Monster(float x, float z = 0f)
    {
        var m = _w.MakeUnit(UnitType.NormalMonster);
        m.tr.Position = new Vector3(x, 0, z);
        _w.Data.enemies.Add(m);
        return m;
    }

    [Fact]
    public void Sight_is_a_squared_range()
    {
        var hero = _w.AddHero(1);
        var far = Monster(10);
        // The hero stands at the origin, so distance 10 squares to 100. The limit itself is out of
        // sight, while the monster at 9, with 81, is seen.
        Assert.Null(GameUtil.FindClosestEnemey(hero, 100f));
        var near = Monster(9);
        Assert.Same(near, GameUtil.FindClosestEnemey(hero, 100f));
        Assert.NotSame(far, GameUtil.FindClosestEnemey(hero, 1000f));
    }

    /// <summary>
    /// The monster at 1 is nearest but dead, so it is skipped. Those at (3, 0) and (0, 3) both have
    /// a squared distance of 9 and the earlier one is kept, which needs a strict comparison.
    /// </summary>
    [Fact]
    public void The_nearest_live_opponent_wins_and_on_a_tie_the_first()
    {
        var hero = _w.AddHero(1);
        var dead = Monster(1);
        dead.csUnitModel!.animState = AnimState.Die;
        var first = Monster(3);
        Monster(0, 3);
        Monster(5);
        Assert.Same(first, GameUtil.FindClosestEnemey(hero, 1000f));
    }

    [Fact]
    public void Candidates_depend_on_the_side_and_the_mode()
    {
        var hero = _w.AddHero(1);
        var monster = Monster(2);
        var enemyHero = _w.AddEnemyHero(1);
        // The enemy hero stands closer than the monster, so choosing the monster in normal mode
        // shows that enemy heroes are not searched there, not that they were too far away.
        enemyHero.tr.Position = new Vector3(1, 0, 0);
        Assert.Same(monster, GameUtil.FindClosestEnemey(hero, 1000f));
        Assert.Same(hero, GameUtil.FindClosestEnemey(monster, 1000f));
        // The mode is read at the time of the search, so switching it changes the hero's
        // candidates without touching any unit.
        _w.Data.gameMode = GameMode.PVP_5VS5;
        Assert.Same(enemyHero, GameUtil.FindClosestEnemey(hero, 1000f));
        Assert.Same(hero, GameUtil.FindClosestEnemey(enemyHero, 1000f));
    }

    /// <summary>
    /// The gap is the distance minus both radii: 10 - 2 - 1 = 7. A range of 7 reaches and 6.9 does
    /// not, so unlike sight the limit is included, and the range is not squared.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 1f, 7f, true)]
    [InlineData(10f, 2f, 1f, 6.9f, false)]
    [InlineData(5f, 0f, 0f, 5f, true)]
    public void Reach_takes_both_radii_off_the_distance(float distance, float targetRadius, float unitRadius, float range, bool expected)
    {
        var a = _w.MakeUnit(UnitType.Hero);
        var b = _w.MakeUnit(UnitType.NormalMonster);
        b.tr.Position = new Vector3(0, 0, distance);
        b.nv!.radius = targetRadius;
        a.nv!.radius = unitRadius;
        Assert.Equal(expected, GameUtil.IsExistTargetInNormalAtkRange(a, b, range));
    }

    /// <summary>
    /// Adds a circular effect owned by the caster, whose side decides whom it threatens. It is
    /// appended to Data.effects, and the search goes through that list in order.
    /// </summary>
    private UnitSkillEffect Effect(Unit caster, Vector3 at, float radius)
    {
        var fx = new GameObject(_w.Host, "fx").AddComponent<UnitSkillEffect>();
        fx.Transform.Position = at;
        fx.csUnit = caster;
        fx.csSkill = RulesWorld.Skill(40);
        fx.explosionRadius = radius;
        _w.Data.effects.Add(fx);
        return fx;
    }

    [Fact]
    public void No_hostile_effect_gives_only_none()
    {
        var hero = _w.AddHero(1);
        var target = Monster(10);
        Effect(_w.AddHero(2), new Vector3(5, 0, 0), 2f); // a friendly circle on the way
        // Comparing the whole dictionary also proves that no name entry is added when nothing
        // blocks the way.
        Assert.Equal(new Dictionary<string, string> { ["type"] = "NONE" }, GameUtil.IsExistEffectForMove(hero, target));
    }

    [Fact]
    public void A_circle_ahead_asks_to_wait_and_a_circle_underfoot_to_move()
    {
        var monster = Monster(0);
        var target = _w.AddHero(1);
        target.tr.Position = new Vector3(10, 0, 0);
        var caster = _w.AddHero(2);

        // The centre is 0.5 from the monster and the radius is 1, so the monster stands inside the
        // circle and has to leave it.
        Effect(caster, new Vector3(0.5f, 0, 0), 1f);
        var moved = GameUtil.IsExistEffectForMove(monster, target);
        Assert.Equal("MOVE", moved["type"]);
        Assert.True(moved.ContainsKey("name"));

        // This circle covers 5 to 7 on the way to the target at 10 and does not touch the monster.
        // It overrides the MOVE found for the earlier circle and ends the search, so the circle at
        // 0.2 cannot turn the answer back to MOVE.
        Effect(caster, new Vector3(6, 0, 0), 1f);
        Effect(caster, new Vector3(0.2f, 0, 0), 1f); // after the stop: not looked at
        Assert.Equal("STANBY", GameUtil.IsExistEffectForMove(monster, target)["type"]);
    }
}
