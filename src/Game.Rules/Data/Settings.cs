/*
 * Holds the player's settings, dismantle filters, boost progress and item-token counts as plain
 * mutable records filled from server replies. In each record SetJsonData reads through JsonRead or
 * Balance into locals or a clone, and assigns the live fields only once the last read has
 * succeeded. InitData gives starting values, but its reach differs: PrefInfo and ItemToken reset
 * fully, PrefDismantles keeps slots that already exist, and AdInfo keeps its end times.
 * PrefDismantles reads its slots through PrefDismantle, working on clones of them. ItemToken
 * reaches its counts by string key, so its key list and its two switches must agree.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Game.Data;

// Server-kept settings and counts. Each reader works on a copy and commits at the end, so a reply
// that cannot be read leaves the record as it was.

/// <summary>Tutorial progress, dismantle switches and automation switches, as the server keeps them.</summary>
public sealed class PrefInfo
{
    public int isGet;
    public int tutoMain, tutoRaid, tutoRebirth, tutoGod, tutoHero, tutoInven, tutoEnchant, tutoAwaken, tutoAdvance;
    public int dismAwaken;
    /// <summary>
    /// Null until InitData runs or a reply carries a grade key. Index i belongs to key
    /// "dism_grade_" + (i + 1); autoDismGrade pairs with "autodism_grade_" in the same way.
    /// </summary>
    public int[]? dismGrade;
    public int dismNew;
    public int isAutoDism;
    public int autoDismAwaken;
    public int[]? autoDismGrade;
    public int autoDismDragon;
    public int autoLevelUp;
    public int autoTry;
    public int autoTryCnt;
    public int autoRepeatWave;
    public int isAutoRepeatWave;
    public int raidAutoSkill;

    /// <summary>
    /// A new record is not yet at these defaults: without this call isGet, autoTryCnt,
    /// autoRepeatWave and isAutoRepeatWave are 0 and both grade arrays are null. It overwrites
    /// values already read from a reply, so it must run before SetJsonData.
    /// </summary>
    public void InitData()
    {
        isGet = 1;
        tutoMain = tutoRaid = tutoRebirth = tutoGod = tutoHero = tutoInven = tutoEnchant = tutoAwaken = tutoAdvance = 0;
        dismAwaken = 0;
        dismGrade = [1, 0, 0, 0];
        dismNew = 0;
        isAutoDism = 0;
        autoDismAwaken = 0;
        // A separate array from dismGrade, so that a change to one set of switches does not show
        // in the other.
        autoDismGrade = [1, 0, 0, 0];
        autoDismDragon = 0;
        autoLevelUp = 0;
        autoTry = 0;
        autoTryCnt = 3;
        autoRepeatWave = 99999;
        isAutoRepeatWave = 1;
        raidAutoSkill = 0;
    }

    /// <summary>Stores each key that is present; absent keys leave their fields.</summary>
    public void SetJsonData(JsonObject data)
    {
        // MemberwiseClone copies only the array references. The two arrays are cloned as well
        // because ReadGrades writes into the array it is given, and a later failing key would
        // otherwise leave the live switches half changed.
        var n = (PrefInfo)MemberwiseClone();
        n.dismGrade = dismGrade is null ? null : (int[])dismGrade.Clone();
        n.autoDismGrade = autoDismGrade is null ? null : (int[])autoDismGrade.Clone();
        JsonRead.TryInt(data, "is_get", ref n.isGet);
        JsonRead.TryInt(data, "tuto_main", ref n.tutoMain);
        JsonRead.TryInt(data, "tuto_raid", ref n.tutoRaid);
        JsonRead.TryInt(data, "tuto_rebirth", ref n.tutoRebirth);
        JsonRead.TryInt(data, "tuto_god", ref n.tutoGod);
        JsonRead.TryInt(data, "tuto_hero", ref n.tutoHero);
        JsonRead.TryInt(data, "tuto_inven", ref n.tutoInven);
        JsonRead.TryInt(data, "tuto_enchant", ref n.tutoEnchant);
        JsonRead.TryInt(data, "tuto_awaken", ref n.tutoAwaken);
        JsonRead.TryInt(data, "tuto_advance", ref n.tutoAdvance);
        JsonRead.TryInt(data, "dism_awaken", ref n.dismAwaken);
        // The result is assigned back because ReadGrades creates the array when there was none.
        n.dismGrade = ReadGrades(data, "dism_grade_", n.dismGrade);
        JsonRead.TryInt(data, "dism_new", ref n.dismNew);
        JsonRead.TryInt(data, "is_autodism", ref n.isAutoDism);
        JsonRead.TryInt(data, "autodism_awaken", ref n.autoDismAwaken);
        n.autoDismGrade = ReadGrades(data, "autodism_grade_", n.autoDismGrade);
        JsonRead.TryInt(data, "autodism_dragon", ref n.autoDismDragon);
        JsonRead.TryInt(data, "auto_levelup", ref n.autoLevelUp);
        JsonRead.TryInt(data, "auto_try", ref n.autoTry);
        JsonRead.TryInt(data, "auto_try_cnt", ref n.autoTryCnt);
        JsonRead.TryInt(data, "auto_repeat_wave", ref n.autoRepeatWave);
        JsonRead.TryInt(data, "is_auto_rep_wave", ref n.isAutoRepeatWave);
        JsonRead.TryInt(data, "raid_auto_skill", ref n.raidAutoSkill);
        CopyFrom(n);
    }

    /// <summary>
    /// Overlays the four numbered keys on the given array and returns it. With null grades and only
    /// "dism_grade_3" sent as 1, the result is [0, 0, 1, 0]; with none of the keys sent, null stays
    /// null.
    /// </summary>
    private static int[]? ReadGrades(JsonObject data, string prefix, int[]? grades)
    {
        for (int i = 0; i < 4; i++)
        {
            var key = prefix + (i + 1);
            if (!JsonRead.Has(data, key)) continue;
            grades ??= new int[4];
            grades[i] = JsonRead.Int(data, key);
        }
        return grades;
    }

    /// <summary>
    /// Takes over the clone's arrays instead of copying them, which is sound because the clone is
    /// dropped afterwards. A field added to the class must be listed here too, or SetJsonData reads
    /// it and then loses it.
    /// </summary>
    private void CopyFrom(PrefInfo o)
    {
        isGet = o.isGet;
        tutoMain = o.tutoMain; tutoRaid = o.tutoRaid; tutoRebirth = o.tutoRebirth; tutoGod = o.tutoGod;
        tutoHero = o.tutoHero; tutoInven = o.tutoInven; tutoEnchant = o.tutoEnchant; tutoAwaken = o.tutoAwaken;
        tutoAdvance = o.tutoAdvance;
        dismAwaken = o.dismAwaken; dismGrade = o.dismGrade; dismNew = o.dismNew; isAutoDism = o.isAutoDism;
        autoDismAwaken = o.autoDismAwaken; autoDismGrade = o.autoDismGrade; autoDismDragon = o.autoDismDragon;
        autoLevelUp = o.autoLevelUp; autoTry = o.autoTry; autoTryCnt = o.autoTryCnt;
        autoRepeatWave = o.autoRepeatWave; isAutoRepeatWave = o.isAutoRepeatWave; raidAutoSkill = o.raidAutoSkill;
    }
}

/// <summary>One dismantle filter slot.</summary>
public sealed class PrefDismantle
{
    public int awaken;
    public int dismantleType;
    public bool isDismantle;

    /// <summary>
    /// Absent keys keep the slot's values. The flag becomes true only for 1 or a JSON true, so a 2
    /// reads as false.
    /// </summary>
    public void SetJsonData(JsonObject data)
    {
        int a = awaken, t = dismantleType;
        bool d = isDismantle;
        JsonRead.TryInt(data, "awaken", ref a);
        JsonRead.TryInt(data, "dsmType", ref t);
        JsonRead.TryFlag(data, "isDsm", ref d);
        awaken = a; dismantleType = t; isDismantle = d;
    }

    /// <summary>
    /// A shallow copy is a full one here, since the fields are all value types; a reference field
    /// would need its own copy.
    /// </summary>
    public PrefDismantle Clone() => (PrefDismantle)MemberwiseClone();
}

/// <summary>One set of dismantle filters: a slot per grade family and sub-grade.</summary>
public sealed class PrefDismantles
{
    /// <summary>
    /// The order must match Family and the commit in SetJsonData: index 0 is grade family 1.
    /// </summary>
    private static readonly string[] Families = ["human", "dragon", "god"];

    public bool isNew;
    public PrefDismantle[]? human;
    public PrefDismantle[]? dragon;
    public PrefDismantle[]? god;

    /// <summary>Clears <see cref="isNew"/> and creates the slot arrays that do not exist yet.</summary>
    public void InitData()
    {
        isNew = false;
        human ??= NewSlots();
        dragon ??= NewSlots();
        god ??= NewSlots();
    }

    /// <summary>
    /// Five distinct objects, sub-grade 1 at index 0. Sharing one object would make a change to one
    /// sub-grade change all five.
    /// </summary>
    private static PrefDismantle[] NewSlots() => [new(), new(), new(), new(), new()];

    /// <summary>
    /// Returns the live array, not a copy; null also for a known family whose slots have not been
    /// created yet.
    /// </summary>
    public PrefDismantle[]? Family(int gradeM) => gradeM switch { 1 => human, 2 => dragon, 3 => god, _ => null };

    public void SetJsonData(JsonObject data)
    {
        bool n = isNew;
        JsonRead.TryFlag(data, "is_new", ref n);
        var sets = new PrefDismantle[3][];
        for (int f = 0; f < 3; f++)
        {
            var current = Family(f + 1);
            // A family without slots gets fresh ones, so after a successful read all three arrays
            // exist even if the reply named none of them.
            sets[f] = current is null ? NewSlots() : current.Select(s => s.Clone()).ToArray();
            for (int g = 1; g <= 5; g++)
            {
                // For f = 1 and g = 2 the key is "dragon_2", stored in sets[1][1].
                var key = Families[f] + "_" + g.ToString(CultureInfo.InvariantCulture);
                var o = JsonRead.OptObj(data, key);
                if (o is null) continue;
                try
                {
                    sets[f][g - 1].SetJsonData(o);
                }
                catch (JsonDataException e)
                {
                    // The inner error names only the slot's field; prefixing the slot gives a key
                    // such as "human_2.awaken", which tells where in the reply the bad value sits.
                    throw new JsonDataException(key + "." + e.Key, e.Message);
                }
            }
        }
        isNew = n;
        human = sets[0];
        dragon = sets[1];
        god = sets[2];
    }

    /// <summary>The slot as the server takes it, "awaken|type|chosen"; "" for an unknown family or sub-grade.</summary>
    public string GetCVal(int gradeM, int gradeS)
    {
        var slots = Family(gradeM);
        // Null covers both an unknown family and one whose slots do not exist yet.
        if (slots is null || gradeS < 1 || gradeS > slots.Length) return "";
        var s = slots[gradeS - 1];
        // A chosen slot with awaken 2 and type 1 gives "2|1|1".
        return string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}", s.awaken, s.dismantleType, s.isDismantle ? 1 : 0);
    }
}

/// <summary>Boost levels and cool-down ends.</summary>
public sealed class AdInfo
{
    public int goldLv;
    public int goldExp;
    public int goldCoolTime;
    public int godLv;
    public int godExp;
    public int godCoolTime;
    public int freeDiaCoolTime;

    /// <summary>Levels 1 and experience 0; the three end times are kept.</summary>
    public void InitData()
    {
        goldLv = 1;
        goldExp = 0;
        godLv = 1;
        godExp = 0;
    }

    /// <summary>
    /// The levels, experience and "free_dia_date" are required, so a reply without one of them
    /// throws and changes nothing. Only "gold_date" and "god_date" may be absent.
    /// </summary>
    public void SetJsonData(JsonObject data)
    {
        int gl = JsonRead.Int(data, "gold_lv");
        int ge = JsonRead.Int(data, "gold_exp");
        int dl = JsonRead.Int(data, "god_lv");
        int de = JsonRead.Int(data, "god_exp");
        int free = JsonRead.Int(data, "free_dia_date");
        // Start from the current end times, so that an absent key writes the same value back at
        // the commit.
        int gc = goldCoolTime, dc = godCoolTime;
        JsonRead.TryInt(data, "gold_date", ref gc);
        JsonRead.TryInt(data, "god_date", ref dc);
        goldLv = gl; goldExp = ge; godLv = dl; godExp = de; freeDiaCoolTime = free; goldCoolTime = gc; godCoolTime = dc;
    }
}

/// <summary>Item-token counts by grade family and sub-grade.</summary>
public sealed class ItemToken
{
    public int human1, human2, human3, human4, human5;
    public int dragon3, dragon4, dragon5;
    public int god3, god4, god5;

    /// <summary>The eleven count keys, as reply fields name them.</summary>
    public static readonly IReadOnlyList<string> Keys =
        ["human_1", "human_2", "human_3", "human_4", "human_5", "dragon_3", "dragon_4", "dragon_5", "god_3", "god_4", "god_5"];

    /// <summary>
    /// Ready-made keys spare KeyOf a string allocation for sub-grades 0 to 9.
    /// </summary>
    private static readonly string[][] KeyCache = BuildKeys();

    /// <summary>"human_{0}", "dragon_{0}" or "god_{0}" with gradeS for kinds 1, 2, 3; the empty text otherwise.</summary>
    public static string KeyOf(int gradeM, int gradeS)
    {
        // Only the family is checked, so the result need not name a count: family 2 with sub-grade
        // 1 gives "dragon_1", which Get reads as 0 and AddData ignores.
        if (gradeM < 1 || gradeM > 3)
            return "";
        if (gradeS >= 0 && gradeS < KeyCache[gradeM - 1].Length)
            return KeyCache[gradeM - 1][gradeS];
        // Sub-grades outside the table are still formatted: family 1 with 12 gives "human_12".
        return KeyPrefix(gradeM) + gradeS.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last arm stands for family 3 only because both callers pass 1 to 3.
    /// </summary>
    private static string KeyPrefix(int gradeM) => gradeM switch { 1 => "human_", 2 => "dragon_", _ => "god_" };

    private static string[][] BuildKeys()
    {
        var table = new string[3][];
        for (int m = 1; m <= 3; m++)
        {
            // The column is the sub-grade itself, not sub-grade minus one, so column 0 holds
            // "human_0".
            table[m - 1] = new string[10];
            for (int s = 0; s < 10; s++)
                table[m - 1][s] = KeyPrefix(m) + s.ToString(CultureInfo.InvariantCulture);
        }
        return table;
    }

    public void InitData()
    {
        human1 = human2 = human3 = human4 = human5 = 0;
        dragon3 = dragon4 = dragon5 = 0;
        god3 = god4 = god5 = 0;
    }

    /// <summary>Each key that is present replaces its count; absent keys keep theirs. A count below zero is refused.</summary>
    public void SetJsonData(JsonObject data)
    {
        // All values are gathered before the first is set, so a refused count leaves the others
        // untouched. An absent key is filled with its current count.
        var values = new int[Keys.Count];
        for (int i = 0; i < Keys.Count; i++)
            values[i] = Balance.ReadOpt(data, Keys[i]) ?? Get(Keys[i]);
        for (int i = 0; i < Keys.Count; i++) Set(Keys[i], values[i]);
    }

    /// <summary>Adds to the count named by the key; any other key changes nothing.</summary>
    public void AddData(string key, int value)
    {
        if (!Keys.Contains(key)) return;
        // A negative value subtracts: 5 with -2 becomes 3. The sum wraps on overflow instead of
        // throwing.
        Set(key, unchecked(Get(key) + value));
    }

    /// <summary>The count named by a key; 0 for any other key.</summary>
    public int Get(string key) => key switch
    {
        "human_1" => human1, "human_2" => human2, "human_3" => human3, "human_4" => human4, "human_5" => human5,
        "dragon_3" => dragon3, "dragon_4" => dragon4, "dragon_5" => dragon5,
        "god_3" => god3, "god_4" => god4, "god_5" => god5,
        _ => 0,
    };

    /// <summary>
    /// A key without a case is dropped silently, so a new entry in Keys needs a case here and an
    /// arm in Get.
    /// </summary>
    private void Set(string key, int value)
    {
        switch (key)
        {
            case "human_1": human1 = value; break;
            case "human_2": human2 = value; break;
            case "human_3": human3 = value; break;
            case "human_4": human4 = value; break;
            case "human_5": human5 = value; break;
            case "dragon_3": dragon3 = value; break;
            case "dragon_4": dragon4 = value; break;
            case "dragon_5": dragon5 = value; break;
            case "god_3": god3 = value; break;
            case "god_4": god4 = value; break;
            case "god_5": god5 = value; break;
        }
    }

    /// <summary>The count of a grade family (1 human, 2 dragon, 3 god) and sub-grade; 0 for any other pair.</summary>
    public int GetCnt(int gradeM, int gradeS) => gradeM switch
    {
        1 when gradeS is >= 1 and <= 5 => Get("human_" + gradeS.ToString(CultureInfo.InvariantCulture)),
        2 when gradeS is >= 3 and <= 5 => Get("dragon_" + gradeS.ToString(CultureInfo.InvariantCulture)),
        3 when gradeS is >= 3 and <= 5 => Get("god_" + gradeS.ToString(CultureInfo.InvariantCulture)),
        _ => 0,
    };
}
