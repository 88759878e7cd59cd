/*
 * Times two kinds of hit and the nearest-opponent search on a small fixed scene, and records what
 * they allocate. Setup builds a host, one hero and 20 monsters once for each game mode, and the
 * benchmarks then reuse those units call after call, so damage carries over from one call to the
 * next. Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// The rules the battle runs for every hit and every AI step: a hero's normal attack on a monster
/// (formula, board, bar, meter) and the nearest-opponent search over a full wave of 20 monsters.
/// </summary>
[MemoryDiagnoser]
public class HitRulesBench
{
    private HeadlessHost _host = null!;
    private Unit _hero = null!;
    private Unit _monster = null!;
    private Skill _skill = null!;

    [Params(GameMode.Normal, GameMode.DragonRaid)]
    public GameMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var data = VQ_Data.Instance!;
        data.InitData();
        data.gameMode = Mode;
        data.totalHp = data.totalMaxHp = BigInteger.Pow(10, 40);

        _hero = MakeUnit(UnitType.Hero, new System.Numerics.Vector3(0, 0, 0));
        // Values past 32 bits make BigInteger hold its digits in an array, so the arithmetic on
        // them allocates.
        _hero.csUnitData.nAtk = BigInteger.Pow(10, 12) + 7;
        _hero.csUnitData.nCriAtk = BigInteger.Pow(10, 12) * 3;
        _hero.csUnitData.atk = _hero.csUnitData.nAtk;
        _hero.csUnitData.cric = 25f;
        data.heroes[1] = _hero;
        for (int i = 0; i < 20; i++)
        {
            // Five to a row: number 7 stands at x = 3 + 2 = 5, z = 2 + 1 = 3, and number 0, at (3,
            // 0, 2), is the closest to the hero.
            var m = MakeUnit(UnitType.NormalMonster, new System.Numerics.Vector3(3 + i % 5, 0, 2 + i / 5));
            // At about 10^12 a hit, 10^40 hit points last some 10^28 hits, so the target survives
            // the run.
            m.csUnitData.hp = m.csUnitData.maxHp = BigInteger.Pow(10, 40);
            data.enemies.Add(m);
        }
        _monster = data.enemies[7];
        _skill = new Skill { cfgSkill = new CfgSkill { no = 10, baseVal = 350, addVal = 20 }, lv = 5 };
    }

    /// <summary>
    /// Only builds the unit; the caller must add it to the heroes or enemies.
    /// </summary>
    private Unit MakeUnit(UnitType type, System.Numerics.Vector3 at)
    {
        var go = new GameObject(_host, type.ToString());
        var u = go.AddComponent<Unit>();
        u.csUnitModel = go.AddComponent<UnitModel>();
        u.csUnitBoard = go.AddComponent<UnitBoard>();
        u.csUnitData.unitType = type;
        u.tr.Position = at;
        return u;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void NormalAttackHit() => GameUtil.CalcUnitNormalAtkDamage(_hero, _monster);

    [Benchmark]
    public void SkillHit() => GameUtil.CalcUnitSkillAtkDamage(_hero, _monster, _skill);

    [Benchmark]
    public Unit? NearestOfTwentyMonsters() => GameUtil.FindClosestEnemey(_hero, 1000f);
}
