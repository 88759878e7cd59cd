/*
 * Turns server table documents into in-memory dictionaries keyed by each row's number. Both
 * LoadTable overloads end in one switch, which pairs a table name with its map and a row reader;
 * Read builds that reader for the record types. Fill does the shared work: it reads the rows into
 * a temporary list, checks the keys, and touches the map only once the whole table has passed.
 * Loading adds to what a map already holds, so Clear has to run before a table with the same keys
 * is loaded again. Failures come back as false plus an error text that starts with the table name.
 */
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>
/// The thirteen configuration maps, filled from the table documents the server sends
/// ({"cfgData":[rows]}). A table is read as a whole: when any row cannot be read, or two rows share a
/// key, the table's map is left as it was and the error is returned. Tables with names outside the
/// thirteen are skipped.
/// </summary>
public sealed class ConfigTables
{
    /// <summary>
    /// These constants serve as the switch labels in LoadTable, so a table name must match exactly,
    /// including case.
    /// </summary>
    public const string CFG_HERO = "CFG_HERO";
    public const string CFG_MONSTER = "CFG_MONSTER";
    public const string CFG_BOSS = "CFG_BOSS";
    public const string CFG_OPT = "CFG_OPT";
    public const string CFG_ITEM = "CFG_ITEM";
    public const string CFG_SKILL = "CFG_SKILL";
    public const string CFG_ACHIEVE = "CFG_ACHIEVE";
    public const string CFG_QUEST = "CFG_QUEST";
    public const string CFG_REWARD_ITEM = "CFG_REWARD_ITEM";
    public const string CFG_SHOP_PROD = "CFG_SHOP_PROD";
    public const string CFG_RUNE = "CFG_RUNE";
    public const string CFG_GUILD_MARK = "CFG_GUILD_MARK";
    public const string CFG_PAT_SKILL = "CFG_PAT_SKILL";

    /// <summary>
    /// Keep this list in step with the switch in LoadTable: a name listed here without a case there
    /// would pass IsTableName, yet load nothing and still return true.
    /// </summary>
    public static readonly IReadOnlyList<string> TableNames =
    [
        CFG_HERO, CFG_MONSTER, CFG_BOSS, CFG_OPT, CFG_ITEM, CFG_SKILL, CFG_ACHIEVE, CFG_QUEST,
        CFG_REWARD_ITEM, CFG_SHOP_PROD, CFG_RUNE, CFG_GUILD_MARK, CFG_PAT_SKILL,
    ];

    /// <summary>
    /// Heroes and monsters share a record type but have separate maps, so the same number may occur
    /// in both.
    /// </summary>
    public readonly Dictionary<int, CfgUnit> cfgHeros = new();
    public readonly Dictionary<int, CfgUnit> cfgMonsters = new();
    /// <summary>
    /// Maps a row's "no" straight to its "m_no"; no record is kept for this table.
    /// </summary>
    public readonly Dictionary<int, int> cfgBossNos = new();
    public readonly Dictionary<int, CfgItem> cfgItems = new();
    public readonly Dictionary<int, CfgOption> cfgOptions = new();
    public readonly Dictionary<int, CfgSkill> cfgSkills = new();
    public readonly Dictionary<int, CfgAchieve> cfgAchieves = new();
    public readonly Dictionary<int, CfgQuest> cfgQuests = new();
    public readonly Dictionary<int, CfgRewardItem> cfgRewardItems = new();
    public readonly Dictionary<int, CfgShopProd> cfgShopProds = new();
    public readonly Dictionary<int, CfgRune> cfgRunes = new();
    public readonly Dictionary<int, CfgGuildMark> cfgGuildMarks = new();
    public readonly Dictionary<int, CfgPatSKill> cfgPatSkills = new();

    /// <summary>
    /// Empties the dictionaries in place, so code holding a reference to one of them sees it
    /// emptied too.
    /// </summary>
    public void Clear()
    {
        cfgHeros.Clear(); cfgMonsters.Clear(); cfgBossNos.Clear(); cfgItems.Clear(); cfgOptions.Clear();
        cfgSkills.Clear(); cfgAchieves.Clear(); cfgQuests.Clear(); cfgRewardItems.Clear(); cfgShopProds.Clear();
        cfgRunes.Clear(); cfgGuildMarks.Clear(); cfgPatSkills.Clear();
    }

    public static bool IsTableName(string tableName) => TableNames.Contains(tableName);

    /// <summary>Loads one table from its document text.</summary>
    public bool LoadTable(string tableName, string documentText, out string? error)
    {
        var doc = JsonRead.ParseObject(documentText, out error);
        if (doc is null)
        {
            error = tableName + ": " + error;
            return false;
        }
        return LoadTable(tableName, doc, out error);
    }

