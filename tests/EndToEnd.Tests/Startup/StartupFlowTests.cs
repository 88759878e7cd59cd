/*
 * Runs the start-up against a development server, from the region choice through version check,
 * bundle download, login and table loading to the main screen. Each test has its own
 * StartupSession, which holds the server, the client's folder and preferences and a record of the
 * commands. Launch starts the client, and a second Launch in the same session acts as the next run
 * with what the first one stored. Tests prepare preferences or files before a launch, or change
 * server files between two commands through AfterCommand. They then pump until a screen or dialog
 * appears and check the command order, the step reached and what was saved.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace EndToEnd.Tests.Startup;

/// <summary>
/// The start-up from the first screen to the main screen on the headless host against the development
/// server, by pressing the screens' own buttons: a new player, a returning one, and the ways it stops.
/// </summary>
public class StartupFlowTests
{
    /// <summary>
    /// The commands that belong to the start-up. Requests such as the main screen's own are left
    /// out, so that exact sequences can be compared however far that screen has got.
    /// </summary>
    private static readonly string[] StartupCommands = ["cav", "lgn", "gcv", "gcd", "gaud", "sapf", "spc", "snn", "ar"];

    /// <summary>
    /// Keeps the order and the repeats, so a command sent twice shows up twice in the compared
    /// lists.
    /// </summary>
    private static List<string> StartupSent(StartupSession s) => s.Commands.Where(StartupCommands.Contains).ToList();

    [Fact]
    public async Task A_new_player_walks_every_screen_to_the_main_screen_with_the_state_loaded()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();

        // Nothing is sent before a region is chosen.
        s.UntilTop(UIName.ServerSelectLayer);
        // Thirty more frames give a request sent too early the chance to show up in the record.
        s.Host.Step(30);
        Assert.Empty(s.Commands);
        Assert.Equal(UIName.ServerSelectLayer, s.Top);

        var captions = new List<string>();
        // Notes a caption when it differs from the last one noted, so a text that stays for many
        // frames is listed once. Empty texts and frames without a start-up screen are passed over.
        void Record()
        {
            var text = s.Init?.gageText?.Text;
            if (!string.IsNullOrEmpty(text) && (captions.Count == 0 || captions[^1] != text)) captions.Add(text);
        }
        // The probe sits on the start-up screen's own object and so runs with that screen, frame
        // by frame.
        s.Init!.GameObject.AddComponent(new FrameProbe(Record));

        s.PlayNewPlayer(region: 1);

        var d = s.Data;
        Assert.NotNull(s.Layers.csMainLayer);
        Assert.Null(s.Layers.GetLayer(UIName.InitLayer));
        Assert.Equal("Guardian7", d.Nickname);

        // configuration, owned things
        Assert.All(new System.Collections.ICollection[]
        {
            d.cfgHeros, d.cfgMonsters, d.cfgBossNos, d.cfgOptions, d.cfgItems, d.cfgSkills, d.cfgAchieves, d.cfgQuests,
            d.cfgRewardItems, d.cfgShopProds, d.cfgRunes, d.cfgGuildMarks, d.cfgPatSkills,
        }, m => Assert.NotEmpty(m));
        var hero = Assert.Single(d.heroes).Value;
        Assert.NotNull(hero.csUnitSkill.heroSkill1);
        Assert.NotNull(hero.csUnitSkill.heroSkill2);
        Assert.Equal(3, d.csGod!.skills!.Count);
        Assert.Equal(UnitType.God, d.csGod.unitType);
        Assert.Contains(10001, d.monsterSkills.Keys);
        Assert.True(d.goalWave < 9999, "the login carries the goal wave");
        Assert.Equal(0, d.IsPushNight);
        Assert.Equal(1, d.IsPush);

        // what is kept for the next run
        var p = s.Prefs;
        // The region given as 1 is stored as 2, one above its index. The tests that preset 1 in
        // this preference start with the first region already chosen.
        Assert.Equal(2, p.GetInt(StaticSet.KEY_SERVER_RESION));
        Assert.True(p.GetInt(StaticSet.KEY_USER_NO) > 0);
        Assert.Equal(d.userToken, p.GetString(StaticSet.KEY_USER_TOKEN));
        // Without the development switch the desktop signs in with its local account before the login.
        if (!StaticSet.IS_DEV) Assert.StartsWith("local-", p.GetString(StaticSet.KEY_USER_ID));
        // Each table has a stored version after the first run, matching the 13 table requests
        // counted further down.
        Assert.Equal(13, ConfigTables.TableNames.Count(t => p.GetInt(t, 0) > 0));
        Assert.Equal(10, VQ_Res.BundleNames.Count(b => p.GetInt(StaticSet.KEY_ASSETBUNDLE_VERSION + b, 0) > 0));
        var cache = ConfigCache.InFolder(s.ClientDir);
        foreach (var t in ConfigTables.TableNames)
        {
            var name = cache.GetFileName(t);
            // The cache name is used as a plain file name: a slash in it would point into a
            // subfolder.
            Assert.DoesNotContain('/', name);
            Assert.DoesNotContain('=', name);
            Assert.True(File.Exists(Path.Combine(s.ClientDir, name)), t);
        }

        // the step events in the chosen region's form, the gauge only forwards, no settings upload for a new name
        Assert.Equal(["CHK_APP_VERSION_ASIA", "LOAD_ASSET_BUNDLE_ASIA", "PLATFORM_LOGIN_ASIA", "END_INIT_LAYER_ASIA"], s.Events);
        // Step 7 reads the cache within one frame, so 2 / 4 is on screen for no frame of its own.
        var loading = captions.Where(c => c.StartsWith("DATA LOADING", StringComparison.Ordinal)).ToList();
        Assert.Equal(["DATA LOADING  1 / 4", "DATA LOADING  3 / 4", "DATA LOADING  4 / 4"], loading);
        // From the first loading caption on, no download caption may come back, which shows that
        // the gauge does not return to an earlier stage.
        var firstLoading = captions.IndexOf(loading[0]);
        Assert.All(captions.Skip(firstLoading), c => Assert.StartsWith("DATA LOADING", c));
        Assert.Contains("DATA CHECK (11 / 11)  100%", captions);
        var sent = StartupSent(s);
        Assert.DoesNotContain("sapf", sent);
        // A new player sends spc between the login and the version list. A returning player's
        // sequence goes from lgn straight to gcv.
        Assert.Equal(["cav", "lgn", "spc", "gcv"], sent.Take(4));
        // With an empty cache each of the 13 tables is requested once.
        Assert.Equal(13, sent.Count(c => c == "gcd"));
        Assert.Null(s.Dialog);
    }

    [Fact]
    public async Task The_start_up_against_a_server_on_a_random_port_fetches_its_bundles_there_and_reaches_the_main_screen()
    {
        // The session's server listens on a port picked at start (port 0), never the default one.
        await using var s = await StartupSession.StartAsync();
        // This is the premise of the test: if the port were the default one, a bundle address
        // fixed to that port would pass unnoticed.
        Assert.NotEqual(DevServer.Program.DefaultPort, new Uri(s.Server.BaseUrl).Port);
        s.LaunchGivenOnlyTheServerAddress();

        s.PlayNewPlayer();

        Assert.NotNull(s.Layers.csMainLayer);
        // The bundle address in use must be the one of this session's server, although the launch
        // was given only the server's address.
        Assert.Equal(s.Server.BundleBaseUrl, VQ_Res.CDN_URL);
        Assert.All(VQ_Res.BundleNames, name => Assert.True(VQ_Res.Instance!.bundleDict.ContainsKey(name), name));
    }

    [Fact]
    public async Task A_returning_player_goes_straight_in_and_sends_the_settings_once()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();
        s.PlayNewPlayer();
        var userNo = s.Data.userNo;

        // The second launch finds the account, tables and bundles stored by the first, which makes
        // this player a returning one.
        s.Launch();
        var last = "";
        s.Until(() =>
        {
            // The caption is noted while pumping, because the start-up screen is gone once the
            // main screen is on top.
            if (s.Init?.gageText?.Text is { } t && t.StartsWith("DATA CHECK", StringComparison.Ordinal)) last = t;
            return s.Top == UIName.MainLayer;
        }, "the main screen");
        // every bundle comes from the cache, and the gauge still counts to the end
        Assert.Equal("DATA CHECK (11 / 11)  100%", last);
        // No gcd appears, since the stored table versions are current. The settings go up once, as
        // sapf at the end, and the third run's list lacks it.
        Assert.Equal(["cav", "lgn", "gcv", "gaud", "gaud", "sapf"], StartupSent(s));
        Assert.Equal(userNo, s.Data.userNo);
        Assert.Equal("Guardian7", s.Data.Nickname);
        Assert.Equal(1, s.Data.PrefInfo.isGet);
        Assert.Equal(["CHK_APP_VERSION_KOREA", "LOAD_ASSET_BUNDLE_KOREA", "PLATFORM_LOGIN_KOREA", "END_INIT_LAYER_KOREA"], s.Events);

        // the server now holds the settings: the next run sends nothing more
        s.Launch();
        s.UntilTop(UIName.MainLayer);
        Assert.Equal(["cav", "lgn", "gcv", "gaud", "gaud"], StartupSent(s));
        Assert.NotEmpty(s.Data.cfgHeros);
        Assert.Single(s.Data.heroes);
    }

    [Fact]
    public async Task Two_outdated_tables_are_fetched_by_their_places_in_the_list()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();
        s.PlayNewPlayer();
        // The names are taken in the order of the server's own version list, because the client
        // asks for a table by its place in that list.
        var names = s.Answered.Where(a => a.Command == "gcv").Select(a => a.Res["verInfo"]!.AsArray()).Single()
            .Select(v => (string)v!["t_name"]!).ToList();
        // Places 1 and 4 are chosen so that a wrong count shows: numbering just the outdated
        // tables would give 0 and 1 and so fetch other ones.
        s.Prefs.SetInt(names[1], 0);
        // a stored version above the listed one counts as current
        s.Prefs.SetInt(names[4], 0);
        s.Prefs.SetInt(names[7], 9999);

        s.Launch();
        s.UntilTop(UIName.MainLayer);
        var fetched = s.Answered.Where(a => a.Command == "gcd").Select(a => (string)a.Res["tName"]!).ToList();
        // Exactly these two are fetched, in list order. The table at place 7 is not, and its
        // stored 9999 is left as it was.
        Assert.Equal([names[1], names[4]], fetched);
        Assert.Equal(9999, s.Prefs.GetInt(names[7]));
    }

    [Fact]
    public async Task A_damaged_cache_file_is_fetched_again_once_and_the_start_up_goes_on()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();
        s.PlayNewPlayer();
        // The file is located with the same naming the client uses, so the damage hits the hero
        // table's cache.
        var file = Path.Combine(s.ClientDir, ConfigCache.InFolder(s.ClientDir).GetFileName(ConfigTables.CFG_HERO));
        // The stored version still counts as current, so the damage comes to light when the file
        // is read and not in the version comparison.
        File.WriteAllText(file, "not a cache file");

        s.Launch();
        s.UntilTop(UIName.MainLayer);
        // One request, for the damaged table alone: the other tables still come from the cache.
        Assert.Equal([ConfigTables.CFG_HERO], s.Answered.Where(a => a.Command == "gcd").Select(a => (string)a.Res["tName"]!));
        Assert.NotEmpty(s.Data.cfgHeros);
        Assert.Single(s.Data.heroes);
        Assert.True(s.Prefs.GetInt(ConfigTables.CFG_HERO) > 0);
    }

    [Fact]
    public async Task A_table_whose_rows_cannot_be_read_is_fetched_once_more_then_reported_without_a_loop()
    {
        await using var s = await StartupSession.StartAsync();
        // two rows with one number: the table never loads
        File.WriteAllText(Path.Combine(s.TablesDir, "CFG_GUILD_MARK.json"), """{"cfgData":[{"no":1},{"no":1}]}""");
        s.LaunchToTables();
        s.Until(() => s.Dialog is not null, "the cache alert");
        Assert.Equal(VQ_Lang.GetText("uiCommonCacheSaveFail"), s.Dialog!.Value.Msg);
        s.Host.Step(30);
        // Thirteen tables and one repeat for the unreadable one make 14. The frames run before
        // this count would reveal a loop of further requests.
        Assert.Equal(14, s.Commands.Count(c => c == "gcd"));
        // The start-up stays at the loading step and does not go on to gaud, which the later part
        // of a normal run sends.
        Assert.Equal(InitLayer.InitStep.LoadCfgData, s.Init!.initStep);
        Assert.DoesNotContain("gaud", s.Commands);
    }

    [Fact]
    public async Task An_outdated_application_is_sent_to_the_store()
    {
        await using var s = await StartupSession.StartAsync(requiredVersion: "9.0.0");
        // With the region already stored, the region screen is skipped and the version check comes
        // first.
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        s.Until(() => s.Dialog is not null, "the update alert");
        Assert.Equal((-2, VQ_Lang.GetText("uiServerMsg4")), s.Dialog);
        s.Host.Step(30);
        // After the refusal the version check stays the only request, even with thirty more
        // frames.
        Assert.Equal(["cav"], s.Commands);
        Assert.Equal("9.0.0", s.Prefs.GetString("reqVer"));
    }

    [Fact]
    public async Task A_refused_login_stops_at_the_login_with_the_alert()
    {
        await using var s = await StartupSession.StartAsync();
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        // A stored number and token that the server does not know make the login fail for what
        // looks like a returning player.
        s.Prefs.SetInt(StaticSet.KEY_USER_NO, 4242);
        s.Prefs.SetString(StaticSet.KEY_USER_TOKEN, "no-such-token");
        s.Launch();
        // Accepts the question about the download, which comes before the login.
        s.ConfirmDialog();
        s.Until(() => s.Dialog is not null && s.Commands.Contains("lgn"), "the login alert");
        Assert.True(s.Dialog!.Value.Res < 0);
        s.Host.Step(30);
        // With the development switch the sign-in step sends the login itself and stays the step last started.
        var direct = InitLayer.ChooseLoginRoute(StaticSet.IS_DEV, PlatformKind.Desktop, "", StaticSet.APP_VERSION) == InitLayer.LoginRoute.Direct;
        // The expected step depends on the development switch, so the test asks the client's own
        // route choice and does not assume one.
        Assert.Equal(direct ? InitLayer.InitStep.PlatformLogin : InitLayer.InitStep.GameLogin, s.Init!.initStep);
        Assert.DoesNotContain("gcv", s.Commands);
    }

    [Fact]
    public async Task A_table_reply_for_another_table_asks_for_a_reinstall_and_stores_no_version()
    {
        await using var s = await StartupSession.StartAsync();
        // The list changes between the version list and the first table: the server answers for another table.
        s.AfterCommand = code =>
        {
            // Tables are requested by place, so a new file that sorts ahead of CFG_ACHIEVE shifts
            // the list: the first place now gives AAA_EXTRA while the client expects CFG_ACHIEVE.
            if (code == "gcv") File.WriteAllText(Path.Combine(s.TablesDir, "AAA_EXTRA.json"), """{"cfgData":[{"no":1}]}""");
        };
        s.LaunchToTables();
        s.Until(() => s.Dialog is not null, "the reinstall alert");
        Assert.Equal((InitLayer.ReinstallCode, InitLayer.ReinstallText), s.Dialog);
        // The version must stay unstored, otherwise the next run would take a table it never
        // received for a current one.
        Assert.Equal(0, s.Prefs.GetInt(ConfigTables.CFG_ACHIEVE, 0));
        Assert.Single(s.Commands, c => c == "gcd");
    }

    [SkippableFact]
    public async Task A_cache_file_that_cannot_be_written_keeps_its_version_unstored()
    {
        await using var s = await StartupSession.StartAsync();
        // Nothing has been launched yet, so the client's folder is created here before something
        // is put into it.
        Directory.CreateDirectory(s.ClientDir);
        // A folder that may not be moved (immutable) stands where the first table's cache goes, so the write fails.
        var inTheWay = Path.Combine(s.ClientDir, ConfigCache.InFolder(s.ClientDir).GetFileName(ConfigTables.CFG_ACHIEVE));
        Directory.CreateDirectory(inTheWay);
        // Without the attribute the client could move the folder aside, as the next test shows,
        // and the write would succeed. The test is then skipped and not failed.
        Skip.IfNot(SetImmutable(inTheWay, true), "no immutable attribute on this file system or for this user");
        try
        {
            s.LaunchToTables();
            s.Until(() => s.Dialog is not null, "the cache alert");
            Assert.Equal(VQ_Lang.GetText("uiCommonCacheSaveFail"), s.Dialog!.Value.Msg);
            s.Host.Step(30);
            // The version follows a successful write. With 0 still stored, the next run asks for
            // the table again.
            Assert.Equal(0, s.Prefs.GetInt(ConfigTables.CFG_ACHIEVE, 0));
            Assert.Equal(InitLayer.InitStep.GetCfgVer, s.Init!.initStep);
            Assert.Single(s.Commands, c => c == "gcd");
        }
        finally { SetImmutable(inTheWay, false); }
    }

    [Fact]
    public async Task A_folder_where_a_cache_file_belongs_is_moved_aside_and_the_table_cached()
    {
        await using var s = await StartupSession.StartAsync();
        Directory.CreateDirectory(s.ClientDir);
        var inTheWay = Path.Combine(s.ClientDir, ConfigCache.InFolder(s.ClientDir).GetFileName(ConfigTables.CFG_ACHIEVE));
        // The subfolder lets the test see later that the folder was moved with its contents and
        // not deleted.
        Directory.CreateDirectory(Path.Combine(inTheWay, "kept"));
        s.LaunchToTables();
        // A stored version shows that the table's cache file was written, so the checks on the
        // disk can follow.
        s.Until(() => s.Prefs.GetInt(ConfigTables.CFG_ACHIEVE, 0) != 0, "the first table's version");
        Assert.Null(s.Dialog);
        Assert.True(File.Exists(inTheWay));
        // The folder now stands beside the cache file under its old name with ".folder" added.
        Assert.True(Directory.Exists(Path.Combine(inTheWay + ".folder", "kept")));
    }

    /// <summary>Sets or clears the immutable attribute; false where that cannot be done here.</summary>
    private static bool SetImmutable(string path, bool on)
    {
        // The attribute is set with chattr, which is a Linux tool, so other systems report false
        // and the calling test is skipped.
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path])
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            p.WaitForExit();
            // A nonzero exit code means the attribute was not changed, for example for lack of
            // rights or support in the file system.
            if (p.ExitCode != 0) return false;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        // Clearing needs no trial move; the check below matters when the attribute was just set.
        if (!on) return true;
        // Only a folder that truly cannot be moved makes the test mean something.
        try
        {
            // The folder is moved and moved back as a trial. If that works, the attribute gives no
            // protection and the answer is false; an exception from the move is the wanted outcome
            // and gives true.
            Directory.Move(path, path + ".probe");
            Directory.Move(path + ".probe", path);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    [Fact]
    public async Task A_missing_bundle_stops_the_download_with_its_alert()
    {
        await using var s = await StartupSession.StartAsync();
        s.AfterCommand = code =>
        {
            // The bundle disappears right after the version reply, so the client has been let in
            // by the server and then finds the file missing during the download.
            if (code == "cav") File.Delete(Path.Combine(s.BundlesDir, "monsterbundle300"));
        };
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        s.ConfirmDialog();
        s.Until(() => s.Dialog is { Msg: "Download Error" }, "the download alert");
        s.Host.Step(30);
        Assert.Equal(InitLayer.InitStep.LoadAssetBundle, s.Init!.initStep);
        Assert.Equal(4, s.Init.downloadStep);
        // No version is stored for the missing bundle, so a later start would try to download it
        // again.
        Assert.Equal(0, s.Prefs.GetInt(StaticSet.KEY_ASSETBUNDLE_VERSION + "monsterbundle300", 0));
        Assert.DoesNotContain("lgn", s.Commands);
        // One alert, whose OK closes the game: the stopped start-up needs a new start.
        var alert = Assert.Single(s.Host.Scene.FindObjectsOfType<AlertLayer>());
        alert.OnClickConfirmBtn();
        Assert.True(s.Host.IsQuitting);
    }

    [Fact]
    public async Task A_throttled_download_moves_the_gauge_through_every_bundle()
    {
        // The low rate stretches each download over many frames, so that values between start and
        // end can be seen. The wait below is given 60 seconds for the same reason.
        await using var s = await StartupSession.StartAsync(bundleRate: 4000);
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        var captions = new List<string>();
        s.ConfirmDialog();
        s.Until(() =>
        {
            var text = s.Init?.gageText?.Text ?? "";
            if (text.StartsWith("DATA CHECK", StringComparison.Ordinal) && (captions.Count == 0 || captions[^1] != text)) captions.Add(text);
            return s.Top == UIName.PolicyLayer;
        }, "the consent screen", 60);
        Assert.Equal("DATA CHECK (11 / 11)  100%", captions[^1]);
        // every bundle shows its own progress, at least three distinct values each
        for (var k = 2; k <= 11; k++)
        {
            var prefix = "DATA CHECK (" + k.ToString(CultureInfo.InvariantCulture) + " / 11)";
            Assert.True(captions.Count(c => c.StartsWith(prefix, StringComparison.Ordinal)) >= 3, prefix + ": " + string.Join(" | ", captions));
        }
    }

    [Fact]
    public async Task A_deleted_account_starts_over_and_a_waiting_one_can_return()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();
        s.PlayNewPlayer();
        // the main screen's first start opens the tutorial and the day's boards over itself
        s.UntilTop(UIName.NoticeLayer);
        // Number and token are read now because deleting the account erases them from the
        // preferences; they are put back later to act as the same device.
        var userNo = s.Prefs.GetInt(StaticSet.KEY_USER_NO);
        var token = s.Prefs.GetString(StaticSet.KEY_USER_TOKEN);

        s.Layers.PushLayer(UIName.AccountDropLayer);
        // The main screen's first requests may still hold the busy overlay, which takes every press.
        s.Until(() => VQ_Layer.Instance!.loadingLayer is not { ActiveSelf: true }, "the busy overlay to clear");
        s.Press("dropBtn");
        s.Until(() => s.Dialog is not null, "the deletion alert");
        Assert.Equal(-11, s.Dialog!.Value.Res);
        // The erasing has already happened while the alert is open, before its button is pressed.
        Assert.Equal(0, s.Prefs.GetInt(StaticSet.KEY_USER_NO, 0));
        s.Press("btnAlertConfirm");
        // the reload starts over as on a fresh install
        s.UntilTop(UIName.ServerSelectLayer);

        // The same device comes back with the account's identity: the login opens the return screen.
        s.Prefs.SetInt(StaticSet.KEY_USER_NO, userNo);
        s.Prefs.SetString(StaticSet.KEY_USER_TOKEN, token);
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        s.ConfirmDialog();
        s.UntilTop(UIName.AccountReturnLayer);
        var desc = s.Host.FindObject("descText")!.GetComponent<Engine.Ui.Label>()!.Text;
        // a week of waiting, shown as hours, minutes and seconds
        Assert.Matches("16[78]:[0-5][0-9]:[0-5][0-9]", desc);

        // Clearing the record makes the return request the first entry, so the sequence checked
        // below starts at ar.
        s.Answered.Clear();
        // The reference is kept because the session's start-up screen is gone once the main screen
        // is up, and its download step is read after that.
        var init = s.Init!;
        s.Press("returnBtn");
        var dialogSeen = false;
        s.Until(() =>
        {
            // The result is collected over all polls, so a dialog that opened and closed again on
            // the way is still noticed.
            dialogSeen |= s.Dialog is not null;
            return s.Top == UIName.MainLayer;
        }, "the main screen");
        // The same start-up screen runs again from the version check, without the download or its question.
        Assert.False(dialogSeen);
        var sent = StartupSent(s);
        Assert.Equal(["ar", "cav", "lgn", "gcv"], sent.Take(4));
        Assert.Equal(["gaud", "gaud", "sapf"], sent.TakeLast(3));
        // The download step still stands at its end, which fits a second pass that skipped the
        // download.
        Assert.Equal(InitLayer.maxDownloadStep, init.downloadStep);
        Assert.Equal(userNo, s.Data.userNo);
    }

    [Fact]
    public async Task A_waiting_account_found_by_its_sign_in_id_alone_can_return()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();
        s.PlayNewPlayer();
        s.UntilTop(UIName.NoticeLayer);
        var userNo = s.Prefs.GetInt(StaticSet.KEY_USER_NO);
        s.Layers.PushLayer(UIName.AccountDropLayer);
        s.Until(() => VQ_Layer.Instance!.loadingLayer is not { ActiveSelf: true }, "the busy overlay to clear");
        s.Press("dropBtn");
        s.Until(() => s.Dialog is not null, "the deletion alert");
        s.Press("btnAlertConfirm");
        s.UntilTop(UIName.ServerSelectLayer);

        // The preferences were erased: the device keeps only its sign-in account, which finds the player.
        Assert.Equal(0, s.Prefs.GetInt(StaticSet.KEY_USER_NO, 0));
        // The count before the return is kept to show at the end that the old account came back
        // and no new player was created.
        long players = Players(s);
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        s.ConfirmDialog();
        s.UntilTop(UIName.AccountReturnLayer);
        s.Answered.Clear();
        s.Press("returnBtn");
        s.Until(() => s.Top == UIName.MainLayer, "the main screen");
        // The first answer must be to the return request, with result 0 for success.
        Assert.Equal(("ar", 0), (s.Answered.First().Command, (int)s.Answered.First().Res["rs"]!));
        Assert.Equal(userNo, s.Data.userNo);
        Assert.Equal(players, Players(s));
    }

    /// <summary>
    /// Counts the rows through a connection of its own, opened on the session's store and closed on
    /// return, so it can be called while the client is running.
    /// </summary>
    private static long Players(StartupSession s)
    {
        using var db = s.Server.Store.Open();
        return DevServer.Sql.Scalar(db, null, "SELECT COUNT(*) FROM users");
    }

    [Fact]
    public async Task A_device_without_a_push_service_logs_its_absence_as_information_not_as_an_error()
    {
        await using var s = await StartupSession.StartAsync();
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        // Confirms the premise that this host has no push service, without which the log checks
        // below would say nothing.
        Assert.IsType<Engine.Platform.UnavailablePushMessaging>(s.Host.Platform.Push);
        s.UntilTop(UIName.InitLayer);
        s.Until(() => s.Host.Log.Lines.Any(l => l.Contains("Push messaging", StringComparison.Ordinal)), "the push check");
        var entry = s.Host.Log.Entries.Single(e => e.Text.Contains("Push messaging", StringComparison.Ordinal));
        Assert.Equal(Engine.LogLevel.Info, entry.Level);
        // The search ignores case, so an error line about push messaging is found however it is
        // spelled.
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == Engine.LogLevel.Error && e.Text.Contains("push", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task The_push_token_is_never_written_to_the_log()
    {
        await using var s = await StartupSession.StartAsync();
        s.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        s.Launch();
        var push = new TokenPush();
        s.Host.Platform.Push = push;
        // The start-up screen is created on the first frame and checks the service when it starts.
        s.UntilTop(UIName.InitLayer);
        s.Until(() => push.Checked, "the push check");
        s.Host.Step(2);
        // The token and a message sender are delivered after the screen has checked the service,
        // when its handlers can receive them.
        push.Deliver("SECRET-TOKEN-4711", "sender-a");
        Assert.DoesNotContain(s.Host.Log.Lines, l => l.Contains("SECRET-TOKEN-4711", StringComparison.Ordinal));
        // These lines prove that both events were handled, so the token's absence above is not due
        // to nothing having been logged.
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("Received Registration Token", StringComparison.Ordinal));
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("sender-a", StringComparison.Ordinal));
    }

    /// <summary>
    /// A push service that reports itself available and lets the test choose the moment at which a
    /// token and a message arrive.
    /// </summary>
    private sealed class TokenPush : IPushMessaging
    {
        public bool Checked;
        public event Action<string>? TokenReceived;
        public event Action<string>? MessageReceived;

        public void CheckAvailability(Action<PushAvailability> onMainThread)
        {
            Checked = true;
            // The answer is given within the call itself and not in a later frame, so Checked and
            // the reported availability change together.
            onMainThread(new PushAvailability(true, "Available"));
        }

        public void Deliver(string token, string sender)
        {
            // Without a subscriber the events do nothing, so a delivery made too early would be
            // lost without an error.
            TokenReceived?.Invoke(token);
            MessageReceived?.Invoke(sender);
        }
    }

    /// <summary>Calls an action every frame (tests record what a screen showed, frame by frame).</summary>
    private sealed class FrameProbe(Action each) : Engine.Behaviour
    {
        protected override void Update() => each();
    }
}
