// temporary: replaced when the real one lands
using System.Numerics;

namespace Game.Data;

/// <summary>The members of the stat sheet that the rules read and write.</summary>
public sealed partial class UnitData
{
    public static readonly CfgUnit PatCfgUnit = new() { no = 1000, atkWeight = 20, hpWeight = 100, aspd = 2.0f };

    public UnitType unitType = UnitType.None;
    public CfgUnit cfgUnit = new();
    public int rNo;
    public int lv = 1;
    public int awaken;
    public int trans;

    public BigInteger atk, nAtk, godAtk, criAtk, nCriAtk, hp, maxHp;
    public float aspd, cric, resi;
    public int crid;

    public BigInteger addAtk, addHp, addAllAtk, addAllHp;
    public float addAspd, addCric, addResi, addAllAspd, addAllCric, addAllResi;
    public int addCrid, addAllCrid;
    public int buffAtk;
    public float buffAspd;

    /// <summary>
    /// ResetData returns these four to 100, while the other numbers it resets go to 0.
    /// </summary>
    public int multiAtk = 100, multiHp = 100, godMutliAtk = 100, godMultiHp = 100;

    public int runeSpecialNo;
    public float runeSpecialRate, runeDrainHp, runeDrainHpRate;

    public int addDragonDropRate;
    /// <summary>
    /// Keyed by the buff's no; null until the first AddBuff creates it, so readers must allow for
    /// null.
    /// </summary>
    public OrderedDictionary<int, IBuff>? csBuffList;
    public BigInteger dropGold;
    public int attr = -1;
    public int patEnchant;

    /// <summary>
    /// Resets computed stats, bonuses and multipliers only. unitType, cfgUnit, rNo, lv, awaken,
    /// trans, the rune fields, dropGold, attr, patEnchant and the buff list keep their values, so a
    /// sheet reused for another unit needs those set separately.
    /// </summary>
    public void ResetData()
    {
        atk = 0; nAtk = 0; godAtk = 0; criAtk = 0; nCriAtk = 0; hp = 0; maxHp = 0;
        aspd = 0; cric = 0; crid = 0; resi = 0;
        addAtk = 0; addHp = 0; addAspd = 0; addCric = 0; addCrid = 0; addResi = 0;
        addAllAtk = 0; addAllHp = 0; addAllAspd = 0; addAllCric = 0; addAllCrid = 0; addAllResi = 0;
        buffAtk = 0; buffAspd = 0;
        multiAtk = 100; multiHp = 100; godMutliAtk = 100; godMultiHp = 100;
        addDragonDropRate = 0;
    }

    /// <summary>
    /// Empties the list but calls nothing on the buffs themselves, StopBuffTime included.
    /// </summary>
    public void ResetBuff() => csBuffList?.Clear();

    public void AddBuff(IBuff buff)
    {
        csBuffList ??= new OrderedDictionary<int, IBuff>();
        // A buff whose no is already listed is dropped silently: the first one stays, with its
        // times unchanged.
        csBuffList.TryAdd(buff.no, buff);
    }

    public bool IsExistBuff(int buffNo) => csBuffList is not null && csBuffList.ContainsKey(buffNo);
}
