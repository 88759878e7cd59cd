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

    /// <summary>Adds the damage to the field of its kind; None adds nothing.</summary>
    public void AddData(BigInteger dmg, MeterType type)
    {
        switch (type)
        {
            case MeterType.NormalAtk: normalAtk += dmg; break;
            case MeterType.SkillAtk1: skillAtk1 += dmg; break;
            case MeterType.SkillAtk2: skillAtk2 += dmg; break;
        }
    }

    public void ResetData()
    {
        normalAtk = 0;
        skillAtk1 = 0;
        skillAtk2 = 0;
    }
}

/// <summary>
/// The damage sums of one side battle: each hero of both teams, the god and the pet. Each total is the
/// sum of the sets it covers (the own total over the own heroes, the god and the pet), so a reset of the
/// meter zeroes both totals with the sets and the next fight's panel shows only that fight.
/// </summary>
public sealed class DamageMeter
{
    public BigInteger ourTotalDmg;
    public readonly OrderedDictionary<int, MeterSet> ourSet = new();
    public BigInteger enemyTotalDmg;
    public readonly OrderedDictionary<int, MeterSet> enemySet = new();
    public MeterSet godSet = new();
    public MeterSet patSet = new();

    /// <summary>A new zeroed set for the hero numbers 1..5 of both teams and for the god and the pet.</summary>
    public void InitData()
    {
        ourSet.Clear();
        enemySet.Clear();
        for (int i = 1; i <= 5; i++)
        {
            ourSet[i] = new MeterSet();
            enemySet[i] = new MeterSet();
        }
        godSet = new MeterSet();
        patSet = new MeterSet();
    }

    /// <summary>Zeroes every set and both totals.</summary>
    public void ResetData()
    {
        foreach (var s in ourSet.Values) s.ResetData();
        foreach (var s in enemySet.Values) s.ResetData();
        godSet.ResetData();
        patSet.ResetData();
        ourTotalDmg = 0;
        enemyTotalDmg = 0;
    }

    /// <summary>
    /// Counts one hit: the god's to the god's set, the pet's and the own heroes' to theirs, all three to
    /// the own total; the opponent's heroes' to theirs and the opponent's total; monsters' not at all.
    /// </summary>
    public void AddData(God? csGod, Unit? csUnit, BigInteger dmg, MeterSet.MeterType type)
    {
        if (type == MeterSet.MeterType.None) return;
        if (csGod is not null)
        {
            godSet.AddData(dmg, type);
            ourTotalDmg += dmg;
            return;
        }
        if (csUnit is null) return;
        var data = csUnit.csUnitData;
        switch (data.unitType)
        {
            case UnitType.Pat:
                patSet.AddData(dmg, type);
                ourTotalDmg += dmg;
                break;
            case UnitType.Hero:
                if (!ourSet.TryGetValue(data.cfgUnit.no, out var own)) return;
                own.AddData(dmg, type);
                ourTotalDmg += dmg;
                break;
            case UnitType.EnemyHero:
                if (!enemySet.TryGetValue(data.cfgUnit.no, out var rival)) return;
                rival.AddData(dmg, type);
                enemyTotalDmg += dmg;
                break;
        }
    }
}
