namespace Engine.Platform;

/// <summary>
/// The result of an account sign-in: a user id, an id token and an e-mail on success; an error text on a
/// failure; <see cref="Cancelled"/> when the player closed the sign-in without choosing an account.
/// </summary>
public sealed record SignInResult(bool Success, string UserId, string IdToken, string Email, string Error = "", bool Cancelled = false)
{
    public static SignInResult Cancel() => new(false, "", "", "", "", true);
}

/// <summary>The kind of device the game runs on; the start-up signs in differently on each.</summary>
public enum PlatformKind { Desktop, Editor, Android, IOS }

/// <summary>Analytics events. The desktop records them in order and logs each.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}

/// <summary>Analytics events kept in the order they were logged.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> _events = new();
    public IReadOnlyList<string> Events => _events;

    public void LogEvent(string name)
    {
        _events.Add(name);
        Log.Info("Analytics event " + name);
    }
}

/// <summary>Whether the push-messaging service can be used on this device, and why not.</summary>
public sealed record PushAvailability(bool Available, string Status)
{
    /// <summary>The status of a device that has no push service at all (the desktop): nothing is wrong with it.</summary>
    public const string NoService = "NoService";
}

/// <summary>
/// Push messaging: an availability check whose answer is handed to the main thread, and the handlers of
/// the registration token and of arriving messages.
/// </summary>
public interface IPushMessaging
{
    void CheckAvailability(Action<PushAvailability> onMainThread);
    event Action<string>? TokenReceived;
    event Action<string>? MessageReceived;
}

/// <summary>The desktop has no push service: the check answers "not available" on the main thread.</summary>
public sealed class UnavailablePushMessaging : IPushMessaging
{
    private readonly MainThreadQueue _mainThread;

    public UnavailablePushMessaging(MainThreadQueue mainThread) { _mainThread = mainThread; }

    public void CheckAvailability(Action<PushAvailability> onMainThread)
    {
        _mainThread.BeginWork();
        Task.Run(() =>
        {
            _mainThread.Post(() => onMainThread(new PushAvailability(false, PushAvailability.NoService)));
            _mainThread.EndWork();
        });
    }

#pragma warning disable CS0067 // nothing arrives on a device without the service
    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;
#pragma warning restore CS0067
}

/// <summary>The platform's account sign-in. The callback runs on the main thread.</summary>
public interface IAccountSignIn
{
    void SignIn(Action<SignInResult> onMainThread);
    void SignOut();
}

/// <summary>The games service (score submission). On the desktop nobody is signed in.</summary>
public interface IGamesService
{
    bool IsSignedIn { get; }
    void ReportScore(string board, long score);
    void SignOut();
}

/// <summary>A local notification that was scheduled.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Body, double DelaySeconds, DateTimeOffset ScheduledAt);

/// <summary>Local notifications of the operating system.</summary>
public interface ILocalNotifications
{
    void Schedule(int id, string title, string body, double delaySeconds);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<ScheduledNotification> Pending { get; }
}

/// <summary>Random numbers: an int range with exclusive upper end and a float range with inclusive ends.</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
}

/// <summary>A seedable random source.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random _random;
    public SeededRandom(int seed) { _random = new Random(seed); }
    public SeededRandom() { _random = new Random(); }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble is in [0, 1); scale to reach the upper end inclusively.
        var t = _random.Next(0, 1 << 24) / (float)((1 << 24) - 1);
        return minInclusive + (maxInclusive - minInclusive) * t;
    }
}

/// <summary>Notifications recorded and logged (the desktop has no system tray service of its own).</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly List<ScheduledNotification> _pending = new();
    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    public void Schedule(int id, string title, string body, double delaySeconds)
    {
        _pending.RemoveAll(n => n.Id == id);
        _pending.Add(new ScheduledNotification(id, title, body, delaySeconds, DateTimeOffset.UtcNow));
        Log.Info($"Local notification {id} scheduled in {delaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s: {title}");
    }

    public void Cancel(int id) => _pending.RemoveAll(n => n.Id == id);
    public void CancelAll() => _pending.Clear();
}

/// <summary>No games-service account on the desktop: nobody is signed in, so no score is sent.</summary>
public sealed class OfflineGamesService : IGamesService
{
    public bool IsSignedIn => false;
    public void ReportScore(string board, long score) { }
    public void SignOut() { }
}
