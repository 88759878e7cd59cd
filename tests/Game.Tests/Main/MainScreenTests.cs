/*
 * Runs the real main screen in a headless game and checks what starting, pausing, resuming,
 * quitting, returning after an absence and the first tutorial do to requests, preferences, layers
 * and player data. MainScreenWorld builds the game; the tests step its frames through Host and
 * read the effects back through Sent, Prefs, Layers and Data. Time has three independent sources:
 * the hand clock, the server time in Data, and the frames run by the host. A test normally calls
 * UntilStarted first, and UntilStartSent before counting requests, so that the start's own traffic
 * is not mistaken for the effect under test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;
using Game.Tests.Net;

namespace Game.Tests.Main;

/// <summary>A hand-driven device clock.</summary>
public sealed class HandClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Changes only by assignment: running frames leaves it where it is, so a test that needs
    /// wall-clock time to pass must set it.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
    /// <summary>
    /// Fixed to UTC so that the local date is 2026-12-27 on every machine, matching the date string
    /// stored for the daily boards.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>A preference store that counts its saves.</summary>
public sealed class CountingPrefs : MemoryPreferenceStore
{
    public int Saves { get; private set; }
    /// <summary>
    /// Replaces the base save without calling it, so the count is the only effect; tests compare
    /// counts before and after a step.
    /// </summary>
    public override void Save() => Saves++;
}

/// <summary>
/// The real main screen on a headless game whose requests are held unanswered: created as the start-up
/// creates it, with a hand clock, so each test sets the player state and calls the screen as the battle,
/// the replies and the player would.
/// </summary>
public sealed class MainScreenWorld : IDisposable
{
    public CountingPrefs Prefs { get; } = new();
    public TestGame G { get; }
    public HeldHandler Handler => G.Server;
    public HeadlessHost Host => G.Host;
    public HandClock Clock { get; } = new(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
    public VQ_Data Data => VQ_Data.Instance!;
    public VQ_Layer Layers => VQ_Layer.Instance!;
    public MainLayer Main => Layers.csMainLayer!;
    /// <summary>
    /// Rebuilt from the handler at each read, so a condition polled by PumpUntil sees new requests,
    /// while a list kept in a variable would not grow.
    /// </summary>
    public List<string> Sent => Handler.Requests.Select(r => r.Field("aKey")).ToList();

    /// <param name="tutorialDone">Whether the main tutorial was finished on an earlier run.</param>
    /// <param name="noticeSeenToday">Whether the daily boards already opened today.</param>
    public MainScreenWorld(bool tutorialDone = true, bool noticeSeenToday = true)
    {
        // The order matters: the notice date is stored before the scene is made, while the player
        // fields are set after Player() and before CloseStartup() lets the game start go on. Prefs
        // and Clock can be used here because property initialisers run before the constructor
        // body.
        G = TestGame.New(Prefs).Clock(Clock).StandInServer()
            .With(_ => { if (noticeSeenToday) Prefs.SetString(StaticSet.KEY_DATE_NOTICE, "2026-12-27"); })
            .Scene().Frames().Player()
            .With(g =>
            {
                g.Data.PrefInfo.tutoMain = tutorialDone ? 1 : 0;
                // Server time begins at the same instant as the hand clock, but the two are not
                // linked; moving one leaves the other alone.
                g.Data.serverTime = Clock.Now.ToUnixTimeSeconds();
                g.Data.wave = 1;
                g.Data.gameMode = GameMode.Normal;
            })
            // the main screen's game start runs: it is what these tests look at
            .CloseStartup();
    }

    /// <summary>Runs frames until the game start has run (0.1 s after the screen was made).</summary>
    public void UntilStarted() => Host.Advance(0.2f);

    /// <summary>
    /// Runs frames until the main screen's start has sent its comeback and mail-list requests. Counting
    /// requests is not enough: on a busy machine another request of the start ("gnh") may be among the
    /// first two, and the comeback would then arrive later, inside what the test counts.
    /// </summary>
    public void UntilStartSent() =>
        Assert.True(Host.PumpUntil(() => Sent.Contains("cbg") && Sent.Contains("gpl"), 5), "sent only " + string.Join(",", Sent));

    /// <summary>
    /// Makes the hero through the game controller and registers it under its number, replacing a
    /// hero already stored there. The controller must exist, so the world has to be built first.
    /// </summary>
    public Unit AddHero(int no, int lv = 1, int chkLv = 1)
    {
        var sheet = new UnitData { lv = lv, chkLv = chkLv, unitType = UnitType.Hero };
        sheet.cfgUnit.no = no;
        var hero = GameController.Instance!.MakeHero(sheet);
        Data.heroes[no] = hero;
        return hero;
    }

    /// <summary>
    /// Throws with both names when the object or component is missing, so a renamed widget fails
    /// here and not as a later null reference.
    /// </summary>
    public T Find<T>(string name) where T : Component =>
        Host.FindObject(name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + name);

    /// <summary>
    /// False for a missing object as well as for one hidden by itself or by an inactive parent.
    /// </summary>
    public bool Shown(string name) => Host.FindObject(name) is { ActiveInHierarchy: true };

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// xUnit creates a new instance for each test case, theory rows included, so every case gets its
/// own world and disposes it afterwards.
/// </summary>
public sealed class MainScreenLifeCycleTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_game_start_sends_the_comeback_and_mailbox_requests_once_and_starts_the_first_wave()
    {
        _w.UntilStarted();
        // the two may arrive after another request of the start (a slow machine runs more frames first)
        _w.UntilStartSent();
        // The extra second gives a repeated request time to show up; without it the counts of one
        // would prove little.
        _w.Host.Advance(1f);
        Assert.Equal((1, 1), (_w.Sent.Count(c => c == "cbg"), _w.Sent.Count(c => c == "gpl")));
        Assert.NotEqual(GameStep.WavePause, _w.Data.gameStep);
        Assert.True(_w.Shown("csHeroBtns"));
        // Nothing covers the main screen because this world has the tutorial done and the boards
        // already seen.
        Assert.Equal(UIName.MainLayer, _w.Layers.TopID);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 599 seconds away asks for the comeback again,
    /// 600 requests a restart.
    /// </summary>
    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void Coming_back_after_ten_minutes_restarts_and_sooner_asks_for_the_comeback(int away, bool restarts)
    {
        _w.UntilStarted();
        _w.UntilStartSent();
        var restarted = false;
        _w.Host.RestartRequested += () => restarted = true;
        _w.Host.Pause(true);
        Assert.Equal((int)_w.Clock.Now.ToUnixTimeSeconds(), _w.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE_CLIENT));
        Assert.Equal(0f, _w.Host.Clock.TimeScale);
        _w.Clock.Now = _w.Clock.Now.AddSeconds(away);
        // The start has already sent one "cbg", so the resume is judged by the increase over this
        // count.
        var before = _w.Sent.Count(c => c == "cbg");
        _w.Host.Pause(false);
        Assert.Equal(1f, _w.Host.Clock.TimeScale);
        Assert.Equal(restarts, restarted);
        if (!restarts) Assert.True(_w.Host.PumpUntil(() => _w.Sent.Count(c => c == "cbg") == before + 1, 5));
        // Five more frames expose a second comeback request, or an unwanted one in the restart
        // case.
        _w.Host.Step(5);
        Assert.Equal(restarts ? before : before + 1, _w.Sent.Count(c => c == "cbg"));
    }

    [Fact]
    public void Without_a_stored_leave_resuming_only_restores_the_time_scale()
    {
        _w.UntilStarted();
        _w.UntilStartSent();
        var sent = _w.Handler.Count;
        // No Pause(true) came before, so no leave time was stored by this run and there is no
        // absence to measure.
        _w.Host.Pause(false);
        _w.Host.Step(5);
        Assert.Equal(sent, _w.Handler.Count);
        Assert.Equal(1f, _w.Host.Clock.TimeScale);
    }

    [Fact]
    public void Closing_the_window_stores_the_leave_times_once()
    {
        _w.UntilStarted();
        // Set apart from the hand clock (this value is 2027-01-15 08:00 UTC) so that the two
        // stored leave times differ and swapping them would fail.
        _w.Data.serverTime = 1_800_000_000;
        _w.Host.Quit();
        _w.Host.Quit();
        Assert.Equal(1_800_000_000, _w.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE));
        Assert.Equal((int)_w.Clock.Now.ToUnixTimeSeconds(), _w.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE_CLIENT));
    }

    [Fact]
    public void Holding_home_on_android_runs_the_leave_procedure_once_per_press()
    {
        _w.UntilStarted();
        _w.Host.Platform.Kind = PlatformKind.Android;
        var before = _w.Prefs.Saves;
        // One direct run measures how many saves the leave procedure makes, so the expected count
        // follows the procedure if it changes.
        _w.Main.AppDownProcess();
        var perRun = _w.Prefs.Saves - before;
        var saves = _w.Prefs.Saves;
        _w.Host.QueueInput(inp => inp.PressKey(Key.Home));
        // The key stays down for thirty frames; a procedure run per frame instead of per press
        // would add far more than one run's saves.
        _w.Host.Step(30);
        _w.Host.QueueInput(inp => inp.ReleaseKey(Key.Home));
        _w.Host.Step();
        Assert.Equal(saves + perRun, _w.Prefs.Saves);
    }

    [Fact]
    public void The_server_clock_ticks_again_after_the_screen_was_hidden_and_shown()
    {
        _w.UntilStarted();
        var clock = _w.Find<Label>("serverTimeText");
        _w.Main.GameObject.SetActive(false);
        _w.Host.Advance(2f);
        _w.Main.GameObject.SetActive(true);
        // The hour's jump makes the old text wrong, so a label that stopped refreshing while
        // hidden cannot pass.
        _w.Data.serverTime += 3600;
        _w.Host.Advance(1.2f);
        // Computed after the frames have run, so the expectation uses the server time as it stands
        // then.
        var shown = Util.ConvertLocalTime(_w.Data.serverTime, _w.Data.serverResion).ToString("yy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("GAME TIME\n" + shown, clock.Text);
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_comeback_offer_needs_five_minutes_away(int away, bool offered)
    {
        _w.UntilStarted();
        // The absence is measured from this stored time to the server time, so 299 seconds opens
        // nothing and 300 opens the offer.
        _w.Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)(_w.Data.serverTime - away));
        _w.Main.CheckComebackGold(7);
        Assert.Equal(offered, _w.Layers.TopID == UIName.ComebackGoldLayer);
    }

    [Fact]
    public void One_absence_is_offered_once_the_leave_time_moving_to_the_server_time_and_saved()
    {
        _w.UntilStarted();
        _w.Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)(_w.Data.serverTime - 900));
        var saves = _w.Prefs.Saves;
        _w.Main.CheckComebackGold(7);
        Assert.Equal(UIName.ComebackGoldLayer, _w.Layers.TopID);
        Assert.Equal((int)_w.Data.serverTime, _w.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE, 0));
        Assert.True(_w.Prefs.Saves > saves);
        _w.Layers.PopLayer(false, false);
        _w.Host.Step();
        // The first offer moved the leave time up to the server time, so this call sees zero
        // seconds away, below the five-minute minimum.
        _w.Main.CheckComebackGold(7);
        Assert.Equal(UIName.MainLayer, _w.Layers.TopID);
    }

    [Fact]
    public void The_comeback_confirm_credits_the_gold_once_about_ten_frames_later_and_the_points_at_once()
    {
        _w.UntilStarted();
        _w.Data.Gold = 0;
        _w.Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)(_w.Data.serverTime - 600));
        _w.Main.CheckComebackGold(7);
        _w.Host.Step(10);
        var screen = _w.Layers.TopLayer.GetComponent<ComebackGoldLayer>()!;
        var gold = screen.goldCnt;
        // Ten waves of wave-1 gold: 30 x 26 hit points x 10.
        Assert.Equal(new BigInteger(7800), gold);
        var ep = _w.Data.EnchantPoint;
        screen.OnClickConfirmBtn();
        // The second click comes before any frame runs, like a double tap; it must not turn 7
        // points into 14 or 7800 gold into 15600.
        screen.OnClickConfirmBtn();
        Assert.Equal(ep + 7, _w.Data.EnchantPoint);
        Assert.Equal(BigInteger.Zero, _w.Data.Gold);
        // Twelve frames leave a small margin over the delay of about ten; the two seconds that
        // follow would reveal a second credit.
        _w.Host.Step(12);
        Assert.Equal(gold, _w.Data.Gold);
        _w.Host.Advance(2f);
        Assert.Equal(gold, _w.Data.Gold);
        Assert.Equal(UIName.MainLayer, _w.Layers.TopID);
    }
}

/// <summary>
/// Both flags are off here, so the tutorial and the daily boards open together, with the boards
/// stacked above the tutorial.
/// </summary>
public sealed class MainScreenTutorialTests : IDisposable
{
    private readonly MainScreenWorld _w = new(tutorialDone: false, noticeSeenToday: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_new_player_waits_under_the_tutorial_and_gets_the_daily_boards()
    {
        _w.UntilStarted();
        Assert.Equal(GameStep.WavePause, _w.Data.gameStep);
        _w.Host.Advance(0.5f);
        Assert.NotNull(_w.Layers.GetLayer(UIName.TutorialLayer));
        Assert.NotNull(_w.Layers.GetLayer(UIName.AttendLayer));
        Assert.Equal(UIName.NoticeLayer, _w.Layers.TopID);
        // The same key and date the world stores for noticeSeenToday, which is how a later start
        // that day knows to skip the boards.
        Assert.Equal("2026-12-27", _w.Prefs.GetString(StaticSet.KEY_DATE_NOTICE));
    }

    [Fact]
    public void Closing_the_main_tutorial_reports_it_and_starts_the_paused_wave()
    {
        _w.UntilStarted();
        _w.UntilStartSent();
        _w.Host.Advance(0.5f);
        while (_w.Layers.TopID != UIName.TutorialLayer) _w.Layers.PopLayer(false, false);
        // The loop above removed only the boards covering the tutorial; this pop closes the
        // tutorial itself, which triggers the report and releases the wave.
        _w.Layers.PopLayer(false, false);
        _w.Host.Step(3);
        Assert.True(_w.Host.PumpUntil(() => _w.Sent.Contains("spf"), 5), "no spf; sent " + string.Join(",", _w.Sent));
        var spf = _w.Handler.Requests.Single(r => r.Field("aKey") == "spf");
        Assert.Equal(("KEY_TUTORIAL_MainLayer", "1"), (spf.Field("pKey"), spf.Field("cVal")));
        Assert.Equal(GameStep.WaveReset, _w.Data.gameStep);
    }
}

public sealed class MainTutorialArrowTests : IDisposable
{
    /// <summary>
    /// The boards count as seen, so none of them lies over the tutorial whose arrows are measured.
    /// </summary>
    private readonly MainScreenWorld _w = new(tutorialDone: false, noticeSeenToday: true);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(1, "LvUpBtn1")]
    [InlineData(2, "HeroBtn1")]
    public void The_first_tutorials_arrows_stand_over_the_first_heros_own_buttons(int step, string widget)
    {
        // Added before the start runs, so that hero 1's buttons are there for the arrows to point
        // at.
        _w.AddHero(1);
        _w.UntilStarted();
        _w.Host.Advance(0.5f);
        var tutorial = _w.Layers.GetLayer(UIName.TutorialLayer)!.GetComponent<TutorialLayer>()!;
        var panel = tutorial.Current!;
        // each tap completes the typing text, the next one moves on
        for (int i = 0; i < step; i++) { panel.Tap(); panel.Tap(); }
        // Step 1 has made two taps and should point at LvUpBtn1; step 2 has made four and should
        // point at HeroBtn1.
        var arrow = panel.CurrentMent!.tutorialArrow!;
        Assert.Equal(widget, arrow.targetName);
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var target = _w.Host.FindObject(widget)!;
        Assert.True(target.ActiveInHierarchy, widget + " is not on screen under the tutorial");
        var box = ((RectTransform)target.Transform).WorldRect;
        var tip = arrow.Transform.Position;
        // hero 1's column (x 5..115 of 720), the tip just over the button's top edge
        Assert.InRange(box.X + box.Width / 2, 55f, 65f);
        Assert.Equal(box.X + box.Width / 2, tip.X, 1);
        // Y grows upwards, so Y plus height is the top edge; the tip may touch it or stand up to
        // 20 above.
        Assert.InRange(tip.Y - (box.Y + box.Height), 0f, 20f);
    }
}
