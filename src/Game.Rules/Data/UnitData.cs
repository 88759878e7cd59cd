using System.Numerics;
using System.Text.Json.Nodes;
using Game.Rules;

namespace Game.Data;

/// <summary>
/// The stat sheet of one battle unit (a hero of either side, the pet or a monster): identity and levels,
/// the derived combat stats, the bonus pools that items, runes, costume sets and god passives fill, the
/// percent multipliers, the rune specials, the active buffs and the element.
/// </summary>
public sealed class UnitData
{
    /// <summary>The pet's fixed configuration row.</summary>
    public static readonly CfgUnit PatCfgUnit = new()
    {
        no = 1000, atkWeight = 20, hpWeight = 100, aspd = 2.0f, mspd = 4.5f, sight = 1000.0f,
        rangeType = 2, range = 6.2f, normalAtkEffectNo = 1000,
    };

    // ---- identity and levels ----
    public UnitType unitType = UnitType.None;
    public CfgUnit cfgUnit = new();
    public int rNo;
    public int lv = 1;
    public int chkLv = 1;
    public int awaken;
    public int trans;
    public int resetCnt;

    // ---- derived stats ----
    public BigInteger atk;
    public BigInteger nAtk;
    public BigInteger godAtk;
    public BigInteger criAtk;
    public BigInteger nCriAtk;
    public BigInteger hp;
    public BigInteger maxHp;
    public float aspd;
    public float cric;
    public int crid;
    public float resi;
    public float range;

    // ---- bonus pools ----
    public BigInteger addAtk;
    public BigInteger addHp;
    public float addAspd;
    public float addCric;
    public int addCrid;
    public float addResi;
    public BigInteger addAllAtk;
    public BigInteger addAllHp;
    public float addAllAspd;
    public float addAllCric;
    public int addAllCrid;
    public float addAllResi;
    public int buffAtk;
    public float buffAspd;

    // ---- percent multipliers (100 = x1) ----
    public int multiAtk = 100;
    public int multiHp = 100;
    public int godMutliAtk = 100;
    public int godMultiHp = 100;

    // ---- rune specials ----
    public int runeSpecialNo;
    public float runeSpecialRate;
    public float runeDrainHp;
    public float runeDrainHpRate;

    // ---- other ----
    public int addDragonDropRate;
    /// <summary>Active buffs by buff number, in the order they landed (the order places their icons).</summary>
    public OrderedDictionary<int, IBuff>? csBuffList;
    public BigInteger dropGold;
    public int attr = -1;
    public int patEnchant;

    private readonly Func<float>? _buffDraw;

    /// <summary>
    /// A fresh sheet. The draw (from [0, 99]) decides whether buffs land; by default the running game's
    /// random source (<see cref="RulesHost.BuffDraw"/>).
    /// </summary>
    public UnitData(Func<float>? buffDraw = null)
    {
        _buffDraw = buffDraw;
    }

    /// <summary>Clears the derived stats and the pools before a recompute; identity, levels, range, rune specials, buffs, gold, element and pet enchant stay.</summary>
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

    // ---- initialisation ----

    /// <summary>
    /// A hero or enemy hero from its server record. A record that cannot be read (a missing required key,
    /// a hero number without a configuration row) throws <see cref="JsonDataException"/> and leaves the
    /// sheet as it was.
    /// </summary>
    public void InitHeroData(UnitType unitType, JsonObject hero, IReadOnlyDictionary<int, CfgUnit>? heroes)
    {
        int heroNo = JsonRead.Int(hero, "hero_no");
        if (heroes is null || !heroes.TryGetValue(heroNo, out var row))
            throw new JsonDataException("hero_no", $"hero {heroNo} has no configuration row");
        int r = JsonRead.Int(hero, "r_no");
        int level = JsonRead.Int(hero, "lv");
        int check = chkLv;
        JsonRead.TryInt(hero, "chk_lv", ref check);
        int aw = JsonRead.Int(hero, "awaken");
        int tr = trans, resets = resetCnt;
        JsonRead.TryInt(hero, "trans", ref tr);
        JsonRead.TryInt(hero, "reset_cnt", ref resets);

        this.unitType = unitType;
        cfgUnit = row;
        rNo = r; lv = level; chkLv = check; awaken = aw; trans = tr; resetCnt = resets;
        ResetBuff();
    }

