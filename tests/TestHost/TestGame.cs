using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace TestHost;

/// <summary>
/// The one test host: a headless game built by named steps, each run at once in the order called, then
/// driven by named steps. A test reads as its steps:
/// <code>
/// using var g = TestGame.New().Scene().AtMain().StandInServer().Player();
/// var info = g.Open&lt;ItemInfoLayer&gt;(UIName.ItemInfoLayer);
/// info.InitData(item, ItemInfoType.Full, 0);
/// g.Press("lockBtn");
/// Assert.Equal("1", g.Request("li").Field("isLock"));
/// g.Answer("li", "\"iRNo\":1,\"isLock\":1");
/// g.Pump(() => info.lockBtn!.Interactable, "the button back");
/// </code>
/// The fixtures of the test projects are presets over these steps. Each step is numbered as it runs; a step
/// that fails (a press that finds nothing, a wait that times out, a request never sent) says so with the
/// numbered steps that ran before it, and <see cref="ToString"/> gives them for a test's own message.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const string SignKey = GameSetUp.SignKey;
    public const string ServerUrl = GameSetUp.ServerUrl;
    public const string Token = GameSetUp.Token;

    public HeadlessHost Host { get; }
    public IPreferenceStore Prefs { get; }

    /// <summary>The stand-in server: it holds every request until the test answers it.</summary>
    public HeldHandler Server { get; private set; } = new();

    public VQ_Data Data => VQ_Data.Instance!;
    public VQ_Layer Layers => VQ_Layer.Instance ?? throw new InvalidOperationException("no screen manager");
    public NetController Net => NetController.Instance!;

    private readonly HashSet<HeldHandler.Held> _answered = new();
    private readonly List<string> _steps = [];

    /// <summary>The steps run so far, numbered in the order they ran.</summary>
    public IReadOnlyList<string> Steps => _steps;

    private TestGame Step(string what)
    {
        _steps.Add($"{_steps.Count + 1}. {what}");
        return this;
    }

    /// <summary>Fails the running step with its reason and the steps that ran.</summary>
    private void Check(bool holds, string reason) => Assert.True(holds, reason + "\n" + this);

    private InvalidOperationException Failure(string reason) => new(reason + "\n" + this);

    public override string ToString() => "steps as they ran:\n  " + string.Join("\n  ", _steps);

    private TestGame(HeadlessHost host, IPreferenceStore prefs)
    {
        Host = host;
        Prefs = prefs;
    }

    /// <summary>A headless host, on its own preferences (or the given ones) and data folder.</summary>
    public static TestGame New(IPreferenceStore? prefs = null, string? dataFolder = null)
    {
        var p = prefs ?? new MemoryPreferenceStore();
        var host = new HeadlessHost(dataFolder, p);
        host.MakeCurrent();
        return new TestGame(host, p).Step("New" + (prefs is null ? "" : "(prefs)") + (dataFolder is null ? "" : "(data folder)"));
    }

    // ---- building --------------------------------------------------------------------------------

    /// <summary>The device clock reads <paramref name="clock"/>.</summary>
    public TestGame Clock(TimeProvider clock)
    {
        Host.Platform.Clock = clock;
        return Step("Clock");
    }

    /// <summary>
    /// A stand-in server (a fresh one, or the given one) answers the transport; the settings sign with the
    /// test key; with <paramref name="everyRegion"/> it stands in for the region servers too.
    /// </summary>
    public TestGame StandInServer(HeldHandler? server = null, bool everyRegion = false)
    {
        Server = server ?? Server;
        GameSetUp.Transport(Host, Server);
        VQ_Net.Settings = GameSetUp.StandInSettings(everyRegion: everyRegion);
        return Step("StandInServer" + (everyRegion ? "(every region)" : ""));
    }

    /// <summary>The transport talks to a real server through <paramref name="settings"/>.</summary>
    public TestGame RealServer(GameSettings settings)
    {
        VQ_Net.Settings = settings;
        return Step("RealServer");
    }

    /// <summary>The start scene is built; no frame has run yet (the first frame pushes the start-up screen).</summary>
    public TestGame Scene()
    {
        Host.LoadScene(StartScene.Build);
        return Step("Scene");
    }

    /// <summary>The start-up screen closed: the main screen alone on the stack, its game start off unless <paramref name="quiet"/> is false.</summary>
    public TestGame AtMain(bool quiet = true)
    {
        Host.Step();
        GameSetUp.CloseStartup(Host);
        if (quiet) GameSetUp.QuietMain();
        return Step("AtMain" + (quiet ? "" : "(game start on)"));
    }

    /// <summary>Closes the start-up screen (after the first frame has pushed it).</summary>
    public TestGame CloseStartup()
    {
        GameSetUp.CloseStartup(Host);
        return Step("CloseStartup");
    }

    /// <summary>A fresh player state on the development server: player 42 with the test token, or no identity.</summary>
    public TestGame Player(bool identity = true)
    {
        GameSetUp.Player(identity ? GameSetUp.UserNo : null);
        return Step("Player" + (identity ? "" : "(no identity)"));
    }

    /// <summary>A toast pool that grows (the start-up screens leave it so in play).</summary>
    public TestGame Toasts()
    {
        GameSetUp.GrowingToasts();
        return Step("Toasts");
    }

    /// <summary>The shipped tables, all or the named ones, in the player's configuration.</summary>
    public TestGame Tables(params string[] names)
    {
        Step("Tables(" + string.Join(", ", names) + ")");
        if (!GameSetUp.LoadTables(Data, out var error, names)) throw Failure(error ?? "the tables did not load");
        return this;
    }

    /// <summary>Anything else the test arranges, as one step.</summary>
    public TestGame With(Action<TestGame> arrange)
    {
        Step("With");
        arrange(this);
        return this;
    }

    // ---- driving ---------------------------------------------------------------------------------

    /// <summary>Runs frames of 1/30 s.</summary>
    public TestGame Frames(int frames = 1)
    {
        Step($"Frames({frames})");
        Host.Step(frames);
        return this;
    }

    /// <summary>Runs frames for that much game time.</summary>
    public void Wait(float seconds)
    {
        Step(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Wait({seconds})"));
        Host.Advance(seconds);
    }

    /// <summary>Pushes a screen and runs frames past its enter animation; gives its component.</summary>
    public T Open<T>(UIName id, float settle = 0.5f) where T : Component
    {
        Step($"Open<{typeof(T).Name}>({id})");
        var go = Layers.PushLayer(id);
        Host.Advance(settle);
        return go.GetComponent<T>() ?? throw Failure(id + " has no " + typeof(T).Name);
    }

    /// <summary>
    /// Opens the token screen and, from its button of family <paramref name="m"/> and grade <paramref name="s"/>,
    /// the exchange dialog, each past its enter animation; gives the dialog.
    /// </summary>
    public Game.Screens.Heroes.TokenChangeLayer OpenTokenExchange(int m, int s)
    {
        Open<Game.Screens.Heroes.TokenLayer>(UIName.TokenLayer).OnClickTokenBtn(m, s);
        Step($"OpenTokenExchange({m}, {s})");
        Host.Advance(0.5f);
        return Layers.GetLayer(UIName.TokenChangeLayer)?.GetComponent<Game.Screens.Heroes.TokenChangeLayer>()
            ?? throw Failure("the token button " + m + "/" + s + " opened no exchange");
    }

    /// <summary>Presses the named button and runs a frame.</summary>
    public void Press(string name)
    {
        Step($"Press(\"{name}\")");
        Check(Host.Press(name), "cannot press " + name);
        Host.Step();
    }

    /// <summary>Presses a button where it is drawn, through hit testing, as a player would.</summary>
    public void PressAt(Component button)
    {
        Step($"PressAt({button.GameObject.Name})");
        var r = ((RectTransform)button.Transform).WorldRect;
        Host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>Runs frames until the condition holds (replies come back on other threads).</summary>
    public void Pump(Func<bool> until, string what, double seconds = 5)
    {
        Step($"Pump(until {what})");
        Check(Host.PumpUntil(until, seconds), "timed out waiting for " + what);
    }

    /// <summary>Runs frames until the stand-in server holds <paramref name="count"/> requests.</summary>
    public void UntilSent(int count)
    {
        Step($"UntilSent({count})");
        Check(Host.PumpUntil(() => Server.Count >= count, 5), $"expected {count} requests, saw {Server.Count}");
    }

    private static bool IsCode(HeldHandler.Held r, string aKey) => r.Fields.Any(f => f.Key == "aKey" && f.Value == aKey);

    /// <summary>Whether a command of that code reached the server within <paramref name="seconds"/>.</summary>
    public bool WasSent(string aKey, double seconds = 5)
    {
        Step($"WasSent(\"{aKey}\")");
        return Host.PumpUntil(() => Server.Requests.Any(r => IsCode(r, aKey)), seconds);
    }

    /// <summary>The oldest request of that code not yet answered, once it has arrived (it may come after an answered one).</summary>
    public HeldHandler.Held Request(string aKey)
    {
        Step($"Request(\"{aKey}\")");
        // An earlier request of the code, answered already, must not stand for one still on its way.
        HeldHandler.Held? Unanswered() => Server.Requests.FirstOrDefault(r => !_answered.Contains(r) && IsCode(r, aKey));
        Check(Host.PumpUntil(() => Unanswered() is not null, 5),
            Server.Requests.Any(r => IsCode(r, aKey)) ? "every \"" + aKey + "\" sent has been answered already" : "no \"" + aKey + "\" was sent");
        return Unanswered()!;
    }

    /// <summary>
    /// Answers the oldest unanswered request of that code with "rs" <paramref name="rs"/> (0: accepted;
    /// other: refused) and <paramref name="resMembers"/>, and runs frames until its reply has been handled.
    /// </summary>
    public void Answer(string aKey, string resMembers = "", int rs = 0)
    {
        var held = Request(aKey);
        Step($"Answer(\"{aKey}\"{(rs == 0 ? "" : ", rs " + rs)})");
        Answer(held, "{\"res\":{\"rs\":" + rs + (resMembers.Length > 0 ? "," + resMembers : "") + "}}");
    }

    /// <summary>Fails the oldest unanswered request of that code at the transport (no reply reaches the game).</summary>
    public void Fail(string aKey)
    {
        var held = Request(aKey);
        Step($"Fail(\"{aKey}\")");
        _answered.Add(held);
        held.Fail("the stand-in server is down");
    }

    /// <summary>Answers the <paramref name="index"/>th request to arrive with <paramref name="reply"/> and runs frames until its reply has been handled.</summary>
    public void Answer(int index, JsonObject reply)
    {
        Step($"Answer(request {index})");
        Answer(Server.Requests[index], reply.ToJsonString());
    }

    private void Answer(HeldHandler.Held held, string body)
    {
        _answered.Add(held);
        var net = VQ_Net.Instance!;
        var finished = net.FinishedExchanges;
        held.Ok(body);
        // Waits for the reply's handling itself, not for a fixed time, so a busy machine cannot outrun it.
        Host.PumpUntil(() => net.FinishedExchanges > finished, 5);
    }

    /// <summary>The open dialog's result code and text, or none.</summary>
    public (int Res, string Msg)? Dialog => DialogOf(Host);

    /// <summary>Closes the open dialog with its close button.</summary>
    public void CloseDialog()
    {
        Step("CloseDialog");
        CloseDialogOf(Host);
    }

    public static (int Res, string Msg)? DialogOf(GameHost host)
    {
        host.MakeCurrent();
        var alert = VQ_Layer.Instance?.GetLayer(UIName.AlertLayer)?.GetComponent<AlertLayer>();
        return alert is null ? null : (alert.res, alert.msgTxt?.Text ?? "");
    }

    public static void CloseDialogOf(GameHost host)
    {
        VQ_Layer.Instance?.GetLayer(UIName.AlertLayer)?.GetComponent<AlertLayer>()?.OnClickCloseBtn();
        Assert.Null(DialogOf(host));
    }

    /// <summary>A command's own fields, after the leading ones that carry the player.</summary>
    public static List<KeyValuePair<string, string>> OwnFields(IEnumerable<KeyValuePair<string, string>> map) =>
        map.SkipWhile(kv => kv.Key != "ut").Skip(1).ToList();

    public void Dispose() => Host.Dispose();
}
