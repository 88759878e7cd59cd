/*
 * Runs VQ_Res bundle downloads on a headless host with a faked web layer and checks what they
 * leave behind in the progress reports, the stored version, bundleDict and AssetBundleCache. A
 * test first sets up the HTTP answers and calls SetBundleVersions, then DownloadAsset, because a
 * bundle without a listed version is refused. Downloads finish only while the host is pumped, so
 * tests wait with PumpUntil and often take a few more steps to catch late effects. The second
 * class counts preference saves, to show that an unchanged version is not written again.
 */
using System.Net;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

/// <summary>
/// xUnit builds a new instance for each test case, so every case starts with its own host and
/// VQ_Res; the host field is initialised before the constructor body runs.
/// </summary>
public class BundleDownloadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VQ_Res _res;

    public BundleDownloadTests()
    {
        _res = ResTestSupport.MakeRes(withBundles: false);
        // CDN_URL is static and so outlives a test, which is why each constructor sets it again.
        // Requests are answered by the fake handlers, not by a server at this address.
        VQ_Res.CDN_URL = "http://127.0.0.1:9/storage";
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns 0 when no version was ever stored, so 0 reads as "nothing recorded" in the
    /// assertions.
    /// </summary>
    private int Stored(string name) => _host.Platform.Prefs.GetInt(StaticSet.KEY_ASSETBUNDLE_VERSION + name, 0);

    [Fact]
    public void A_download_reports_progress_at_once_then_to_one_keeps_the_bundle_and_records_its_version()
    {
        var http = ResTestSupport.ServeBuiltBundles(_host);
        _res.SetBundleVersions(new JsonObject { ["herobundle"] = 4 });
        var reports = new List<float>();

        _res.DownloadAsset("herobundle", reports.Add);
        Assert.Single(reports); // before DownloadAsset returned
        // The version must not be written at the start, or a download broken off halfway would
        // count as finished at the next check.
        Assert.Equal(0, Stored("herobundle"));

        Assert.True(_host.PumpUntil(() => Stored("herobundle") == 4, 10));
        // The address is CDN_URL, then the platform folder, then the bundle name; the exact list
        // also proves there was a single request.
        Assert.Equal(["http://127.0.0.1:9/storage/Android/herobundle"], http.Urls);
        Assert.Equal(1f, reports[^1]);
        Assert.Equal(4, Stored("herobundle"));
        Assert.True(_res.bundleDict.ContainsKey("herobundle"));
        Assert.NotNull(_res.GetHeroModel(1));
        Assert.False(_res.IsNeedDownload());
        Assert.True(AssetBundleCache.Current.IsCached("herobundle", 4));
    }

    [Fact]
    public void A_bundle_already_in_the_cache_is_not_fetched_again()
    {
        var http = ResTestSupport.ServeBuiltBundles(_host);
        _res.SetBundleVersions(new JsonObject { ["itembundle"] = 2 });
        _res.DownloadAsset("itembundle", null);
        Assert.True(_host.PumpUntil(() => Stored("itembundle") == 2, 10));

        // The stored version is already 2 by now and cannot signal the second load, so the wait
        // below watches bundleDict, which this reset has to empty.
        _res.ResetData();
        _res.DownloadAsset("itembundle", null);
        Assert.True(_host.PumpUntil(() => _res.bundleDict.ContainsKey("itembundle"), 10));
        // The same fake recorded both rounds, so one address means the second load made no
        // request.
        Assert.Single(http.Urls);
    }

    public static TheoryData<string> Failures => new() { "unreachable", "missing", "cut-short" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_reports_the_error_and_keeps_the_old_version(string kind)
    {
        var whole = File.ReadAllBytes(ResTestSupport.BundleFile("effectbundle"));
        // The last case answers 200 OK with only the first half of the bundle, so the status code
        // cannot reveal the failure; the content itself has to be rejected.
        var http = new FakeHttp(_ => kind switch
        {
            "unreachable" => throw new HttpRequestException("Connection refused"),
            "missing" => new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) },
            _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(whole[..(whole.Length / 2)]) },
        });
        _host.Platform.Http = new HttpService(_host.MainThread, http);
        // An old version of 1 differs both from the server's 2 and from the default 0, so the test
        // can tell "kept" from "overwritten" and from "erased".
        _host.Platform.Prefs.SetInt(StaticSet.KEY_ASSETBUNDLE_VERSION + "effectbundle", 1);
        _res.SetBundleVersions(new JsonObject { ["effectbundle"] = 2 });
        var reports = new List<float>();

        _res.DownloadAsset("effectbundle", reports.Add);
        // A failed download stores nothing to wait for, so the log line serves as the signal.
        Assert.True(_host.PumpUntil(() => _host.Log.Lines.Any(l => l.Contains("Download Error")), 10));
        // Extra steps give a wrongly recorded version or bundle time to show before the checks.
        _host.Step(3);

        Assert.Equal(1, Stored("effectbundle"));
        Assert.False(_res.bundleDict.ContainsKey("effectbundle"));
        Assert.False(AssetBundleCache.Current.IsCached("effectbundle", 2));
        Assert.True(_res.IsNeedDownload());
        // Progress ends at 1 on failure too, so a caller waiting for it is released but must not
        // read it as success.
        Assert.Equal(1f, reports[^1]);
    }

    [Fact]
    public void A_bundle_the_server_does_not_list_is_reported_not_a_crash()
    {
        var http = ResTestSupport.ServeBuiltBundles(_host);
        _res.SetBundleVersions(new JsonObject { ["herobundle"] = 1 });

        _res.DownloadAsset("monsterbundle100", null);
        _host.Step(3);

        Assert.Contains(_host.Log.Lines, l => l.Contains("Download Error") && l.Contains("monsterbundle100"));
        // The name is checked against the version list before any request is made.
        Assert.Empty(http.Urls);
        Assert.Equal(0, Stored("monsterbundle100"));
    }

    [Fact]
    public void Versions_that_are_not_whole_numbers_are_skipped()
    {
        // Text and fractions are left out entry by entry, so one bad value does not discard the
        // good one beside it.
        _res.SetBundleVersions(JsonNode.Parse("""{"herobundle": 3, "itembundle": "x", "effectbundle": 1.5}""")!.AsObject());
        Assert.Equal(["herobundle"], _res.bundleVerDict.Keys);
    }

    /// <summary>
    /// A stored -1 means that no preference is written. In the last case the first bundle matches
    /// at 1, but the second reads as 0, which is below 5, so a download is needed. A stored 4
    /// against the server's 3 needs none.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], false)]
    [InlineData(new[] { 3 }, new[] { 3 }, false)]
    [InlineData(new[] { 3 }, new[] { 4 }, false)]
    [InlineData(new[] { 3 }, new[] { 2 }, true)]
    [InlineData(new[] { 1, 5 }, new[] { 1, -1 }, true)]
    public void A_download_is_needed_when_some_stored_version_is_below_the_servers(int[] server, int[] stored, bool needed)
    {
        var list = new JsonObject();
        for (var i = 0; i < server.Length; i++)
        {
            // Both arrays pair with BundleNames by position, so the names themselves do not matter
            // here.
            list[VQ_Res.BundleNames[i]] = server[i];
            if (stored[i] >= 0) _host.Platform.Prefs.SetInt(StaticSet.KEY_ASSETBUNDLE_VERSION + VQ_Res.BundleNames[i], stored[i]);
        }
        _res.SetBundleVersions(list);
        Assert.Equal(needed, _res.IsNeedDownload());
    }
}

