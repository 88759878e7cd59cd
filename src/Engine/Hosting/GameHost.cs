using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;
using Engine.Tweening;
using Engine.Ui;

namespace Engine;

/// <summary>
/// Runs one game: its clock, scene, routines, tweens, interface, 3D world, physics, navigation, resources
/// and platform services. Each frame: input and main-thread work, starts, the physics step, updates, the
/// navigation and particle steps, routines and delayed calls, tweens, late updates (ordered: the camera
/// follow before the boards that read screen points), drawing (the world, then the canvases),
/// end-of-frame routines, then destroys and a pending scene reload. The host on this thread is
/// <see cref="Current"/>; game code reaches its clock and services through it, never through a static clock.
/// </summary>
public abstract class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private Action<GameHost>? _sceneBuilder;
    private bool _reloadPending;
    private bool _quitting;

    public static GameHost Current => _current ?? throw new InvalidOperationException("No game host runs on this thread");
    public static GameHost? CurrentOrNull => _current;

    protected GameHost(PlatformServices? platform, IRenderDevice render, IAudioDevice audio, string? dataFolder = null)
    {
        _current = this;
        Log = new LogSink();
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenManager();
        Ui = new UiSystem();
        Resources = new ResourceStore();
        Statics = new HostStatics();
        MainThread = platform?.MainThread ?? new MainThreadQueue();
        Platform = platform ?? new PlatformServices(dataFolder ?? Path.Combine(Path.GetTempPath(), "game-host-" + Guid.NewGuid().ToString("N")), MainThread);
        Render = render;
        Audio = audio;
        Measurer = new DeviceMeasurer(render);
        Scene = new Scene(this);
        World = new WorldSystem();
        Physics = new PhysicsWorld();
        Navigation = new NavigationSystem();
        VisualRandom = new Random(VisualSeed);
    }

    /// <summary>The seed of the visual random stream (particles); gameplay never draws from it.</summary>
    public const int VisualSeed = 24680;

    public LogSink Log { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public UiSystem Ui { get; }
    public ResourceStore Resources { get; }
    public HostStatics Statics { get; }
    public MainThreadQueue MainThread { get; }
    public PlatformServices Platform { get; }
    public InputState Input { get; } = new();
    public Scene Scene { get; }
    public IRenderDevice Render { get; }
    public IAudioDevice Audio { get; }
    public ITextMeasurer Measurer { get; }
    /// <summary>Cameras, renderers, lights, particles and the layer names.</summary>
    public WorldSystem World { get; }
    public LayerRegistry Layers => World.Layers;
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    /// <summary>The random stream of looks only (particles), seeded per host, apart from the game's.</summary>
    public Random VisualRandom { get; }
    /// <summary>Where the world is drawn; none draws no world.</summary>
    public IWorldDevice? WorldDevice { get; set; }
    /// <summary>Whether the world pass runs (the headless host leaves it off unless asked).</summary>
    public bool DrawWorld { get; set; } = true;

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 30;
    public bool RunInBackground { get; set; }
    public bool NeverSleep { get; set; }
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    public bool IsQuitting => _quitting;
    /// <summary>Raised once when the game asks to quit (the desktop closes its window).</summary>
    public event Action? QuitRequested;
    /// <summary>Raised when the game asks for a restart (the desktop rebuilds the game in-process).</summary>
    public event Action? RestartRequested;

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Sets what builds the start scene and builds it now.</summary>
    public void LoadScene(Action<GameHost> builder)
    {
        _sceneBuilder = builder;
        builder(this);
    }

    /// <summary>Reloads the scene at the end of this frame: every object not marked to survive is destroyed and the scene is built again.</summary>
    public void ReloadScene() => _reloadPending = true;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void RunFrame(float realDelta)
    {
        var started = LaunchTimes.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _current = this;
        Clock.Advance(realDelta);
        Input.BeginFrame();
        PollInput(Input);
        MainThread.Drain();
        Ui.ProcessPointer(Input);
        Scene.RunStarts();
        Physics.Step();
        Scene.RunUpdates();
        Navigation.Step(Clock.DeltaTime);
        World.SimulateParticles(Clock.DeltaTime);
        Scheduler.Tick();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Scene.RunLateUpdates();
        Audio.Update();
        DrawFrame();
        Scheduler.TickEndOfFrame();
        Scene.ProcessDestroys();
        if (_reloadPending)
        {
            _reloadPending = false;
            Scene.Unload();
            _sceneBuilder?.Invoke(this);
        }
        LaunchTimes.FrameEnded(started);
    }

    protected virtual void PollInput(InputState input) { }

    protected virtual void DrawFrame()
    {
        Render.BeginFrame(ClearColor);
        var world = DrawWorld ? WorldDevice : null;
        if (world is RecordingRenderDevice rec) rec.BeginFrame();
        if (world != null) World.Draw(world);
        Ui.Render(Render, world == null ? null : (order, device) => World.Draw(device, order), world);
        if (world is RecordingRenderDevice rec2) rec2.EndFrame();
        Render.EndFrame();
    }

    /// <summary>Asks to quit: every live component hears it first, then the preferences are saved.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        Scene.Broadcast(b => b.InvokeOnApplicationQuit());
        Platform.Prefs.Save();
        QuitRequested?.Invoke();
    }

    /// <summary>Asks for a restart of the game.</summary>
    public void Restart() => RestartRequested?.Invoke();

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused) => Scene.Broadcast(b => b.InvokeOnApplicationPause(paused));

    public virtual void Dispose()
    {
        Scheduler.Clear();
        Tweens.KillAll();
        Platform.Http.Dispose();
        if (_current == this) _current = null;
        GC.SuppressFinalize(this);
    }

    private sealed class DeviceMeasurer : ITextMeasurer
    {
        private readonly IRenderDevice _device;
        public DeviceMeasurer(IRenderDevice device) { _device = device; }
        public float MeasureWidth(string text, float fontSize) => _device.MeasureText(text, fontSize).X;
        public int Generation => _device.MeasureGeneration;
    }
}
