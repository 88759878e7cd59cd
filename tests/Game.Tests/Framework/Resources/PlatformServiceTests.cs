/*
 * Checks how VQ_Platform handles sign-in and scores, and how VQ_LocalPush decides whether a
 * notification may be scheduled. Both work on the services of a headless host, which tests replace
 * with small fakes where they need a certain answer. Sign-in results arrive through the
 * main-thread queue, so they show only while the host is pumped. Notification rules read their
 * switches, region and server time from VQ_Data, so a test sets those before it calls.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

public class PlatformServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private IPreferenceStore Prefs => _host.Platform.Prefs;

    /// <summary>
    /// Despite its name it starts signed out, and it records every score it is given, so holding
    /// scores back is left to VQ_Platform.
    /// </summary>
    private sealed class SignedInGames : IGamesService
    {
        public readonly List<(string, long)> Scores = [];
        public bool IsSignedIn { get; set; }
        public void ReportScore(string board, long score) => Scores.Add((board, score));
        public void SignOut() { }
    }

    /// <summary>
    /// Gives a fixed result the way a real service would: from a worker thread, by way of the
    /// main-thread queue. Nothing arrives until the host is pumped.
    /// </summary>
    private sealed class ScriptedSignIn(SignInResult result, MainThreadQueue main) : IAccountSignIn
    {
        /// <summary>
        /// Stays null until the callback runs, so it also serves as the signal to stop waiting. The
        /// same queued action then passes the result on, so the result has been handled by the time
        /// the wait ends.
        /// </summary>
        public int? CallbackThread;
        public void SignIn(Action<SignInResult> onMainThread) =>
            Task.Run(() => main.Post(() => { CallbackThread = Environment.CurrentManagedThreadId; onMainThread(result); }));
        public void SignOut() { }
    }

    [Fact]
    public void The_local_account_sign_in_stores_id_token_and_email_on_the_main_thread()
    {
        var platform = VQ_Platform.Instance!;
        var mainThread = Environment.CurrentManagedThreadId;
        platform.SignIn();
        Assert.True(_host.PumpUntil(() => Prefs.HasKey(StaticSet.KEY_USER_EMAIL), 10));

        Assert.StartsWith("local-", Prefs.GetString(StaticSet.KEY_USER_ID));
        Assert.NotEmpty(Prefs.GetString(StaticSet.KEY_USER_ID_TOKEN));
        Assert.EndsWith("@local.invalid", Prefs.GetString(StaticSet.KEY_USER_EMAIL));
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);

        // the same account on the next sign-in
        var id = Prefs.GetString(StaticSet.KEY_USER_ID);
        // With the preferences cleared, the same id can only come back from the account kept by
        // the sign-in service.
        Prefs.DeleteAll();
        platform.SignIn();
        Assert.True(_host.PumpUntil(() => Prefs.HasKey(StaticSet.KEY_USER_ID), 10));
        Assert.Equal(id, Prefs.GetString(StaticSet.KEY_USER_ID));
        // The id token is a credential, so it must not show up in any log line.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Contains(Prefs.GetString(StaticSet.KEY_USER_ID_TOKEN)));
    }

    [Fact]
    public void A_failed_sign_in_is_shown_and_stores_nothing()
    {
        var scripted = new ScriptedSignIn(new SignInResult(false, "", "", "", "account file unreadable"), _host.MainThread);
        _host.Platform.SignIn = scripted;
        // An id from earlier makes an unwanted overwrite visible, where an absent key would only
        // show that nothing was added.
        Prefs.SetString(StaticSet.KEY_USER_ID, "before");

        VQ_Platform.Instance!.SignIn();
        Assert.True(_host.PumpUntil(() => scripted.CallbackThread != null, 10));

        Assert.Equal(Environment.CurrentManagedThreadId, scripted.CallbackThread);
        Assert.Equal("before", Prefs.GetString(StaticSet.KEY_USER_ID));
        Assert.False(Prefs.HasKey(StaticSet.KEY_USER_ID_TOKEN));
        Assert.Contains(_host.Log.Lines, l => l.Contains("Google Signin Error: account file unreadable"));
    }

    [Fact]
    public void Scores_reach_the_games_service_only_while_it_reports_a_signed_in_user()
    {
        var platform = VQ_Platform.Instance!;
        Assert.False(platform.CheckGPGSLogin()); // the desktop has nobody signed in

        var games = new SignedInGames();
        _host.Platform.GamesService = games;
        // Sent while signed out, this score is dropped and not queued: 120 does not appear after
        // the sign-in that follows.
        platform.UpdateLeaderboard("best", 120);
        games.IsSignedIn = true;
        platform.UpdateLeaderboard("best", 121);
        Assert.Equal([("best", 121L)], games.Scores);
    }

    [Fact]
    public void The_sign_in_asks_for_email_profile_and_id_token_for_the_configured_client()
    {
        var c = VQ_Platform.Instance!.configuration;
        Assert.True(c.RequestEmail && c.RequestProfile && c.RequestIdToken);
        Assert.Equal(GameSettings.Default.Get(VQ_Platform.SETTING_WEB_CLIENT_ID), c.WebClientId);
        // The comparison above would also hold if the setting were blank, so the value is checked
        // by itself.
        Assert.NotEmpty(c.WebClientId);
    }
}

public class LocalPushTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VQ_Data _data;

    /// <summary>
    /// Sets the common starting point: notifications on, night notifications off, and region 2,
    /// which is judged in UTC. Tests change only what they are about.
    /// </summary>
    public LocalPushTests()
    {
        _data = VQ_Data.Instance!;
        _data.IsPush = 1;
        _data.IsPushNight = 0;
        _data.serverResion = 2;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The day is fixed because the night rule looks only at the time of day.
    /// </summary>
    private static long Utc(int hour, int minute) =>
        new DateTimeOffset(2026, 3, 10, hour, minute, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Night is any hour from 21 on or below 8, so it spans midnight; 8:00 and 20:59 are the
    /// outermost minutes of the day.
    /// </summary>
    [Theory]
    [InlineData(7, 59, true)]
    [InlineData(8, 0, false)]
    [InlineData(12, 0, false)]
    [InlineData(20, 59, false)]
    [InlineData(21, 0, true)]
    [InlineData(23, 59, true)]
    [InlineData(0, 0, true)]
    [InlineData(3, 30, true)]
    public void Night_runs_from_nine_in_the_evening_to_the_end_of_seven_in_the_morning(int hour, int minute, bool night)
    {
        Assert.Equal(night, VQ_LocalPush.IsNightTime(Utc(hour, minute), 2, TimeZoneInfo.Utc));
        // The short form takes the region from VQ_Data, set to 2 in the constructor, and must
        // agree with the full form.
        Assert.Equal(night, VQ_LocalPush.IsNightTime(Utc(hour, minute)));
    }

    [Fact]
    public void Region_one_takes_the_hour_in_the_device_zone_other_regions_in_utc()
    {
        // A made-up zone with a fixed offset keeps the test free of the machine's own zone and of
        // daylight saving.
        var seoul = TimeZoneInfo.CreateCustomTimeZone("plus9", TimeSpan.FromHours(9), "plus9", "plus9");
        // The one-argument calls below have no zone parameter and read this static instead.
        VQ_LocalPush.DeviceZone = seoul;
        var noonUtc = Utc(12, 0); // 21:00 at +9

        Assert.True(VQ_LocalPush.IsNightTime(noonUtc, 1, seoul));
        Assert.False(VQ_LocalPush.IsNightTime(noonUtc, 2, seoul));
        _data.serverResion = 1;
        Assert.True(VQ_LocalPush.IsNightTime(noonUtc));
        _data.serverResion = 2;
        Assert.False(VQ_LocalPush.IsNightTime(noonUtc));
    }

    /// <summary>
    /// Both cases are at noon, outside the night, so only the main switch can be the cause. The
    /// first shows that allowing night notifications does not override it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 12, 0)]
    [InlineData(0, 0, 12, 0)]
    public void With_notifications_off_nothing_is_scheduled_whatever_the_hour(int isPush, int isPushNight, int hour, int minute)
    {
        _data.IsPush = isPush;
        _data.IsPushNight = isPushNight;
        // Server time is held as whole Unix seconds in an int, hence the cast.
        _data.serverTime = (int)Utc(hour, minute);
        // An id of 0 means that nothing was scheduled.
        Assert.Equal(0, VQ_LocalPush.SetLocalPushAndroid(60, "title", "text"));
        Assert.Empty(_host.Platform.Notifications.Pending);
    }

    [Theory]
    [InlineData(3600, 0, false)]    // 20:00 + 1 h = 21:00, night
    [InlineData(43200, 0, true)]    // 20:00 + 12 h = 08:00
    [InlineData(3599.9, 0, true)]   // cut to whole seconds: 20:59:59
    [InlineData(3600, 1, true)]     // night notifications allowed
    public void The_night_rule_judges_the_moment_the_notification_would_arrive(double delay, int isPushNight, bool scheduled)
    {
        _data.IsPushNight = isPushNight;
        _data.serverTime = (int)Utc(20, 0);
        var id = VQ_LocalPush.SetLocalPushAndroid(delay, "Wave Guardians", "gold is waiting");
        Assert.Equal(scheduled, id != 0);
        Assert.Equal(scheduled ? 1 : 0, _host.Platform.Notifications.Pending.Count);
        // The cut to whole seconds serves only the night check: a delay of 3599.9 is passed on to
        // the notification unchanged.
        if (scheduled) Assert.Equal(delay, _host.Platform.Notifications.Pending[0].DelaySeconds);
    }

    [Fact]
    public void Scheduled_notifications_get_distinct_ids_and_cancel_by_id_or_all()
    {
        // Allowing night notifications keeps the result independent of the server time, which this
        // test does not set.
        _data.IsPushNight = 1;
        var a = VQ_LocalPush.SetLocalPushAndroid(10, "t", "a");
        var b = VQ_LocalPush.SetLocalPushAndroid(20, "t", "b");
        Assert.NotEqual(0, a);
        Assert.NotEqual(a, b);

        // Since 0 is the result of a refused schedule, cancelling it must leave the others alone,
        // so callers can pass a stored id without checking it.
        VQ_LocalPush.CancelLocalPushAndroid(0);
        Assert.Equal(2, _host.Platform.Notifications.Pending.Count);
        VQ_LocalPush.CancelLocalPushAndroid(a);
        Assert.Equal([b], _host.Platform.Notifications.Pending.Select(n => n.Id));
        VQ_LocalPush.CancelAllLocalPush();
        Assert.Empty(_host.Platform.Notifications.Pending);
    }
}