/// <summary>When a finished bundle's version is written down, and when there is nothing new to write.</summary>
public sealed class BundleVersionRecordTests : IDisposable
{
    /// <summary>
    /// Handed to the host in place of its own store, so that every save made during a test is
    /// counted.
    /// </summary>
    private readonly Game.Tests.Main.CountingPrefs _prefs = new();
    private readonly HeadlessHost _host;
    private readonly VQ_Res _res;

    public BundleVersionRecordTests()
    {
        _host = new HeadlessHost(null, _prefs);
        _res = ResTestSupport.MakeRes(withBundles: false);
        VQ_Res.CDN_URL = "http://127.0.0.1:9/storage";
        ResTestSupport.ServeBuiltBundles(_host);
    }

    public void Dispose() => _host.Dispose();

    private const string Key = StaticSet.KEY_ASSETBUNDLE_VERSION + "herobundle";

    /// <summary>
    /// The test is for a difference, not for an older version: a recorded 5 against the server's 3
    /// is replaced by 3 and costs one save.
    /// </summary>
    [Theory]
    [InlineData(3, false)] // the version already recorded: nothing to write
    [InlineData(2, true)]  // an older one: the new version is recorded and saved
    [InlineData(5, true)]  // a higher one: the server's version is recorded
    [InlineData(null, true)] // never recorded
    public void A_finished_bundle_saves_the_preferences_only_when_its_recorded_version_changes(int? recorded, bool saved)
    {
        // Setting the value does not count as a save; otherwise the case that expects 0 saves
        // could not pass.
        if (recorded is { } r) _prefs.SetInt(Key, r);
        _res.SetBundleVersions(new JsonObject { ["herobundle"] = 3 });
        var calledBack = 0;
        // Progress is also reported before the end, so only a report of 1 or more ends the wait.
        _res.DownloadAsset("herobundle", p => { if (p >= 1f) calledBack++; });
        Assert.True(_host.PumpUntil(() => calledBack > 0, 10));
        // A second, needless save could come after the final report, so the count is read a few
        // steps later.
        _host.Step(3);

        Assert.Equal(3, _prefs.GetInt(Key));
        Assert.Equal(saved ? 1 : 0, _prefs.Saves);
    }

    [Fact]
    public void A_returning_player_s_cached_bundle_is_not_written_down_again()
    {
        _res.SetBundleVersions(new JsonObject { ["herobundle"] = 3 });
        _res.DownloadAsset("herobundle", null);
        Assert.True(_host.PumpUntil(() => _prefs.GetInt(Key) == 3, 10));
        _host.Step(3);
        Assert.Equal(1, _prefs.Saves);

        // The next start-up: the bundle comes from the cache at the recorded version.
        _res.ResetData();
        // Drops the loaded bundles as a restart would, but leaves the cached copy in place, as
        // IsCached confirms at the end.
        AssetBundleCache.Current.UnloadAll();
        _res.DownloadAsset("herobundle", null);
        Assert.True(_host.PumpUntil(() => _res.bundleDict.ContainsKey("herobundle"), 10));
        _host.Step(3);
        Assert.Equal(1, _prefs.Saves);
        Assert.True(AssetBundleCache.Current.IsCached("herobundle", 3));
    }
}
