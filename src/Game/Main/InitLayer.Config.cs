using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

// The configuration tables: "gcv" lists every table with its version, "gcd" fetches one table whose
// stored version is older, which is cached in its own enciphered file; then every listed table is read
// from its file into the player state. A table's version is stored only once its file is written whole,
// so a failed write never leaves a "current" version without a file behind it.
public partial class InitLayer
{
    /// <summary>The fixed text of a table reply that answers for another table or version than asked.</summary>
    public const string ReinstallText = "Waring!! Please reinstall game";

    /// <summary>The alert code of that reply: confirming it reloads the game.</summary>
    public const int ReinstallCode = -10;

    // Tables whose cache could not be read although their version said current: fetched once more in
    // this start-up; a second miss is reported instead of fetched again.
    private bool _cfgRefetched;

    private ConfigCache Cache => ConfigCache.InFolder(Host.Platform.DataFolder);

    // The cached tables whose versions were stored when this screen was made are read and deciphered on
    // a worker thread while the first steps run; loading takes each from there, except a table whose
    // file this start-up wrote anew (its fresh file is read then).
    private Task<Dictionary<string, JsonObject>>? _cfgAhead;
    private readonly HashSet<string> _cfgWritten = new(StringComparer.Ordinal);

    /// <summary>The reading ahead while it has not been taken (tests wait for it).</summary>
    internal Task? TablesReadAhead => _cfgAhead;

    /// <summary>Starts reading the stored tables' cache files beside the start-up.</summary>
    private void ReadCachedTablesAhead()
    {
        var prefs = Prefs;
        var names = ConfigTables.TableNames.Where(n => prefs.GetInt(n, 0) > 0).ToArray();
        if (names.Length == 0) return;
        var cache = Cache;
        _cfgAhead = Task.Run(() =>
        {
            var read = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
            // A file that cannot be used is left to the loading, which reads it again and reports it.
            foreach (var name in names)
                if (cache.TryRead(name, out var doc, out _)) read[name] = doc;
            return read;
        });
    }

    /// <summary>What was read ahead (once; empty when nothing was, or the reading failed).</summary>
    private Dictionary<string, JsonObject> TakeTablesReadAhead()
    {
        var ahead = _cfgAhead;
        _cfgAhead = null;
        if (ahead == null) return new Dictionary<string, JsonObject>();
        try { return ahead.GetAwaiter().GetResult(); }
        // Whatever went wrong there, every table is then read here, as without the reading ahead.
        catch (Exception e) { Log.Warning("config cache: reading ahead failed (" + e.GetType().Name + ")"); return new Dictionary<string, JsonObject>(); }
    }

    public void ReqGetCfgVer() => NetCommand.Of("gcv").Send(OnResGetCfgVer, false);

    public void OnResGetCfgVer(JsonObject root)
    {
        if (!IsAlive || !CommandReply.Accept(root, "gcv", res =>
                JsonRead.ObjList(JsonRead.Arr(res, "verInfo"), "verInfo")
                    .Select(o => new KeyValuePair<string, int>(JsonRead.Str(o, "t_name"), JsonRead.Int(o, "ver"))).ToList(),
                out var list)) return;
        cfgList.AddRange(list);
        ChkCfgData();
    }

    /// <summary>Fetches the next table whose stored version is below the listed one, or goes on to loading when none is left.</summary>
    public void ChkCfgData()
    {
        var prefs = Prefs;
        while (true)
        {
            if (cfgList.Count < cfgStep)
            {
                StepController(InitStep.LoadCfgData);
                return;
            }
            var entry = cfgList[cfgStep - 1];
            if (prefs.GetInt(entry.Key, 0) < entry.Value)
            {
                ReqGetCfgData();
                return;
            }
            cfgStep++;
        }
    }

    public void ReqGetCfgData() => NetCommand.Of("gcd").Add("step", cfgStep).Send(OnResGetCfgData, false);

    public void OnResGetCfgData(JsonObject root)
    {
        if (!IsAlive || !CommandReply.Accept(root, "gcd", r => (Res: r, TName: JsonRead.Str(r, "tName"), Ver: JsonRead.Int(r, "ver")), out var got)) return;
        if (cfgStep < 1 || cfgStep > cfgList.Count) return;
        var entry = cfgList[cfgStep - 1];
        var (res, tName, ver) = got;
        if (tName != entry.Key || ver != entry.Value)
        {
            AlertLayer.Show(ReinstallCode, ReinstallText);
            return;
        }
        if (!Cache.TrySave(tName, res.ToJsonString()))
        {
            // Nothing is recorded, so the table is fetched again at the next start.
            AlertLayer.Show(0, VQ_Lang.GetText("uiCommonCacheSaveFail"));
            return;
        }
        _cfgWritten.Add(tName);
        var prefs = Prefs;
        prefs.SetInt(tName, ver);
        prefs.Save();
        cfgStep++;
        ChkCfgData();
    }

    /// <summary>
    /// Reads every listed table from its cache file into the player state, then asks for the user data. A
    /// file that is missing or damaged has its version reset so it is fetched again, once per start-up.
    /// </summary>
    public void LoadCfgData()
    {
        var data = VQ_Data.Instance;
        if (data == null) return;
        var cache = Cache;
        var ahead = TakeTablesReadAhead();
        var missed = new List<string>();
        foreach (var (name, _) in cfgList)
        {
            // A table read ahead is used unless this start-up wrote its file since.
            JsonObject? doc = null;
            if (!_cfgWritten.Contains(name)) ahead.Remove(name, out doc);
            if (doc == null && !cache.TryLoad(name, out doc))
            {
                missed.Add(name);
                continue;
            }
            if (!data.cfg.LoadTable(name, doc, out var error))
            {
                Log.Error("config cache: " + error);
                missed.Add(name);
            }
        }
        if (missed.Count == 0)
        {
            StepController(InitStep.GetUserData);
            return;
        }
        if (_cfgRefetched)
        {
            AlertLayer.Show(0, VQ_Lang.GetText("uiCommonCacheSaveFail"));
            return;
        }
        _cfgRefetched = true;
        var prefs = Prefs;
        foreach (var name in missed) prefs.SetInt(name, 0);
        prefs.Save();
        data.cfg.Clear();
        cfgStep = 1;
        ChkCfgData();
    }
}
