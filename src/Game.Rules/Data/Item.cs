using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>An owned equipment item or costume, with a copy of its configuration row.</summary>
public sealed class Item
{
    public CfgItem cfgItem = new();
    public int userNo;
    public int rNo;
    public int rHeroNo;
    public int gradeS;
    public int awaken;
    public int awakenExp;
    public int enchant;
    public int baseOptNo;
    public int[] subOptNo = new int[3];
    /// <summary>Client-side "new" mark for freshly obtained items.</summary>
    public bool isNew;
    public int isLock;
    public int replaceCnt;
    public bool isShowCostume = true;

    /// <summary>Fills the record from one server object; the row comes from the given item table.</summary>
    public void InitData(JsonObject data, IReadOnlyDictionary<int, CfgItem> cfgItems)
    {
        var n = Clone();
        int iNo = JsonRead.Int(data, "i_no");
        if (!cfgItems.TryGetValue(iNo, out var row))
            throw new JsonDataException("i_no", $"item {iNo} has no configuration row");
        n.cfgItem = row;
        n.userNo = 0;
        JsonRead.TryInt(data, "user_no", ref n.userNo);
        n.rNo = JsonRead.Int(data, "r_no");
        n.rHeroNo = JsonRead.Int(data, "r_hero_no");
        n.gradeS = JsonRead.Int(data, "grade_s");
        JsonRead.TryInt(data, "awaken", ref n.awaken);
        JsonRead.TryInt(data, "awaken_exp", ref n.awakenExp);
        JsonRead.TryInt(data, "enchant", ref n.enchant);
        n.baseOptNo = JsonRead.Int(data, "base_opt_no");
        JsonRead.TryInt(data, "sub_opt_no_1", ref n.subOptNo[0]);
        JsonRead.TryInt(data, "sub_opt_no_2", ref n.subOptNo[1]);
        JsonRead.TryInt(data, "sub_opt_no_3", ref n.subOptNo[2]);
        JsonRead.TryInt(data, "is_lock", ref n.isLock);
        JsonRead.TryInt(data, "rep_cnt", ref n.replaceCnt);
        JsonRead.TryFlag(data, "is_show_cos", ref n.isShowCostume);
        CopyFrom(n);
    }

    /// <summary>
    /// Stores the first sub-option the reply carries ("sub_opt_no_1", then _2, then _3) into its slot and
    /// returns it; -1 when the reply has none.
    /// </summary>
    public int SetSubOption(JsonObject data)
    {
        for (int i = 0; i < 3; i++)
        {
            var key = "sub_opt_no_" + (i + 1);
            if (!JsonRead.Has(data, key)) continue;
            int v = JsonRead.Int(data, key);
            subOptNo[i] = v;
            return v;
        }
        return -1;
    }

    /// <summary>Worn by a hero (a hero record number of 1 or more).</summary>
    public bool IsWorn => rHeroNo >= 1;

    public Item Clone()
    {
        var c = (Item)MemberwiseClone();
        c.subOptNo = (int[])subOptNo.Clone();
        return c;
    }

    private void CopyFrom(Item o)
    {
        cfgItem = o.cfgItem; userNo = o.userNo; rNo = o.rNo; rHeroNo = o.rHeroNo; gradeS = o.gradeS;
        awaken = o.awaken; awakenExp = o.awakenExp; enchant = o.enchant; baseOptNo = o.baseOptNo;
        subOptNo = o.subOptNo; isNew = o.isNew; isLock = o.isLock; replaceCnt = o.replaceCnt;
        isShowCostume = o.isShowCostume;
    }
}

/// <summary>An owned rune, with a copy of its configuration row.</summary>
public sealed class Rune
{
    public CfgRune cfgRune = new();
    public int rNo;
    public int rHeroNo;
    public int enchant;
    public int enchantExp;
    public int slotNo;
    /// <summary>Client-side "new" mark for freshly obtained runes.</summary>
    public bool isNew;

    /// <summary>Fills the record from one server object; every key is required.</summary>
    public void InitData(JsonObject data, IReadOnlyDictionary<int, CfgRune> cfgRunes)
    {
        int ruNo = JsonRead.Int(data, "ru_no");
        if (!cfgRunes.TryGetValue(ruNo, out var row))
            throw new JsonDataException("ru_no", $"rune {ruNo} has no configuration row");
        int r = JsonRead.Int(data, "r_no");
        int hero = JsonRead.Int(data, "r_hero_no");
        int ench = JsonRead.Int(data, "enchant");
        int exp = JsonRead.Int(data, "enchant_exp");
        int slot = JsonRead.Int(data, "slot_no");
        cfgRune = row; rNo = r; rHeroNo = hero; enchant = ench; enchantExp = exp; slotNo = slot;
    }

    /// <summary>
    /// The rune's description line: the text of "RUNE_DESC_{0}" with {0} its value at its enchant level
    /// (the cool-down cut for runes 1 to 10, the rune value for 11 to 25) and {1} the row's step value;
    /// the empty text for any other rune number.
    /// </summary>
    public string GetDesc()
    {
        int no = cfgRune.no;
        var template = DataText.Get("RUNE_DESC_{0}", no);
        var args = DescArgs();
        return args is null ? "" : DataText.Format(template, args);
    }

    internal object[]? DescArgs()
    {
        int no = cfgRune.no;
        if (no >= 1 && no <= 10) return [FormulaController.CalcDecreaseCoolTime(null, this), cfgRune.addVal];
        if (no >= 11 && no <= 25) return [FormulaController.CalcRuneToFloat(this, 0), cfgRune.addVal];
        return null;
    }

    /// <summary>Carried by a hero (a hero record number of 1 or more).</summary>
    public bool IsWorn => rHeroNo >= 1;

    /// <summary>
    /// Files a rune in a map keyed by rune number. The map holds one record per rune kind: when the kind
    /// is already held, the record already filed stays and the other is reported through the log (it is
    /// never dropped silently). Returns whether the rune was filed.
    /// </summary>
    public static bool FileByNumber(IDictionary<int, Rune> runes, Rune rune, Action<string> log)
    {
        int no = rune.cfgRune.no;
        if (runes.TryGetValue(no, out var held))
        {
            if (!ReferenceEquals(held, rune))
                log($"runes: rune {no} is already held as record {held.rNo}; record {rune.rNo} of the same rune was not filed");
            return false;
        }
        runes.Add(no, rune);
        return true;
    }
}
