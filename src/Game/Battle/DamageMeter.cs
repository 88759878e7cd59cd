using System.Numerics;
using Game.Data;

namespace Game.Battle;

/// <summary>The damage one unit, the god or the pet dealt in a side battle, by kind of hit.</summary>
public sealed class MeterSet
{
    public enum MeterType { None, NormalAtk, SkillAtk1, SkillAtk2 }

    public BigInteger normalAtk;
    public BigInteger skillAtk1;
    public BigInteger skillAtk2;

    public BigInteger Total => normalAtk + skillAtk1 + skillAtk2;

    public void Add(BigInteger amount, MeterType kind)
    {
        switch (kind)
        {
            case MeterType.NormalAtk: normalAtk += amount; break;
            case MeterType.SkillAtk1: skillAtk1 += amount; break;
            case MeterType.SkillAtk2: skillAtk2 += amount; break;
        }
    }

    public void Reset()
    {
        normalAtk = 0;
        skillAtk1 = 0;
        skillAtk2 = 0;
    }
}

/// <summary>The damage sums of the side battles: each hero of both teams, the god and the pet.</summary>
public sealed class DamageMeter
{
    public readonly OrderedDictionary<int, MeterSet> ourSets = new();
    public readonly OrderedDictionary<int, MeterSet> enemySets = new();
    public MeterSet? godSet;
    public MeterSet? patSet;
    public BigInteger ourTotalDmg;
    public BigInteger enemyTotalDmg;

    /// <summary>An empty set for the unit numbers 1..5 of both teams and for the god and the pet.</summary>
    public void InitData()
    {
        ourSets.Clear();
        enemySets.Clear();
        for (int i = 1; i <= 5; i++)
        {
            ourSets[i] = new MeterSet();
            enemySets[i] = new MeterSet();
        }
        godSet = new MeterSet();
        patSet = new MeterSet();
    }

    /// <summary>Zeroes every set; the two team totals stay.</summary>
    public void ResetData()
    {
        foreach (var s in ourSets.Values) s.Reset();
        foreach (var s in enemySets.Values) s.Reset();
        godSet?.Reset();
        patSet?.Reset();
    }

    /// <summary>Adds a hit to the god's set, else to the set of the unit's side and number.</summary>
    public void AddData(God? god, Unit? unit, BigInteger amount, MeterSet.MeterType kind)
    {
        if (kind == MeterSet.MeterType.None) return;
        if (god is not null)
        {
            (godSet ??= new MeterSet()).Add(amount, kind);
            return;
        }
        if (unit is null) return;
        var data = unit.csUnitData;
        switch (data.unitType)
        {
            case UnitType.Pat:
                (patSet ??= new MeterSet()).Add(amount, kind);
                break;
            case UnitType.Hero:
                SetOf(ourSets, data.cfgUnit.no).Add(amount, kind);
                ourTotalDmg += amount;
                break;
            case UnitType.EnemyHero:
                SetOf(enemySets, data.cfgUnit.no).Add(amount, kind);
                enemyTotalDmg += amount;
                break;
        }
    }

    private static MeterSet SetOf(OrderedDictionary<int, MeterSet> sets, int no)
    {
        if (!sets.TryGetValue(no, out var s))
        {
            s = new MeterSet();
            sets[no] = s;
        }
        return s;
    }
}