    /// <summary>
    /// The pet from its server record, or no pet when none is given. A record that cannot be read throws
    /// <see cref="JsonDataException"/> and leaves the sheet as it was.
    /// </summary>
    public void InitPatData(JsonObject? pat)
    {
        if (pat is not null)
        {
            int userNo = JsonRead.Int(pat, "user_no");
            int enchant = JsonRead.Int(pat, "enchant");
            unitType = UnitType.Pat;
            cfgUnit = PatCfgUnit;
            rNo = userNo; lv = 1; awaken = 1; trans = 0; patEnchant = enchant;
        }
        else
        {
            unitType = UnitType.Pat;
            rNo = 0; lv = 0; awaken = 0; trans = 0; patEnchant = 0;
        }
        aspd = cfgUnit.aspd;
        ResetBuff();
    }

    // ---- buffs ----

    private static bool IsLive(IBuff? buff) => buff is not null && buff.IsLive;

    /// <summary>Stops and removes every buff; creates the empty map on first use.</summary>
    public void ResetBuff()
    {
        if (csBuffList is null)
        {
            csBuffList = new OrderedDictionary<int, IBuff>();
            return;
        }
        // Stopped from a kept copy of the list (a stopping buff may change it): a pooled unit resets its
        // buffs at every death, and a new array each time was garbage.
        var n = csBuffList.Count;
        if (n > 0)
        {
            var buffs = _stopping.Length >= n ? _stopping : new IBuff[Math.Max(4, n)];
            _stopping = [];
            csBuffList.Values.CopyTo(buffs, 0);
            for (var i = 0; i < n; i++)
            {
                var buff = buffs[i];
                buffs[i] = null!;
                if (IsLive(buff)) buff.StopBuffTime();
            }
            _stopping = buffs;
        }
        csBuffList.Clear();
    }

    private IBuff[] _stopping = [];

    /// <summary>Stops and removes the stun, slow and damage-over-time buffs only (a new wave of the endless modes).</summary>
    public void ResetBuff2()
    {
        if (csBuffList is null)
        {
            csBuffList = new OrderedDictionary<int, IBuff>();
            return;
        }
        foreach (int no in (ReadOnlySpan<int>)[4, 5, 6])
        {
            if (!csBuffList.TryGetValue(no, out var buff)) continue;
            buff.StopBuffTime();
            csBuffList.Remove(no);
        }
    }

    /// <summary>Enters a started buff; a buff of the same number already active restarts with the new duration instead.</summary>
    public void AddBuff(IBuff buff)
    {
        csBuffList ??= new OrderedDictionary<int, IBuff>();
        if (csBuffList.TryGetValue(buff.no, out var held))
        {
            held.curBuffTime = 0;
            held.buffTime = buff.buffTime;
            return;
        }
        csBuffList.Add(buff.no, buff);
    }

    /// <summary>Lengthens an active buff to the given duration when that is longer; the elapsed time stays.</summary>
    public void RefillBuff(int buffNo, float buffTime)
    {
        if (csBuffList is null || !csBuffList.TryGetValue(buffNo, out var buff)) return;
        buff.buffTime = MathF.Max(buff.buffTime, buffTime);
    }

    /// <summary>Removes one buff and places the remaining icons again.</summary>
    public void RemoveBuff(int buffNo)
    {
        if (csBuffList is null || !csBuffList.Remove(buffNo)) return;
        for (int i = 0; i < csBuffList.Count; i++) csBuffList.GetAt(i).Value.InitPos(i);
    }

    public bool IsExistBuff(int buffNo) => csBuffList is not null && csBuffList.ContainsKey(buffNo);

    /// <summary>Advances every buff by one tick and ends the expired ones.</summary>
    public void ChkBuff()
    {
        if (csBuffList is null) return;
        int i = 0;
        while (i < csBuffList.Count)
        {
            var (no, buff) = csBuffList.GetAt(i);
            if (buff.UpdateBuff())
            {
                i++;
                continue;
            }
            buff.StopBuffTime();
            RemoveBuff(no);
        }
    }

    /// <summary>
    /// Whether a buff lands on this unit. Attack up, attack speed up, shield and heal over time always land;
    /// the others when a draw from [0, 99] is below the rate cut by the unit's resistance.
    /// </summary>
    public bool IsActBuff(int buffNo, int rate)
    {
        if (buffNo is 2 or 3 or 7 or 8) return true;
        float r = rate;
        float chance = r + (resi * r) * -0.01f;
        return (_buffDraw ?? RulesHost.BuffDraw)() < chance;
    }

    // ---- hit-point percentages ----

    /// <summary>Hit points left in whole percent; 0 for a unit without maximum hit points.</summary>
    public int GetHpPercent()
    {
        if (maxHp.IsZero) return 0;
        var v = hp * 100 / maxHp;
        return v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
    }

    /// <summary>Hit points left in percent with three decimals; 0 for a unit without maximum hit points.</summary>
    public float GetHpPercent2()
    {
        if (maxHp.IsZero) return 0f;
        return (float)(hp * 100000 / maxHp) * 0.001f;
    }
}
