using System.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Game";
    /// <summary>Window size in pixels; the default keeps the portrait reference shape.</summary>
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    /// <summary>The persistent data folder (preferences, local account, caches).</summary>
    public required string DataFolder { get; init; }
    /// <summary>The TrueType font for texts.</summary>
    public string? FontPath { get; init; }
    /// <summary>Opens the audio device (tests and benchmarks leave it closed).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Echo log lines to the console.</summary>
    public bool EchoLog { get; init; } = true;
    /// <summary>
    /// Whether the window asks for 4x multisampling, decided from the preferences before the window opens
    /// (the game's quality options); null asks for it. Multisampling costs a large share of the frame when
    /// drawing falls back to software, and it can only be chosen when the window is made.
    /// </summary>
    public Func<IPreferenceStore, bool>? Multisample { get; init; }
    /// <summary>SIGTERM, SIGINT and SIGHUP close the game as its window's close button does.</summary>
    public bool CloseOnTerminationSignals { get; init; } = true;
    /// <summary>
    /// Opens the window at the size the player last left it (kept in the preferences), or the first time at
    /// the largest portrait size that fits the screen (<see cref="WindowSizing"/>), instead of
    /// <see cref="Width"/> x <see cref="Height"/>.
    /// </summary>
    public bool FitScreen { get; init; }
}

/// <summary>Where the desktop window's size comes from when it opens.</summary>
public static class WindowSizing
{
    /// <summary>Preference keys of the size the player last left the window at.</summary>
    public const string WidthKey = "DesktopWindowWidth", HeightKey = "DesktopWindowHeight";

    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>
    /// The largest window of the layout's portrait shape (9:16) that leaves a margin on a screen of
    /// <paramref name="screenWidth"/> x <paramref name="screenHeight"/> pixels: a tenth of the height for
    /// the desktop's bars and the window's title, a twentieth of the width. Without a known screen, 450 x 800.
    /// </summary>
    public static (int Width, int Height) Fit(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (450, 800);
        var h = Math.Min(screenHeight * 0.9f, screenWidth * 0.95f * 16f / 9f);
        var height = Math.Max(MinHeight, (int)MathF.Floor(h / 16f) * 16);
        return (height * 9 / 16, height);
    }

    /// <summary>
    /// The size to open at: the saved one when it is a real size no larger than the screen, else the fitted one.
    /// </summary>
    public static (int Width, int Height) Initial(int savedWidth, int savedHeight, int screenWidth, int screenHeight)
    {
        var fits = screenWidth <= 0 || (savedWidth <= screenWidth && savedHeight <= screenHeight);
        if (savedWidth >= MinWidth && savedHeight >= MinHeight && fits) return (savedWidth, savedHeight);
        return Fit(screenWidth, screenHeight);
    }
}

/// <summary>
/// The desktop host: a resizable window drawn through raylib, the frame loop at the target frame rate,
/// the window's close button as quit, minimising or losing focus as pause and coming back as resume.
/// raylib has one window per process and is bound to the thread that opened it: every call to this host
/// must come from that thread.
/// </summary>
public sealed class DesktopHost : GameHost
{
    /// <summary>Longest frame step the game sees; a longer stall (a breakpoint, a dragged window) is cut to it.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private static readonly object OpenLock = new();
    private static bool _windowOpen;

    private readonly RaylibRenderDevice _render;
    private readonly RaylibAudioDevice _audio;
    private readonly RaylibInputDevice _input;
    private readonly int _thread;
    private readonly PauseTracker _pause = new();
    private readonly RaylibWorldDevice _world;
    private bool _closeRequested;
    private volatile bool _closeAsked;
    private readonly TerminationSignals? _signals;
    private int _appliedFrameRate = -1;
    private bool _disposed;
    private readonly bool _rememberSize;
    private int _rememberedWidth, _rememberedHeight;

    private DesktopHost(DesktopHostOptions options, PlatformServices platform, RaylibRenderDevice render, RaylibAudioDevice audio, bool multisampled)
        : base(platform, render, audio)
    {
        Multisampled = multisampled;
        _rememberSize = options.FitScreen;
        _render = render;
        _audio = audio;
        _thread = Environment.CurrentManagedThreadId;
        Log.EchoToConsole = options.EchoLog;
        _input = new RaylibInputDevice(() => _render.Letterbox);
        var mainThread = Platform.MainThread;
        Platform.LinkOpener = (url, noBrowser) => OpenInBrowser(url, noBrowser, mainThread);
        QuitRequested += () => _closeRequested = true;
        if (options.CloseOnTerminationSignals)
            _signals = new TerminationSignals(signal =>
            {
                Console.Error.WriteLine($"{signal} received: the game is closing");
                RequestClose();
            });
        if (options.Audio) _audio.Open();
        _render.UpdateLetterbox();
        _world = new RaylibWorldDevice(() => _render.Letterbox);
        WorldDevice = _world;
    }