    /// <summary>Loads one table from its document (an object whose "cfgData" is the array of rows).</summary>
    public bool LoadTable(string tableName, JsonObject document, out string? error)
    {
        // Gives the default case its null error, since an unknown table name counts as success.
        error = null;
        switch (tableName)
        {
            case CFG_HERO: return Fill(tableName, document, cfgHeros, Read<CfgUnit>((ref CfgUnit r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_MONSTER: return Fill(tableName, document, cfgMonsters, Read<CfgUnit>((ref CfgUnit r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            // Needs no record, so the pair is read directly: a row with no 3 and m_no 120 becomes
            // cfgBossNos[3] = 120.
            case CFG_BOSS: return Fill(tableName, document, cfgBossNos, row => (JsonRead.Int(row, "no"), JsonRead.Int(row, "m_no")), out error);
            case CFG_OPT: return Fill(tableName, document, cfgOptions, Read<CfgOption>((ref CfgOption r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_ITEM: return Fill(tableName, document, cfgItems, Read<CfgItem>((ref CfgItem r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_SKILL: return Fill(tableName, document, cfgSkills, Read<CfgSkill>((ref CfgSkill r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_ACHIEVE: return Fill(tableName, document, cfgAchieves, Read<CfgAchieve>((ref CfgAchieve r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_QUEST: return Fill(tableName, document, cfgQuests, Read<CfgQuest>((ref CfgQuest r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_REWARD_ITEM: return Fill(tableName, document, cfgRewardItems, Read<CfgRewardItem>((ref CfgRewardItem r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_SHOP_PROD: return Fill(tableName, document, cfgShopProds, Read<CfgShopProd>((ref CfgShopProd r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_RUNE: return Fill(tableName, document, cfgRunes, Read<CfgRune>((ref CfgRune r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_GUILD_MARK: return Fill(tableName, document, cfgGuildMarks, Read<CfgGuildMark>((ref CfgGuildMark r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            case CFG_PAT_SKILL: return Fill(tableName, document, cfgPatSkills, Read<CfgPatSKill>((ref CfgPatSKill r, JsonObject row) => r.SetJsonData(row), r => r.no), out error);
            default: return true;
        }
    }

    /// <summary>
    /// The record is passed by ref because T is a struct; passed by value, the reader would fill a
    /// copy and the result would stay at its defaults.
    /// </summary>
    private delegate void RowReader<T>(ref T record, JsonObject row);

    private static Func<JsonObject, (int, T)> Read<T>(RowReader<T> reader, Func<T, int> key) where T : struct
        => row =>
        {
            // A fresh all-default record per row (struct constructors give empty texts and arrays).
            var r = Activator.CreateInstance<T>();
            reader(ref r, row);
            // The key is taken only after the reader has run, because it comes from the filled
            // record.
            return (key(r), r);
        };

    private static bool Fill<T>(string tableName, JsonObject document, Dictionary<int, T> map,
        Func<JsonObject, (int key, T value)> readRow, out string? error)
    {
        // Holds the rows until all have passed, so a failure halfway leaves the map unchanged.
        var read = new List<(int key, T value)>();
        // Starts with the keys already in the map, so a row repeating a key from an earlier load
        // is refused like a duplicate within the document.
        var seen = new HashSet<int>(map.Keys);
        var ok = JsonRead.TryRead(() =>
        {
            var rows = JsonRead.ObjList(JsonRead.Arr(document, "cfgData"), "cfgData");
            for (int i = 0; i < rows.Count; i++)
            {
                (int key, T value) entry;
                try
                {
                    entry = readRow(rows[i]);
                }
                catch (JsonDataException e)
                {
                    // Rethrows with the row's index, so the error points at the row as well as the
                    // problem.
                    throw new JsonDataException($"cfgData[{i}]", e.Message);
                }
                // Stands outside the try so that the row index is not added twice. With keys 5, 6,
                // 5 the third row fails as cfgData[2] and none of the three is stored.
                if (!seen.Add(entry.key))
                    throw new JsonDataException($"cfgData[{i}]", $"key {entry.key} appears twice");
                read.Add(entry);
            }
        }, out error);
        if (!ok)
        {
            error = tableName + ": " + error;
            return false;
        }
        // Add cannot meet an existing key here, since seen covered both the map and the new rows.
        // An empty row list adds nothing and still succeeds.
        foreach (var (key, value) in read) map.Add(key, value);
        return true;
    }
}
