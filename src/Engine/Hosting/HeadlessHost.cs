using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>
/// A host without window or sound that runs fixed 1/30 s frames as fast as the machine allows. Tests
/// advance game time, pump frames until a condition holds and press screen elements by name.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameTime = 1f / 30f;
    private readonly string _dataFolder;
    private readonly bool _ownsFolder;

    public HeadlessHost(string? dataFolder = null, IPreferenceStore? prefs = null)
        : this(MakeFolder(dataFolder, out var owns), owns, prefs) { }

    private HeadlessHost(string folder, bool owns, IPreferenceStore? prefs)
        : base(new PlatformServices(folder, new MainThreadQueue(), prefs ?? new MemoryPreferenceStore()), new NullRenderDevice(), new SilentAudioDevice())
    {
        _dataFolder = folder;
        _ownsFolder = owns;
        Platform.Random = new SeededRandom(12345);
        // Simulations run at full speed: the world is drawn only when a test asks for it.
        DrawWorld = false;
    }

    private static string MakeFolder(string? given, out bool owns)
    {
        owns = given == null;
        var f = given ?? Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(f);
        return f;
    }

    /// <summary>
    /// The device the interface is drawn into. Headless, the canvases are drawn only once something looks
    /// at what was drawn: the first read draws the frame just run, and every frame after it is drawn.
    /// </summary>
    public NullRenderDevice NullRender
    {
        get
        {
            if (!_uiObserved)
            {
                _uiObserved = true;
                if (_uiFrameSkipped) base.DrawFrame();
            }
            return (NullRenderDevice)Render;
        }
    }

    private bool _uiObserved;
    private bool _uiFrameSkipped;

    /// <summary>
    /// Draws the frame, or skips it while nothing reads the null device and no world device is drawn
    /// into: walking and drawing the canvases into nothing is pure cost, and gameplay never depends on it.
    /// </summary>
    protected override void DrawFrame()
    {
        if (_uiObserved || (DrawWorld && WorldDevice != null))
        {
            _uiFrameSkipped = false;
            base.DrawFrame();
            return;
        }
        _uiFrameSkipped = true;
    }
    public SilentAudioDevice Silent => (SilentAudioDevice)Audio;
    public string DataFolder => _dataFolder;

    /// <summary>Runs one fixed frame.</summary>
    public void Step() => RunFrame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> fixed frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real frame time have passed (game time follows the time scale).</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(0, frames));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; false after <paramref name="realSeconds"/> of wall
    /// time (replies from a real server arrive on other threads, so the wait sleeps a little while none is due).
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double realSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > realSeconds) return false;
            // While only other threads can move things on, wait for them a little before running a
            // frame, so that game time does not race ahead of a reply that is on its way.
            var waited = Stopwatch.StartNew();
            while (MainThread.InFlight > 0 && MainThread.IsEmpty && waited.ElapsedMilliseconds < 50 && !condition())
                Thread.Sleep(1);
            Step();
        }
        return true;
    }

    /// <summary>The first active object with this name (searched in every canvas and root).</summary>
    public GameObject? FindObject(string name) => Scene.Find(name);

    /// <summary>Presses and releases the pointer on the centre of the named object, as a player would: the press goes through hit testing.</summary>
    public bool Press(string name)
    {
        var go = FindObject(name);
        if (go?.Transform is not RectTransform rt) return false;
        var r = rt.WorldRect;
        return PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>Presses and releases the pointer at a reference point over two frames.</summary>
    public bool PressAt(Vector2 point)
    {
        _pendingPress = point;
        Step();
        _pendingRelease = point;
        Step();
        return true;
    }

    private Vector2? _pendingPress, _pendingRelease;
    private readonly Queue<Action<InputState>> _scripted = new();

    /// <summary>Input to apply at the start of the next frame (tests script keys and touches this way).</summary>
    public void QueueInput(Action<InputState> apply) => _scripted.Enqueue(apply);

    /// <summary>Presses the back key for one frame.</summary>
    public void PressBack()
    {
        QueueInput(i => i.PressKey(Key.Escape));
        Step();
        QueueInput(i => i.ReleaseKey(Key.Escape));
        Step();
    }

    protected override void PollInput(InputState input)
    {
        while (_scripted.Count > 0) _scripted.Dequeue()(input);
        if (_pendingPress is { } p) { input.PointerDown(p); _pendingPress = null; }
        else if (_pendingRelease is { } r) { input.PointerUp(r); _pendingRelease = null; }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(_dataFolder, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