    /// <summary>
    /// Opens the window and returns its host, or null (with the reason) when there is no display or the
    /// window cannot be made.
    /// </summary>
    public static DesktopHost? TryOpen(DesktopHostOptions options, out string failure)
    {
        failure = "";
        if (!HasDisplay())
        {
            failure = "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
            return null;
        }
        // The preferences are read before the window exists: they decide how it is made.
        var platform = new PlatformServices(options.DataFolder, new MainThreadQueue());
        var multisampled = options.Multisample?.Invoke(platform.Prefs) ?? true;
        lock (OpenLock)
        {
            if (_windowOpen)
            {
                failure = "a window is already open in this process";
                platform.Http.Dispose();
                return null;
            }
            try
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
                Raylib_cs.Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                failure = "the window library could not be loaded (" + e.GetType().Name + ")";
                platform.Http.Dispose();
                return null;
            }
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                failure = "the window could not be created";
                platform.Http.Dispose();
                return null;
            }
            // Escape is the game's back key: it must never close the window.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetWindowMinSize(WindowSizing.MinWidth, WindowSizing.MinHeight);
            if (options.FitScreen) OpenAtPreferredSize(platform.Prefs);
            // A press and release between two frames would otherwise leave no trace.
            MouseButtonQueue.Install();
            Renderer = ReadRenderer();
            _windowOpen = true;
        }
        try
        {
            return new DesktopHost(options, platform, new RaylibRenderDevice(options.FontPath), new RaylibAudioDevice(), multisampled);
        }
        catch
        {
            CloseWindowOnce();
            throw;
        }
    }

    /// <summary>The screen is known only once the window exists: the window opens small and takes its size here.</summary>
    private static void OpenAtPreferredSize(IPreferenceStore prefs)
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int sw = Raylib_cs.Raylib.GetMonitorWidth(monitor), sh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSizing.Initial(prefs.GetInt(WindowSizing.WidthKey), prefs.GetInt(WindowSizing.HeightKey), sw, sh);
        Raylib_cs.Raylib.SetWindowSize(w, h);
        if (sw > 0 && sh > 0) Raylib_cs.Raylib.SetWindowPosition(Math.Max(0, (sw - w) / 2), Math.Max(0, (sh - h) / 2));
    }

    /// <summary>Keeps the window's size in the preferences (saved when the game quits); a minimised window keeps the last.</summary>
    private void RememberSize()
    {
        var lb = _render.Letterbox;
        int w = (int)lb.WindowWidth, h = (int)lb.WindowHeight;
        if (w == _rememberedWidth && h == _rememberedHeight) return;
        if (Raylib_cs.Raylib.IsWindowMinimized() || w < WindowSizing.MinWidth || h < WindowSizing.MinHeight) return;
        _rememberedWidth = w;
        _rememberedHeight = h;
        Platform.Prefs.SetInt(WindowSizing.WidthKey, _rememberedWidth);
        Platform.Prefs.SetInt(WindowSizing.HeightKey, _rememberedHeight);
    }

    /// <summary>The graphics driver's name for the renderer of the open window ("" when it could not be read).</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>
    /// Whether a renderer name is one of the drivers that draw on the processor (Mesa's llvmpipe, softpipe
    /// and swrast, any "software" renderer, SwiftShader, Windows' basic and GDI renderers): there multisampling costs a large share
    /// of the frame.
    /// </summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        string[] software = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "basic render", "gdi generic"];
        foreach (var s in software)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private const int GlRenderer = 0x1F01;

    /// <summary>Asks the window's GL context for its renderer through the system GL library the window library loaded.</summary>
    private static unsafe string ReadRenderer()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<int, byte*>)fn)(GlRenderer);
            if (text != null) return System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        return "";
    }

    /// <summary>Whether a window can be shown here at all.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public RaylibRenderDevice RaylibRender => _render;

    /// <summary>Whether the window was made with multisampling.</summary>
    public bool Multisampled { get; }
    public RaylibAudioDevice RaylibAudio => _audio;
    public RaylibWorldDevice RaylibWorld => _world;

    /// <summary>True once the window was closed or the game asked to quit.</summary>
    public bool CloseRequested => _closeRequested;

    /// <summary>
    /// Asks the frame loop to close the game before its next frame, as the window's close button does (the
    /// game hears it quit first). Safe from any thread: signal handlers call it.
    /// </summary>
    public void RequestClose() => _closeAsked = true;

    /// <summary>Frames run by <see cref="Run"/> and <see cref="RunOneFrame"/>.</summary>
    public long FramesRun { get; private set; }

    private long _lastTicks = -1;
    private long _lastTrim = Stopwatch.GetTimestamp();

    /// <summary>How often the C allocator's free memory is handed back (see <see cref="NativeHeap"/>).</summary>
    public const double TrimSeconds = 30;

    /// <summary>
    /// Runs frames until the window is closed or the game quits; with <paramref name="maxFrames"/> &gt; 0 it
    /// stops after that many frames (the caller then quits and disposes).
    /// </summary>
    public void Run(int maxFrames = 0)
    {
        CheckThread();
        while (!_closeRequested)
        {
            if (!RunOneFrame()) break;
            if (maxFrames > 0 && FramesRun >= maxFrames) break;
        }
    }

    /// <summary>Runs one frame paced by the target frame rate; false when the window was closed.</summary>
    public bool RunOneFrame()
    {
        CheckThread();
        if (_disposed) return false;
        if (_closeAsked || Raylib_cs.Raylib.WindowShouldClose())
        {
            // As a phone pauses an application before it ends it: the leave procedure runs once.
            if (_pause.Closing()) Pause(true);
            Quit();
            return false;
        }
        if (TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = TargetFrameRate;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, TargetFrameRate));
        }
        TrackPause();
        if (_rememberSize) RememberSize();
        var now = Stopwatch.GetTimestamp();
        var delta = _lastTicks < 0 ? 1f / Math.Max(1, TargetFrameRate) : (float)Stopwatch.GetElapsedTime(_lastTicks, now).TotalSeconds;
        _lastTicks = now;
        RunFrame(Math.Clamp(delta, 0f, MaxFrameDelta));
        FramesRun++;
        if (Stopwatch.GetElapsedTime(_lastTrim, now).TotalSeconds >= TrimSeconds)
        {
            _lastTrim = now;
            NativeHeap.Trim();
        }
        return true;
    }

    /// <summary>Draws the current scene once more and saves it as a PNG file; false (and a log line) when it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        CheckThread();
        if (_disposed) return false;
        _render.CaptureFrameTo(path);
        DrawFrame();
        return _render.LastCaptureSucceeded;
    }

    protected override void PollInput(InputState input) => _input.Poll(input);

    private void TrackPause()
    {
        if (_pause.Update(Raylib_cs.Raylib.IsWindowMinimized()) is { } paused)
            Pause(paused);
    }

    // The opener of links: a machine without one, or an opener that gives up (a non-zero exit), is
    // reported back on the main thread so the game can show the address instead.
    private static void OpenInBrowser(string url, Action noBrowser, MainThreadQueue mainThread)
    {
        try
        {
            var psi = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open") { UseShellExecute = false }
                : new ProcessStartInfo(url) { UseShellExecute = true };
            if (!psi.UseShellExecute) psi.ArgumentList.Add(url);
            var process = Process.Start(psi);
            if (process is null)
            {
                noBrowser();
                return;
            }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                bool failed;
                try { failed = process.ExitCode != 0; }
                catch (InvalidOperationException) { failed = false; }
                process.Dispose();
                if (failed) mainThread.Post(noBrowser);
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Engine.Log.Warning("The browser could not be started: " + e.GetType().Name);
            noBrowser();
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The desktop host is used from a thread other than the one that opened its window");
    }

    private static void CloseWindowOnce()
    {
        lock (OpenLock)
        {
            if (!_windowOpen) return;
            MouseButtonQueue.Uninstall();
            Raylib_cs.Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _signals?.Dispose();
        base.Dispose();
        _audio.Dispose();
        _world.Dispose();
        _render.Dispose();
        CloseWindowOnce();
    }
}

/// <summary>
/// Turns the window's state into pause and resume: minimised is paused, shown again resumes. Losing the
/// focus is not a pause, so an idle game keeps running beside other windows. Closing the window pauses
/// once, unless it is paused already.
/// </summary>
internal sealed class PauseTracker
{
    public bool Paused { get; private set; }

    /// <summary>The new state when it changed this frame, otherwise null.</summary>
    public bool? Update(bool minimized)
    {
        if (minimized == Paused) return null;
        Paused = minimized;
        return minimized;
    }

    /// <summary>The window is closing: true when a pause must be raised first (once).</summary>
    public bool Closing()
    {
        if (Paused) return false;
        Paused = true;
        return true;
    }
}
