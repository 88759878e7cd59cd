/*
 * Runs the start-up sequence from the region check through version check, login, configuration
 * tables and user data to the story, nickname and consent screens. Preferences are set first, then
 * Start builds the scene, and each test hands replies directly to the start-up screen or presses
 * buttons, because the held server answers nothing by itself. Progress is read from initStep, from
 * the top screen and from the aKey of the requests sent. Requests arrive from other threads, so a
 * test must wait with UntilSent before it reads Sent. The preference store belongs to the test
 * instance and starts out empty.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;
using Game.Tests.Net;

namespace Game.Tests.Main;

/// <summary>
/// The start-up screen on a headless game whose requests are held unanswered, so each test feeds the
/// step machine the replies it needs and sees what was sent.
/// </summary>
public sealed class StartupStepTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly TestGame _g;
    private HeldHandler _held => _g.Server;
    private HeadlessHost _host => _g.Host;

    /// <summary>
    /// Creates the game but not its scene, so a test can still fill the preferences that the
    /// start-up reads on entering.
    /// </summary>
    public StartupStepTests() => _g = TestGame.New(_prefs).StandInServer(everyRegion: true);

    public void Dispose() => _g.Dispose();

    private VQ_Layer Layers => VQ_Layer.Instance!;
    private InitLayer Init => InitLayer.Find()!;
    private VQ_Data Data => VQ_Data.Instance!;
    private IReadOnlyList<string> Events => ((RecordingAnalytics)_host.Platform.Analytics).Events;
    /// <summary>
    /// Builds a new list at each call, in order of arrival; it does not follow later requests, so
    /// read it after waiting.
    /// </summary>
    private List<string> Sent => _held.Requests.Select(r => r.Field("aKey")).ToList();

    /// <summary>Runs frames until <paramref name="count"/> requests have reached the held handler (they travel on other threads).</summary>
    private void UntilSent(int count) => Assert.True(_host.PumpUntil(() => _held.Count >= count, 5), "sent only " + string.Join(",", Sent));

    /// <summary>Builds the scene and runs frames until the start-up screen has entered.</summary>
    private void Start() => _g.Scene().Frames(12);

    /// <summary>
    /// Starts with a known region and waits for its version check "cav" to arrive: requests travel on their
    /// own tasks, so a step a test starts before then could reach the server first.
    /// </summary>
    private void StartPastVersionCheck()
    {
        Start();
        UntilSent(1);
        Assert.Equal(["cav"], Sent);
    }

    /// <summary>
    /// Wraps the given members as the server does and adds "rs":0, the success code, unless the
    /// test names its own. Reply("") becomes {"res":{"rs":0}}.
    /// </summary>
    private static JsonObject Reply(string resMembers)
    {
        var res = (JsonObject)JsonNode.Parse("{" + resMembers + "}")!;
        if (!res.ContainsKey("rs")) res["rs"] = 0;
        return new JsonObject { ["res"] = res };
    }

    /// <summary>
    /// A complete login reply except for gold and the two push switches, which tests append after a
    /// comma. The wave (30) is deliberately above the best wave (12).
    /// </summary>
    private const string Login = """
        "un":7,"ut":"tok","nick":"Ann","dia":5,"cur_wave":30,"best_wave":12,"rebirth_point":0,"enchant_point":0,
        "dragon_point":0,"guild_point":0,"inven_slot":40,"attend_day":1,"attend_date":0
        """;

    /// <summary>
    /// Only a player with neither a region nor a user number is asked. A known user number without
    /// a region is given region 1, and a stored region is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, 0)]
    [InlineData(0, true, false, 1)]
    [InlineData(1, false, false, 1)]
    [InlineData(2, true, false, 2)]
    [InlineData(3, false, false, 3)]
    public void The_region_check_asks_only_when_no_region_is_known(int stored, bool hasUserNo, bool asks, int after)
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, stored);
        if (hasUserNo) _prefs.SetInt(StaticSet.KEY_USER_NO, 9);
        Start();
        Assert.Equal(asks, Layers.TopID == UIName.ServerSelectLayer);
        Assert.Equal(after, _prefs.GetInt(StaticSet.KEY_SERVER_RESION));
        // Gives a wrongly started version check a few frames to appear before the list is found
        // empty.
        _host.Step(3);
        if (asks) Assert.Empty(_held.Requests);
        else
        {
            UntilSent(1);
            Assert.Equal(["cav"], Sent);
            Assert.Equal(after, Data.serverResion);
            // Only region 2 reports as ASIA; 1 and 3 both report as KOREA, and exactly one event
            // may have been recorded by now.
            Assert.Equal(after == 2 ? "CHK_APP_VERSION_ASIA" : "CHK_APP_VERSION_KOREA", Assert.Single(Events));
        }
    }

    [Fact]
    public void The_region_screen_starts_nothing_before_a_choice_and_stores_the_chosen_region()
    {
        Start();
        var screen = Layers.TopLayer.GetComponent<ServerSelectLayer>()!;
        Assert.All(screen.chkImg, t => Assert.False(t.ActiveSelf));
        _host.Press("startBtn");
        // Nothing starts, and the player is told what to do.
        Assert.Equal(UIName.AlertLayer, Layers.TopID);
        Assert.Equal(VQ_Lang.GetText("uiServerSelectNone"), Layers.TopLayer.GetComponent<AlertLayer>()!.msgTxt!.Text);
        Assert.Empty(Sent);
        Layers.TopLayer.GetComponent<AlertLayer>()!.OnClickConfirmBtn();
        _host.Step(12);
        Assert.Equal(UIName.ServerSelectLayer, Layers.TopID);
        // Choosing a second region must clear the first mark. The button index counts from 0 and
        // the stored region from 1, so serverBtn1 is stored as 2.
        _host.Press("serverBtn0");
        _host.Press("serverBtn1");
        Assert.Equal([false, true], screen.chkImg.Select(t => t.ActiveSelf));
        _host.Press("startBtn");
        UntilSent(1);
        Assert.Equal(2, _prefs.GetInt(StaticSet.KEY_SERVER_RESION));
        Assert.Equal(["cav"], Sent);
    }

    [Fact]
    public void A_second_press_of_the_region_start_while_the_screen_leaves_changes_nothing()
    {
        Start();
        _host.Press("serverBtn0");
        // Kept in a variable because both calls must reach the same screen, the second one while
        // it is already leaving. Calling the handler directly also avoids depending on whether the
        // button can still be pressed.
        var screen = Layers.TopLayer.GetComponent<ServerSelectLayer>()!;
        screen.OnClickStartBtn();
        screen.OnClickStartBtn();
        _host.Step(12);
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        UntilSent(1);
        _host.Step(3);
        Assert.Equal(["cav"], Sent);
    }

    [Fact]
    public void A_second_account_return_reply_leaves_the_restarted_start_up_alone()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        UntilSent(1);
        Layers.PushLayer(UIName.AccountReturnLayer);
        _host.Step(8);
        // The first reply restarts the start-up, which accounts for the second "cav". The repeated
        // reply must cause neither a third one nor a jump to the main screen.
        NetController.Instance!.OnResAccountReturn(Reply(""));
        NetController.Instance.OnResAccountReturn(Reply(""));
        _host.Step(12);
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        Assert.Null(Layers.csMainLayer);
        UntilSent(2);
        Assert.Equal(["cav", "cav"], Sent);
    }

    /// <summary>
    /// The direct route is for a development build, the editor, or iOS when the review version
    /// equals the app version "1.0.0". Android signs in even with equal versions.
    /// </summary>
    [Theory]
    [InlineData(true, PlatformKind.Desktop, "", InitLayer.LoginRoute.Direct)]
    [InlineData(false, PlatformKind.Editor, "", InitLayer.LoginRoute.Direct)]
    [InlineData(false, PlatformKind.IOS, "1.0.0", InitLayer.LoginRoute.Direct)]
    [InlineData(false, PlatformKind.IOS, "0.9.0", InitLayer.LoginRoute.SignIn)]
    [InlineData(false, PlatformKind.Android, "1.0.0", InitLayer.LoginRoute.SignIn)]
    // Without this the desktop would wait at the sign-in step for ever: it signs in with its local account.
    [InlineData(false, PlatformKind.Desktop, "", InitLayer.LoginRoute.SignIn)]
    public void The_sign_in_step_goes_straight_to_the_login_only_where_it_may(bool isDev, PlatformKind kind, string reviewVer, InitLayer.LoginRoute route) =>
        Assert.Equal(route, InitLayer.ChooseLoginRoute(isDev, kind, reviewVer, "1.0.0"));

    [Fact]
    public void A_cancelled_sign_in_does_nothing_and_a_failed_one_says_why()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        var platform = VQ_Platform.Instance!;
        // A cancelled sign-in is neither an error nor a login: no dialog may open and nothing
        // beyond the version check may be sent.
        platform.OnAuthenticationFinished(SignInResult.Cancel());
        UntilSent(1);
        _host.Step(2);
        Assert.Null(NetFixture.DialogOf(_host));
        Assert.Equal(["cav"], Sent);

        platform.OnAuthenticationFinished(new SignInResult(false, "", "", "", "no account"));
        Assert.Contains("no account", NetFixture.DialogOf(_host)!.Value.Msg);
        NetFixture.CloseDialogOf(_host);

        // Only a successful result stores the account id and sends the login, which carries the
        // same id.
        platform.OnAuthenticationFinished(new SignInResult(true, "acc-1", "id-token", "a@b.c"));
        UntilSent(2);
        Assert.Equal("acc-1", _prefs.GetString(StaticSet.KEY_USER_ID));
        Assert.Equal(["cav", "lgn"], Sent);
        Assert.Equal("acc-1", _held.Requests[1].Field("id"));
        // the e-mail travels enciphered, never as it stands
        Assert.DoesNotContain("a@b.c", _held.Requests[1].Body);
    }

    [Theory]
    [InlineData(0, 2, "KOREA")]
    [InlineData(1, 2, "KOREA")]
    [InlineData(2, 2, "ASIA")]
    [InlineData(3, 7, "KOREA")]
    public void Step_events_take_the_form_of_the_stored_region(int region, int _, string suffix) =>
        Assert.Equal("END_INIT_LAYER_" + suffix, InitLayer.StepEventName("END_INIT_LAYER", region));

    /// <summary>
    /// The step counts from 0 and the caption from 1, so step 4 reads "5 / 11". The percentage
    /// keeps one decimal only when it needs one: 0.456 gives 45.6%, 1 gives 100%.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "DATA CHECK (1 / 11)  0%")]
    [InlineData(1, 0.456f, "DATA CHECK (2 / 11)  45.6%")]
    [InlineData(4, 0.375f, "DATA CHECK (5 / 11)  37.5%")]
    [InlineData(10, 1f, "DATA CHECK (11 / 11)  100%")]
    public void The_download_caption_counts_one_ahead_to_eleven(int downloadStep, float progress, string caption) =>
        Assert.Equal(caption, InitLayer.DownloadCaption(downloadStep, progress));

    /// <summary>
    /// The screen switches world drawing off on entry and must put back the value it found, not
    /// simply switch it on; the false row proves that.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_world_under_the_start_up_screen_is_not_drawn_until_the_screen_closes(bool drawnBefore)
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        _host.DrawWorld = drawnBefore;
        Start();
        Assert.NotNull(InitLayer.Find());
        Assert.False(_host.DrawWorld);
        Layers.PopLayer(true, false);
        _host.Step(3);
        Assert.Null(InitLayer.Find());
        Assert.NotNull(Layers.GetLayer(UIName.MainLayer));
        Assert.Equal(drawnBefore, _host.DrawWorld);
    }

    [Fact]
    public void The_loading_gauge_shows_its_step_as_caption_and_bar()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        Init.UpdateGage(3);
        Assert.Equal("DATA LOADING  3 / 4", Init.gageText!.Text);
        // The bar is a horizontal scale of step over four, here 3 / 4 = 0.75; the other axes stay
        // at 1.
        Assert.Equal(new Vector3(0.75f, 1f, 1f), Init.gageRectTr!.LocalScale);
    }

    [Fact]
    public void A_login_without_gold_takes_the_stored_gold_and_the_best_wave_never_falls_below_the_wave()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        // The amount has 30 digits, more than a 64-bit integer can hold, so it is kept as text and
        // compared as a BigInteger.
        _prefs.SetString(StaticSet.KEY_USER_GOLD, "123456789012345678901234567890");
        Start();
        Init.OnResLogin(Reply(Login + ""","is_push":0,"is_push_n":1,"goal_wave":40"""));
        Assert.Equal(BigInteger.Parse("123456789012345678901234567890", CultureInfo.InvariantCulture), Data.Gold);
        Assert.Equal(30, Data.Wave);
        // The reply says 12 for the best wave but 30 for the current one, so the best is raised to
        // 30.
        Assert.Equal(30, Data.BestWave);
        Assert.Equal(40, Data.goalWave);
        Assert.Equal(7, _prefs.GetInt(StaticSet.KEY_USER_NO));
        Assert.Equal("tok", _prefs.GetString(StaticSet.KEY_USER_TOKEN));
        // Both push switches have been answered, with 0 and 1, so the consent step is passed over
        // and the configuration versions come next.
        Assert.Equal(InitLayer.InitStep.GetCfgVer, Init.initStep);
    }

    /// <summary>
    /// -1 marks a switch that was never answered, and one of the two is enough to ask. Both 0 and 1
    /// are answers, so a refusal does not bring the question back.
    /// </summary>
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(-1, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    public void Consent_is_asked_while_a_push_switch_was_never_answered(int isPush, int isPushN, bool asks)
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        Init.OnResLogin(Reply(Login + $",\"is_push\":{isPush},\"is_push_n\":{isPushN}"));
        Assert.Equal(asks ? InitLayer.InitStep.ChkPolicyAgree : InitLayer.InitStep.GetCfgVer, Init.initStep);
        Assert.Equal(asks, Layers.TopID == UIName.PolicyLayer);
    }

    /// <summary>
    /// A time already past is shown as zero with hours. Positive times below an hour leave the
    /// hours out, 3600 s brings them in, and they run on past a day: 360000 s is 100 hours.
    /// </summary>
    [Theory]
    [InlineData(-50, "00:00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(360000, "100:00:00")]
    public void An_account_waiting_for_deletion_shows_the_time_left_once(long left, string shown)
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        // Fixes the server's clock so that the deletion time minus this value is exactly the row's
        // number of seconds.
        Data.serverTime = 1_000_000;
        Init.OnResLogin(Reply($"\"rs\":2,\"delTime\":{1_000_000 + left}"));
        Assert.Equal(UIName.AccountReturnLayer, Layers.TopID);
        var desc = Layers.TopLayer.GetComponent<AccountReturnLayer>()!.descText!.Text;
        Assert.Equal(Util.SafeFormat(VQ_Lang.GetText("uiServerMsg120"), shown), desc);
    }

    [Fact]
    public void A_login_reply_that_cannot_be_read_changes_nothing()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        // Removes the required "dia" member while the rest stays valid, nickname and user number
        // included. The checks below show that none of those other values was taken over, and that
        // the step did not move.
        Init.OnResLogin(Reply(Login.Replace("\"dia\":5,", "", StringComparison.Ordinal) + ",\"is_push\":0,\"is_push_n\":0"));
        Assert.Equal(-3, NetFixture.DialogOf(_host)!.Value.Res);
        Assert.Equal(0, _prefs.GetInt(StaticSet.KEY_USER_NO, 0));
        Assert.Equal("", Data.Nickname);
        Assert.Equal(InitLayer.InitStep.ChkAppVersion, Init.initStep);
    }

    [Fact]
    public void A_refused_login_shows_the_server_message_and_moves_no_further()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        // With "mc" at -1 the dialog shows the server's own text along with the result code, and
        // the step machine stays where it was.
        Init.OnResLogin(Reply("\"rs\":5,\"mc\":-1,\"msg\":\"closed\""));
        Assert.Equal((5, "closed"), NetFixture.DialogOf(_host));
        Assert.Equal(InitLayer.InitStep.ChkAppVersion, Init.initStep);
    }

    [Fact]
    public void An_empty_version_list_loads_nothing_and_asks_for_the_user_data()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        StartPastVersionCheck();
        // With no tables listed there is nothing to fetch or load, so the machine goes straight on
        // to the first half of the user data, at gauge step 3.
        Init.OnResGetCfgVer(Reply("\"verInfo\":[]"));
        UntilSent(2);
        Assert.Equal(InitLayer.InitStep.GetUserData, Init.initStep);
        Assert.Equal("gaud", Sent[^1]);
        Assert.Equal("1", _held.Requests[^1].Field("step"));
        Assert.Equal("DATA LOADING  3 / 4", Init.gageText!.Text);
    }

    /// <summary>A cached boss table of version 1 whose row 1 names monster <paramref name="monster"/>, as an earlier start-up left it.</summary>
    private string CacheBossTable(int monster)
    {
        // Two things make a table count as cached: the file in the data folder and the version
        // stored in the preferences under the table's name. The path is returned so a test can
        // delete the file.
        var cache = ConfigCache.InFolder(_host.Platform.DataFolder);
        Assert.True(cache.TrySave("CFG_BOSS", "{\"cfgData\":[{\"no\":1,\"m_no\":" + monster + "}]}"));
        _prefs.SetInt("CFG_BOSS", 1);
        return Path.Combine(_host.Platform.DataFolder, cache.GetFileName("CFG_BOSS"));
    }

    [Fact]
    public void A_current_cached_table_is_read_once_beside_the_first_steps_and_not_read_again_when_loaded()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        var file = CacheBossTable(7);
        Start();
        // The read-ahead must have finished before the file is deleted, or the deletion would race
        // with it and the test would prove nothing.
        Assert.True(_host.PumpUntil(() => Init.TablesReadAhead!.IsCompleted, 10));
        // Gone once read: loading must not need the file again.
        File.Delete(file);
        // The version matches the cached 1, so no "gcd" request may appear between "cav" and
        // "gaud".
        Init.OnResGetCfgVer(Reply("\"verInfo\":[{\"t_name\":\"CFG_BOSS\",\"ver\":1}]"));
        UntilSent(2);
        Assert.Equal(["cav", "gaud"], Sent);
        Assert.Equal(7, Data.cfgBossNos[1]);
        Assert.Equal(InitLayer.InitStep.GetUserData, Init.initStep);
    }

    [Fact]
    public void A_table_fetched_in_this_start_up_is_loaded_from_its_new_file_not_from_the_one_read_before()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        CacheBossTable(7);
        StartPastVersionCheck();
        // Makes sure the old row naming monster 7 is already in memory, so the test can tell
        // whether that copy or the new one is loaded.
        Assert.True(_host.PumpUntil(() => Init.TablesReadAhead!.IsCompleted, 10));
        Init.OnResGetCfgVer(Reply("\"verInfo\":[{\"t_name\":\"CFG_BOSS\",\"ver\":2}]"));
        UntilSent(2);
        Assert.Equal("gcd", Sent[^1]);
        // The reply replaces row 1 with monster 9 and carries version 2; both the loaded table and
        // the stored version must follow it.
        Init.OnResGetCfgData(Reply("\"tName\":\"CFG_BOSS\",\"ver\":2,\"cfgData\":[{\"no\":1,\"m_no\":9}]"));
        UntilSent(3);
        Assert.Equal("gaud", Sent[^1]);
        Assert.Equal(9, Data.cfgBossNos[1]);
        Assert.Equal(2, _prefs.GetInt("CFG_BOSS"));
    }

    [Fact]
    public void A_user_data_reply_without_settings_keeps_the_defaults_and_an_empty_nickname_opens_the_story()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        Data.Nickname = "";
        Data.cfgSkills[10001] = new CfgSkill { no = 10001 };
        // The reply has no settings member, so the defaults stay and are marked as fetched.
        // Nothing is uploaded, and the empty nickname sends the player to the story.
        Init.SetUserDataStep2((JsonObject)JsonNode.Parse("""{"achieves":[],"quests":{"reset_date":1,"datas":[]},"ads":{"gold_lv":1,"gold_exp":0,"god_lv":1,"god_exp":0,"free_dia_date":0}}""")!);
        _host.Step(2);
        Assert.Equal(1, Data.PrefInfo.isGet);
        Assert.Equal(UIName.StoryLayer, Layers.TopID);
        Assert.Equal("DATA LOADING  4 / 4", Init.gageText!.Text);
        Assert.DoesNotContain("sapf", Sent);
    }

    /// <summary>
    /// Item 9 is worn by hero record 5, which is in the list. Item 10 names hero 77, which is not,
    /// so it tests the unknown wearer.
    /// </summary>
    private const string Owned = """
        {"step":1,"heroes":[{"r_no":5,"hero_no":1,"lv":3,"chk_lv":3,"awaken":1}],
         "items":[{"r_no":9,"i_no":501,"r_hero_no":5,"grade_s":1,"base_opt_no":0},
                  {"r_no":10,"i_no":501,"r_hero_no":77,"grade_s":1,"base_opt_no":0}],
         "heroSkills":[],"runes":[],"costumes":[],"godSkills":[]}
        """;

    [Fact]
    public void Owned_things_fill_the_state_and_an_item_of_an_unknown_hero_is_kept_unworn()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        StartPastVersionCheck();
        // The hero and item rows must be there before the reply is read, since owned records refer
        // to them by hero_no and i_no.
        Data.cfgHeros[1] = new CfgUnit { no = 1 };
        Data.cfgItems[501] = new CfgItem { no = 501, iType = "W" };
        Init.SetUserDataStep1((JsonObject)JsonNode.Parse(Owned)!);
        var hero = Assert.Single(Data.heroes).Value;
        Assert.Equal((5, 3, 3), (hero.csUnitData.rNo, hero.csUnitData.lv, hero.csUnitData.chkLv));
        // The hero wears the very object filed under record 9, so a change to the item shows in
        // both places.
        Assert.Same(Data.items[9], hero.csUnitEquip.csItemWeapon);
        Assert.True(Data.items.ContainsKey(10));
        Assert.Null(Data.csPat);
        UntilSent(2);
        Assert.Equal("gaud", Sent[^1]);
        // User data comes in two halves: reading the first one sends the request for step 2.
        Assert.Equal("2", _held.Requests[^1].Field("step"));
    }

    [Fact]
    public void Owned_things_that_cannot_be_read_make_no_unit()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        // The hero can be read and only the items cannot, so a reader that built things as it went
        // would leave a hero and its unit behind. Nothing may remain, in the records or in the
        // scene.
        Data.cfgHeros[1] = new CfgUnit { no = 1 };
        // item 501 has no configuration row: the reply cannot be read
        Init.OnResGetAllUserData(new JsonObject { ["res"] = WithRs(JsonNode.Parse(Owned)!.AsObject()) });
        Assert.Equal(-3, NetFixture.DialogOf(_host)!.Value.Res);
        Assert.Empty(Data.heroes);
        Assert.Empty(Data.items);
        Assert.Empty(_host.Scene.FindObjectsOfType<Game.Battle.Unit>());
    }

    /// <summary>
    /// Changes the object it is given and returns that same object, so it can be used inside an
    /// initialiser.
    /// </summary>
    private static JsonObject WithRs(JsonObject o)
    {
        o["rs"] = 0;
        return o;
    }

    [Fact]
    public void The_settings_upload_carries_the_kept_settings_and_ends_the_start_up_whatever_its_answer()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        _prefs.SetBool("KEY_TUTORIAL_Raid", true);
        _prefs.SetInt(StaticSet.KEY_DISMANTLE_AWAKEN, 3);
        Start();
        Init.ReqSetAllPref();
        UntilSent(2);
        var sapf = _held.Requests.Single(r => r.Field("aKey") == "sapf");
        // Every request begins with common fields, of which "ut" is the last; what follows belongs
        // to this upload. Their number and the first and last keys are fixed here, so adding a
        // setting means changing this test.
        var own = sapf.Fields.SkipWhile(f => f.Key != "ut").Skip(1).ToList();
        Assert.Equal(22, own.Count);
        Assert.Equal(("KEY_TUTORIAL_MainLayer", "0"), (own[0].Key, own[0].Value));
        Assert.Equal("1", sapf.Field("KEY_TUTORIAL_Raid"));
        Assert.Equal("3", sapf.Field(StaticSet.KEY_DISMANTLE_AWAKEN));
        // These two were never stored, so the upload carries their defaults, 1 and 0, instead of
        // leaving them out.
        Assert.Equal("1", sapf.Field("KEY_CHK_GRADE_1"));
        Assert.Equal("0", sapf.Field("KEY_CHK_GRADE_AUTO_2"));
        Assert.Equal(StaticSet.KEY_CHK_DRAGON_AUTO, own[^1].Key);

        // Even a refusal ends the start-up without a dialog, so a failed upload of settings does
        // not keep the player out.
        Init.OnSetAllPref(Reply("\"rs\":3"));
        Assert.Equal(InitLayer.InitStep.End, Init.initStep);
        Assert.Null(NetFixture.DialogOf(_host));
    }

    [Fact]
    public void The_story_skip_reaches_the_nickname_screen_half_a_second_after_the_confirmation()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        var story = Layers.PushLayer(UIName.StoryLayer).GetComponent<StoryLayer>()!;
        _host.Step(2);
        Assert.Equal(17, story.cutImg.Count);
        Assert.Equal(21, story.talks.Count);
        Assert.Equal(VQ_Lang.GetText("uiStoryTalk20"), story.talks[20].Text);
        // Two presses lead from cut 0 to cut 2, and only the current cut's picture may stay
        // active.
        _host.Press("nextBtn");
        _host.Press("nextBtn");
        Assert.Equal(2, story.cutNo);
        Assert.True(story.cutImg[2].GameObject.ActiveSelf);
        Assert.False(story.cutImg[1].GameObject.ActiveSelf);

        // The first round cancels the confirmation and must leave the story on top; only the
        // second one confirms.
        _host.Press("skipBtn");
        _host.Step(8);
        _host.Press("btnAlertCancel");
        _host.Step(8);
        Assert.Equal(UIName.StoryLayer, Layers.TopID);
        _host.Press("skipBtn");
        _host.Step(8);
        _host.Press("btnAlertConfirm");
        // Six frames after confirming the story must still be on top, and twelve more must have
        // reached the nickname screen, which brackets the delay.
        _host.Step(6);
        Assert.Equal(UIName.StoryLayer, Layers.TopID);
        _host.Step(12);
        Assert.Equal(UIName.NicknameLayer, Layers.TopID);
        // a later request to finish opens no second nickname screen
        story.Finish();
        // A second nickname screen would make this 3.
        Assert.Equal(2, Layers.GetLayerListCnt());
    }

    [Fact]
    public void The_last_cut_leads_to_the_nickname_screen()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        var story = Layers.PushLayer(UIName.StoryLayer).GetComponent<StoryLayer>()!;
        _host.Step(2);
        // The 17 cuts run from 0 to 16, so sixteen calls reach the last one and the seventeenth
        // leads out of the story.
        for (var i = 0; i < 17; i++) story.NextCut();
        Assert.Equal(UIName.NicknameLayer, Layers.TopID);
    }

    /// <summary>
    /// The limit counts characters, not bytes: one Korean letter is refused just like one Latin
    /// letter. A refused name brings a dialog and sends nothing.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("A", false)]
    [InlineData("가", false)]
    [InlineData("AB", true)]
    public void A_nickname_needs_two_characters(string typed, bool sent)
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        var nick = Layers.PushLayer(UIName.NicknameLayer).GetComponent<NicknameLayer>()!;
        _host.Step(8);
        nick.nickText!.Text = typed;
        _host.Press("enterBtn");
        if (sent) UntilSent(2);
        else _host.Step(2);
        Assert.Equal(sent, Sent.Contains("snn"));
        Assert.Equal(sent ? null : VQ_Lang.GetText("uiNickAlertEmpty"), NetFixture.DialogOf(_host)?.Msg);
    }

    [Fact]
    public void Consent_needs_both_required_boxes_and_sends_the_push_boxes_as_switches()
    {
        _prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        Start();
        var policy = Layers.PushLayer(UIName.PolicyLayer).GetComponent<PolicyLayer>()!;
        _host.Step(8);
        // Boxes 0 and 1 are the required ones, so ticking only the first must bring the notice and
        // no request.
        _host.Press("checkBtn0");
        _host.Press("confirmBtn");
        Assert.Equal(PolicyLayer.RequiredText, NetFixture.DialogOf(_host)!.Value.Msg);
        NetFixture.CloseDialogOf(_host);
        _host.Step(10);
        // Pressing twice ticks and unticks the box, which shows that it toggles; the upload must
        // then carry "0" for it.
        _host.Press("checkBtn2");
        _host.Press("checkBtn2");
        Assert.False(policy.isCheck[2]);
        _host.Press("checkBtn1");
        _host.Press("confirmBtn");
        UntilSent(2);
        var spc = _held.Requests.Single(r => r.Field("aKey") == "spc");
        // The push boxes are optional: both are off, yet the consent is sent, with each choice as
        // "0" and not left out.
        Assert.Equal(("0", "0"), (spc.Field("isP"), spc.Field("isPN")));

        _host.Press("allAgreeBtn");
        Assert.All(policy.isCheck, Assert.True);
        Assert.All(policy.checkImg, c => Assert.True(c!.GameObject.ActiveSelf));
        _host.Press("detailBtn2");
        // Passing the expected address through Uri brings it to normal form, so a difference in
        // spelling alone does not fail the comparison.
        Assert.Equal(new Uri(StaticSet.PRIVARY_URL).AbsoluteUri, _host.Platform.OpenedLinks[^1]);
    }
}
