using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.Data;


namespace Bench;

/// <summary>The formulas the battle runs per monster placed, per kill and per stat recompute, across the wave range.</summary>
[MemoryDiagnoser]
public class FormulaBench
{
    [Params(1, 1000, 100000)]
    public int Wave;

    private HeadlessHost _host = null!;
    private VQ_Data _state = null!;
    private God _god = null!;
    private UnitData _hero = null!;
    private BigInteger _dropGold;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _state = VQ_Data.Instance!;
        _state.gameMode = GameMode.Normal;
        _god = new God { awakenAtk = 1100 };
        _god.InitData();
        _god.AddSkill(new Skill { cfgSkill = new CfgSkill { no = 400, baseVal = 20, addVal = 5, sType = "GP" }, lv = 10 });
        _god.AddSkill(new Skill { cfgSkill = new CfgSkill { no = 401, baseVal = 40, addVal = 5, sType = "GP" }, lv = 10 });
        _god.AddSkill(new Skill { cfgSkill = new CfgSkill { no = 406, baseVal = 2, addVal = 1, sType = "GP" }, lv = 3 });
        _hero = new UnitData
        {
            unitType = UnitType.Hero,
            cfgUnit = new CfgUnit { atkWeight = 12, hpWeight = 60, aspd = 1.1f },
            lv = Wave, awaken = 25, trans = 2, addAtk = 350, addAllAtk = 120, buffAtk = 30, multiAtk = 400,
        };
        _dropGold = FormulaController.CalcMonsterGoldToWave(Wave, false, _god);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public BigInteger MonsterAtk() => FormulaController.CalcMonsterAtkToWave(Wave, false);

    /// <summary>Hit points of a monster placed in a wave whose value is already memoised.</summary>
    [Benchmark]
    public BigInteger MonsterHpMemoised() => FormulaController.CalcMonsterHpToWave(Wave, false);

    /// <summary>Hit points of the first monster of a new wave (the memo is empty).</summary>
    [Benchmark]
    public BigInteger MonsterHpFirst()
    {
        _state.hps.Clear();
        return FormulaController.CalcMonsterHpToWave(Wave, false);
    }

    /// <summary>A monster's gold with the god's passive 406 (memoised hit points).</summary>
    [Benchmark]
    public BigInteger MonsterGold() => FormulaController.CalcMonsterGoldToWave(Wave, false, _god);

    /// <summary>Gold a boss kill drops with the god's passives 400 and 401.</summary>
    [Benchmark]
    public BigInteger GoldPerKill() => GameUtil.GetDropGold(_god, _dropGold, Wave, UnitType.BossMonster);

    /// <summary>A hero's attack with its buff at level = wave.</summary>
    [Benchmark]
    public BigInteger HeroAtk() => FormulaController.CalcHeroAtk(GameMode.Normal, _god, _hero, false, true);
}
