/*
 * Turns rows of the server's configuration tables, given as JSON objects, into value records that
 * the game reads by field. Each SetJsonData takes a working copy of the record, reads the columns
 * into it and assigns it back as its last step. Plain JsonRead calls demand their column, while
 * the Try forms leave the field's earlier value when the column is absent. Items and products
 * fetch their display texts while loading; units, skills, runes and pet skills look theirs up on
 * each GetName call.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Game.Data;

// Configuration records: one value record per row of a server table. They are copied when read out of
// a map and never changed after loading. Each reader fills a copy and commits it at the end, so a row
// that cannot be read leaves the record as it was.

/// <summary>A hero or monster type.</summary>
public struct CfgUnit
{
    /// <summary>
    /// Field initializers of a struct run only through a constructor, which the language requires
    /// to be declared. The records with initializers below depend on it: default(CfgOption) or a
    /// fresh array element skips it and holds null strings instead of empty ones.
    /// </summary>
    public CfgUnit() { }

    public int no;
    public int atkWeight;
    public int hpWeight;
    public float aspd;
    public float mspd;
    public float sight;
    public int rangeType;
    public float range;
    public int normalAtkEffectNo;
    public float radius;
    public float height;
    public float centerY;

    /// <summary>
    /// Changes only the variable it is called on. A record taken out of a map is a copy, so after
    /// loading a row the caller has to store the record back for the map to see it.
    /// </summary>
    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        // The two weights and the three size columns further down are optional: in a new record
        // they stay 0 when the row lacks them, so 0 can mean "not given".
        JsonRead.TryInt(row, "atk_weight", ref r.atkWeight);
        JsonRead.TryInt(row, "hp_weight", ref r.hpWeight);
        r.aspd = JsonRead.Float(row, "aspd");
        r.mspd = JsonRead.Float(row, "mspd");
        r.sight = JsonRead.Float(row, "sight");
        r.rangeType = JsonRead.Int(row, "range_type");
        r.range = JsonRead.Float(row, "range");
        r.normalAtkEffectNo = JsonRead.Int(row, "n_atk_eff_no");
        JsonRead.TryFloat(row, "radius", ref r.radius);
        JsonRead.TryFloat(row, "height", ref r.height);
        JsonRead.TryFloat(row, "center_y", ref r.centerY);
        this = r;
    }

    /// <summary>
    /// Looks the text up on every call and stores nothing, so it follows whatever texts are loaded
    /// at that moment. The number must have been read first: a new record asks for number 0.
    /// </summary>
    public readonly string GetName() => DataText.Get("JOB_{0}", no);
}

/// <summary>An item option.</summary>
public struct CfgOption
{
    public CfgOption() { }

    public int no;
    public string typeM = "";
    public string typeS = "";
    public string ePos = "";

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.typeM = JsonRead.Str(row, "type_m");
        r.typeS = JsonRead.Str(row, "type_s");
        r.ePos = JsonRead.Str(row, "e_pos");
        this = r;
    }
}

/// <summary>An item or costume type.</summary>
public struct CfgItem
{
    public CfgItem() { }

    public int no;
    public string name = "";
    public string iType = "";
    public int iTypeOrder;
    public int gradeM;
    public int equipHeroNo;
    public bool isCostume;
    public bool isDrop;
    public int costumeGroup;
    /// <summary>Always one element: the set-option number, 0 when the row has none.</summary>
    public int[] setOptNo = [0];

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.iType = JsonRead.Str(row, "i_type");
        // Derived from the kind just read, so it must follow that line. Type "CH" gives 2, the
        // same slot as "H"; an unknown kind gives 0 and does not refuse the row.
        r.iTypeOrder = TypeOrder(r.iType);
        r.gradeM = JsonRead.Int(row, "grade_m");
        r.equipHeroNo = JsonRead.Int(row, "e_h_no");
        r.isCostume = JsonRead.Flag(row, "is_costume");
        r.isDrop = JsonRead.Flag(row, "is_drop");
        JsonRead.TryInt(row, "c_group", ref r.costumeGroup);
        // Starts from the number already held, so that a missing column keeps it: 0 in a new
        // record. The pattern also covers null, which a record made with default has because its
        // initializers never ran.
        int setOpt = r.setOptNo is { Length: > 0 } ? r.setOptNo[0] : 0;
        JsonRead.TryInt(row, "set_opt_no_1", ref setOpt);
        // Needs a new array: copying the struct copies only the reference, so writing into element
        // 0 would change the old record, and every other copy of it, before the commit.
        r.setOptNo = [setOpt];
        // Looked up once with the number read above and then kept, so the texts have to be loaded
        // before the items. Texts loaded later do not reach this record until its row is read
        // again.
        r.name = DataText.Get("ITEM_NAME_{0}", r.no);
        this = r;
    }

    /// <summary>Slot order of an equipment kind: weapon 1, helmet 2, accessory 3 (costumes alike), else 0.</summary>
    public static int TypeOrder(string? iType) => iType switch
    {
        "W" or "CW" => 1,
        "H" or "CH" => 2,
        "A" or "CA" => 3,
        _ => 0,
    };
}

/// <summary>A hero skill, god skill or monster skill.</summary>
public struct CfgSkill
{
    public CfgSkill() { }

    public int no;
    public string sType = "";
    public int unitNo;
    public int eNo;
    public float maxCoolTime;
    public int maxLv;
    public int needVal;
    public int baseVal;
    public int addVal;
    public int buffNo;
    public int buffVal;
    public float buffTime;
    public int subVal;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.sType = JsonRead.Str(row, "s_type");
        r.unitNo = JsonRead.Int(row, "u_no");
        r.eNo = JsonRead.Int(row, "e_no");
        r.maxCoolTime = JsonRead.Float(row, "cool_time");
        r.maxLv = JsonRead.Int(row, "max_lv");
        r.needVal = JsonRead.Int(row, "need_val");
        r.baseVal = JsonRead.Int(row, "base_val");
        r.addVal = JsonRead.Int(row, "add_val");
        r.buffNo = JsonRead.Int(row, "buff_no");
        r.buffVal = JsonRead.Int(row, "buff_val");
        r.buffTime = JsonRead.Int(row, "buff_time");
        r.subVal = JsonRead.Int(row, "sub_val");
        this = r;
    }

    /// <summary>
    /// Uses the skill's own number, not unitNo or eNo, and reads the text afresh on each call.
    /// </summary>
    public readonly string GetName() => DataText.Get("SKILL_NAME_{0}", no);
}

/// <summary>An achievement: five step goals.</summary>
public struct CfgAchieve
{
    public CfgAchieve() { }

    public int no;
    /// <summary>
    /// BigInteger because the counts compared with achievements can be far beyond a long: the
    /// protocol allows up to 60 digits, a long has at most 19.
    /// </summary>
    public BigInteger[] step = new BigInteger[5];
    public bool isShow;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        // Filled apart from the record, because r.step still points to the array of the old one.
        // If step4 could not be read, steps 1 to 3 would otherwise have been overwritten already.
        var steps = new BigInteger[5];
        // Columns count from 1 and the array from 0: "step1" goes to steps[0], "step5" to
        // steps[4]. All five are required.
        for (int i = 0; i < 5; i++) steps[i] = JsonRead.Big(row, "step" + (i + 1));
        r.step = steps;
        r.isShow = JsonRead.Flag(row, "is_show");
        this = r;
    }
}

/// <summary>A daily quest.</summary>
public struct CfgQuest
{
    public CfgQuest() { }

    public int no;
    public int limitVal;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.limitVal = JsonRead.Int(row, "limit_val");
        this = r;
    }
}

/// <summary>A reward.</summary>
public struct CfgRewardItem
{
    public CfgRewardItem() { }

    public int no;
    public string rwdType = "";
    /// <summary>
    /// Kept as text and not checked as a number here, so a value that should be numeric is first
    /// tested where it is parsed.
    /// </summary>
    public string rwdVal = "";
    public string rwdGrade = "";
    public string rwdVal2 = "";
    public float rwdMulti;
    public string imgType = "";
    public int imgNo;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.rwdType = JsonRead.Str(row, "rwd_type");
        r.rwdVal = JsonRead.Str(row, "rwd_val");
        r.rwdGrade = JsonRead.Str(row, "rwd_grade");
        r.rwdVal2 = JsonRead.Str(row, "rwd_val_2");
        r.rwdMulti = JsonRead.Float(row, "rwd_multi");
        r.imgType = JsonRead.Str(row, "img_type");
        r.imgNo = JsonRead.Int(row, "img_no");
        this = r;
    }
}

/// <summary>A shop product.</summary>
public struct CfgShopProd
{
    public CfgShopProd() { }

    public int no;
    public string name = "";
    public string desc = "";
    public string category = "";
    public int day;
    public int rwdNo;
    public int rwdCnt;
    public int diaPrice;
    public int dpPrice;
    public bool isShow;
    public bool haveInfo;
    public int order;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.category = JsonRead.Str(row, "category");
        r.day = JsonRead.Int(row, "day");
        r.rwdNo = JsonRead.Int(row, "rwd_no");
        r.rwdCnt = JsonRead.Int(row, "rwd_cnt");
        r.diaPrice = JsonRead.Int(row, "dia_price");
        r.dpPrice = JsonRead.Int(row, "dp_price");
        r.isShow = JsonRead.Flag(row, "is_show");
        r.haveInfo = JsonRead.Flag(row, "have_info");
        // Optional, and with no default set beforehand: a new record keeps 0, whereas CfgRune
        // falls back to 1.
        JsonRead.TryInt(row, "order", ref r.order);
        r.name = DataText.Get("SHOP_PROD_NAME_{0}", r.no);
        // Must come after the reward count is read, and takes it from r because the record itself
        // still holds the old one. A count of 0 leaves the text unformatted, so any placeholder in
        // it stays visible.
        r.desc = Describe(DataText.Get("SHOP_PROD_DESC_{0}", r.no), r.rwdCnt);
        this = r;
    }

    /// <summary>The description text: formatted with the reward count when there is one, else as it is.</summary>
    public static string Describe(string text, int rwdCnt) => rwdCnt > 0 ? DataText.Format(text, rwdCnt) : text;
}

/// <summary>A rune type.</summary>
public struct CfgRune
{
    public CfgRune() { }

    public int no;
    public string ruType = "";
    public int equipHeroNo;
    /// <summary>
    /// Rune values are fractions, unlike the whole numbers of CfgSkill and CfgPatSKill, so
    /// arithmetic shared between them must not assume integers.
    /// </summary>
    public float baseVal;
    public float addVal;
    public float subVal;
    public int maxEnchant;
    public int order;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.ruType = JsonRead.Str(row, "ru_type");
        r.equipHeroNo = JsonRead.Int(row, "e_h_no");
        r.baseVal = JsonRead.Float(row, "base_val");
        r.addVal = JsonRead.Float(row, "add_val");
        r.subVal = JsonRead.Float(row, "sub_val");
        r.maxEnchant = JsonRead.Int(row, "max_enchant");
        // Set before the optional read, so a row without the column gets 1 even when the record
        // was filled earlier with another order.
        r.order = 1;
        JsonRead.TryInt(row, "order", ref r.order);
        this = r;
    }

    public readonly string GetName() => DataText.Get("RUNE_NAME_{0}", no);
}

/// <summary>A guild emblem: "FREE" always selectable, "LV" from guild level <see cref="cond"/>.</summary>
public struct CfgGuildMark
{
    public CfgGuildMark() { }

    public int no;
    public string type = "";
    public int cond;

    /// <summary>
    /// The condition is required for "FREE" emblems too, although it matters only for "LV". The
    /// type is stored as it comes, without a check against these two words.
    /// </summary>
    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "no");
        r.type = JsonRead.Str(row, "type");
        r.cond = JsonRead.Int(row, "cond");
        this = r;
    }
}

/// <summary>A skill of the guild pet; its number comes from "s_no".</summary>
public struct CfgPatSKill
{
    public CfgPatSKill() { }

    public int no;
    public int needVal;
    public int maxLv;
    public int baseVal;
    public int addVal;

    public void SetJsonData(JsonObject row)
    {
        var r = this;
        r.no = JsonRead.Int(row, "s_no");
        r.needVal = JsonRead.Int(row, "need_val");
        r.maxLv = JsonRead.Int(row, "max_lv");
        r.baseVal = JsonRead.Int(row, "base_val");
        r.addVal = JsonRead.Int(row, "add_val");
        this = r;
    }

    /// <summary>
    /// Has its own text key, apart from the "SKILL_NAME_{0}" of CfgSkill, so a pet skill and a hero
    /// skill may share a number without sharing a name.
    /// </summary>
    public readonly string GetName() => DataText.Get("PAT_SKILL_NAME_{0}", no);
}
