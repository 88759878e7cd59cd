/*
 * Builds one busy scene and measures a single frame of it, once in a headless host and once in a
 * real window. Both benchmark classes hand their host to FrameScene.Build during setup and run 60
 * frames, so that starts, routines and tweens are under way before anything is timed. Each
 * benchmark call then advances the same living scene by one frame, with its state carried over
 * from call to call. Where the window cannot be opened, its host stays null and the timed method
 * does nothing.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Resources;
using Engine.Tweening;
using Engine.Ui;

namespace Bench;

/// <summary>
/// The cost of one frame of a busy scene: 1,000 scene objects each with an updating component and a
/// timed routine, 300 interface elements (shapes and changing texts) and 200 running tweens.
/// </summary>
internal static class FrameScene
{
    public const int SceneObjects = 1000;
    public const int Images = 200;
    public const int Labels = 100;
    public const int Tweens = 200;

    public static void Build(GameHost host)
    {
        var world = new GameObject(host, "World");
        for (var i = 0; i < SceneObjects; i++)
        {
            var go = new GameObject(host, "Unit" + i, parent: world.Transform);
            // A grid 40 wide and 25 deep: object 85 stands at x 5, z 2.
            go.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
        }

        var canvas = Canvas.CreateRoot("BenchCanvas", 0, host);
        var shapes = new[] { SpriteShape.Rect, SpriteShape.RoundedRect, SpriteShape.Circle, SpriteShape.Diamond };
        var images = new List<RectTransform>();
        for (var i = 0; i < Images; i++)
        {
            var go = new GameObject(host, "Image" + i, rect: true, parent: canvas.Transform);
            var rt = (RectTransform)go.Transform;
            rt.Size = new Vector2(48, 48);
            // Fourteen images to a row, 50 apart, rows 60 apart: image 15 lands at (-280, 540).
            rt.AnchoredPosition = new Vector2(-330 + i % 14 * 50, 600 - i / 14 * 60);
            var shape = shapes[i % shapes.Length];
            go.AddComponent<Image>().Sprite = new Sprite("s" + i, shape, new Color(0.3f + i % 7 * 0.1f, 0.5f, 0.8f), 10f);
            images.Add(rt);
        }
        for (var i = 0; i < Labels; i++)
        {
            var go = new GameObject(host, "Label" + i, rect: true, parent: canvas.Transform);
            var rt = (RectTransform)go.Transform;
            rt.Size = new Vector2(160, 40);
            rt.AnchoredPosition = new Vector2(-280 + i % 4 * 180, -100 - i / 4 * 22);
            var label = go.AddComponent<Label>();
            label.FontSize = 20;
            // The three kinds of text take turns: Hangul with a small number, a colour tag, and
            // Hangul with a longer number (label 2 shows 2468).
            label.Text = i % 3 == 0 ? "골드 " + i : i % 3 == 1 ? "<color=#FFD700>Wave</color> " + i : "공격력 " + (i * 1234);
            // The counter is added after the label because its Awake looks the label up. It
            // overwrites the text set above.
            if (i % 5 == 0) go.AddComponent<Counter>();
        }
        // With as many tweens as images each image gets one; the modulo keeps the index valid if
        // the two constants part. The durations run from 1 to 1.8 s, so the tweens do not all turn
        // at once.
        for (var i = 0; i < Tweens; i++)
            images[i % images.Count].TweenLocalMoveY(images[i % images.Count].LocalPosition.Y + 20, 1f + i % 5 * 0.2f)
                .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Turns every frame and counts in a routine every tenth of a second.</summary>
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One wait object serves the routines of all the spinners, so a tick creates none.
        /// </summary>
        private static readonly WaitSeconds Tick = new(0.1f);
        private int _ticks;

        protected override void Start() => StartRoutine(Count());

        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);

        private IEnumerator Count()
        {
            while (true)
            {
                _ticks++;
                yield return Tick;
            }
        }
    }

    /// <summary>A label whose number changes every frame, as counters in the game do.</summary>
    private sealed class Counter : Behaviour
    {
        private Label? _label;
        private int _n;
        protected override void Awake() => _label = GetComponent<Label>();
        /// <summary>
        /// The number runs 1 to 499 and then 0, so the text differs from the frame before and the
        /// label has new text each time.
        /// </summary>
        protected override void Update() => _label!.Text = "G " + (++_n % 500).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        FrameScene.Build(_host);
        _host.Step(60);
    }

    [Benchmark(Description = "headless frame")]
    public void HeadlessFrame()
    {
        _host.MakeCurrent();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>The same scene drawn in the real window, unpaced. Left out where no display exists.</summary>
[MemoryDiagnoser]
[Config(typeof(NeedsDisplay))]
public class WindowFrameBench
{
    /// <summary>
    /// Null when the window could not be opened; the benchmark and the cleanup allow for it.
    /// </summary>
    private DesktopHost? _host;
    private string _folder = "";

    private sealed class NeedsDisplay : ManualConfig
    {
        public NeedsDisplay()
        {
            // The filter decides before Setup runs, so no window is tried where there is no
            // display.
            AddFilter(new SimpleFilter(_ =>
            {
                if (DesktopHost.HasDisplay()) return true;
                Console.WriteLine("No display: the window frame benchmark is left out.");
                return false;
            }));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "frame-bench-" + Guid.NewGuid().ToString("N"));
        _host = DesktopHost.TryOpen(new DesktopHostOptions
        {
            Title = "frame benchmark",
            DataFolder = _folder,
            FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
            Audio = false,
            EchoLog = false,
        }, out var failure);
        if (_host == null)
        {
            Console.WriteLine("The window could not be opened (" + failure + "): the window frame benchmark measures nothing.");
            return;
        }
        // Zero lifts the frame cap; otherwise the benchmark would measure the waiting.
        _host.TargetFrameRate = 0;
        FrameScene.Build(_host);
        for (var i = 0; i < 60; i++) _host.RunOneFrame();
    }

    [Benchmark(Description = "window frame")]
    public void WindowFrame() => _host?.RunOneFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        // The host goes first so that it lets go of its files. A folder that was never made raises
        // an IOException too, and is passed over.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
