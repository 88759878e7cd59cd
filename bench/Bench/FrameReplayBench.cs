/*
 * Measures the game's window frame against a minimal Raylib-cs program that draws the same
 * picture. Run starts a child process per quality and round, reads its RESULT line and prints
 * medians. Child plays the game to its main screen, records one frame through CanvasRecorder and
 * WorldRecorder into a RecordedFrame, and times blocks of game frames and of BareReplay.Draw in
 * turn. BareOnly draws a frame that Save wrote and Load reads back, in a process without the game.
 * An Op refers to textures, texts, meshes and views by their index in the RecordedFrame, so those
 * lists must keep their order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using DevServer;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Ui;
using Game.Framework;
using Game.Net;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// The window's frame against a bare Raylib-cs program drawing the same picture. In the game's window
/// (the main screen, the battle running) one real frame's canvas and world calls are recorded, turned into
/// the raylib calls they make (window coordinates, the textures, the font atlas and the meshes uploaded
/// afresh, the same shader), and then blocks of the game's frames and blocks of the bare replay alternate
/// in the same window. Each quality runs in a process of its own (multisampling is chosen when the window is
/// made), the two qualities alternating round by round. Printed: the median over rounds of the time per
/// frame without a frame cap and of the processor time at the game's 30 frames a second, each as the
/// game's figure over the bare one.
///   DISPLAY=:96 dotnet run -c Release --project bench/Bench -- --frame-replay [rounds]
/// </summary>
public static class FrameReplayBench
{
    /// <summary>
    /// Uncapped, each side gets 6 x 60 = 360 timed frames. The paced part uses half as many blocks,
    /// 3 of 45 frames (1.5 s each at 30 a second), so Blocks must be at least 2 or the paced
    /// medians have no values.
    /// </summary>
    private const int Blocks = 6;
    private const int FramesPerBlock = 60;
    private const int PacedFrames = 45;

    public static void Run(int rounds)
    {
        // One folder serves all the children of a run: the first one creates the player there, and
        // the later ones find the saved client and skip that walk.
        var root = Path.Combine(Path.GetTempPath(), "frame-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var results = new Dictionary<string, List<double[]>> { ["high"] = new(), ["low"] = new() };
        for (var r = 0; r < rounds; r++)
        {
            // The qualities swap places each round, so neither has the first turn every time.
            string[] order = r % 2 == 0 ? ["high", "low"] : ["low", "high"];
            foreach (var q in order)
            {
                var psi = SelfProcess.StartInfo("--frame-replay-child", q, root);
                // The game program's runtime settings (src/Game.Desktop): no profile-guided instrumentation.
                psi.Environment["DOTNET_TieredPGO"] = "0";
                using var p = Process.Start(psi)!;
                string? line;
                // Reading to the end of the output before waiting for the exit keeps the child
                // from blocking on a full pipe.
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (!line.StartsWith("RESULT ", StringComparison.Ordinal)) { Console.WriteLine("  " + line); continue; }
                    // Skips the word RESULT and the quality, which leaves game ms, bare ms, game
                    // CPU % and bare CPU %, in that order. The culture must match the one the
                    // child prints with.
                    var v = line.Split(' ').Skip(2).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    results[q].Add(v);
                    Console.WriteLine(FormattableString.Invariant(
                        $"round {r + 1} {q}: frame {v[0]:F2} ms vs bare {v[1]:F2} ms ({v[0] / v[1]:F2}x); at 30 fps {v[2]:F0} % vs {v[3]:F0} % of a core ({v[2] / v[3]:F2}x)"));
                }
                p.WaitForExit();
            }
        }
        foreach (var (q, list) in results)
        {
            // A child that ends without a RESULT line adds nothing, so a quality can be left with
            // no rounds to take a median of.
            if (list.Count == 0) continue;
            // Takes the median of a figure worked out per round. A ratio is thus the median of the
            // rounds' ratios, not the ratio of two medians: rounds of 10/2, 20/10 and 30/6 ms give
            // 5, where the medians 20 and 6 would give 3.3.
            double Med(Func<double[], double> f)
            {
                var s = list.Select(f).OrderBy(x => x).ToArray();
                return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"{q} quality, median of {list.Count} rounds: frame {Med(v => v[0]):F2} ms vs bare {Med(v => v[1]):F2} ms, ratio {Med(v => v[0] / v[1]):F2}x; CPU at 30 fps {Med(v => v[2]):F0} % vs {Med(v => v[3]):F0} %, ratio {Med(v => v[2] / v[3]):F2}x"));
        }
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>One quality in this process: prints "RESULT quality frameMs bareMs cpuPercent bareCpuPercent".</summary>
    public static void Child(string quality, string root)
    {
        var high = quality == "high";
        var server = DevGameServer.StartAsync(new DevServerOptions
        {
            DataDir = Path.Combine(root, "server"),
            BundlesDir = Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null,
        }, GameSettings.Default).GetAwaiter().GetResult();
        // Asked before the client starts, since its run may leave this file behind.
        var returning = File.Exists(Path.Combine(root, "client", "prefs.json"));
        using var host = DesktopHost.TryOpen(new DesktopHostOptions
        {
            Title = "frame replay", DataFolder = Path.Combine(root, "client"), Width = 450, Height = 800, Audio = false, EchoLog = false,
            FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
            Multisample = _ => high,
        }, out var failure) ?? throw new InvalidOperationException(failure);
        // The client is pointed at the local server before the start scene is loaded, so that the
        // start-up talks to that server.
        VQ_Net.Settings = server.PointClientAtForAllRegions(GameSettings.Default);
        VQ_Res.CDN_URL = server.BundleBaseUrl;
        host.LoadScene(StartScene.Build);
        PlayToMainScreen(host, returning);
        // Lets the main screen and the battle run on for a while, so that the recorded frame is
        // one from the middle of play.
        for (var i = 0; i < 300; i++) host.RunOneFrame();

        // The picture is recorded once. The game plays on in its own blocks while the replay
        // repeats this one frame, which is why the calls per frame are printed beside the recorded
        // count.
        var frame = Record(host);
        if (Environment.GetEnvironmentVariable("FRAME_REPLAY_SAVE") is { Length: > 0 } savePath) Save(frame, savePath);
        // Needs the open window, since it uploads textures and meshes. Being declared after the
        // host, it is disposed before the host is.
        using var bare = new BareReplay(frame, Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"));
        var canvasCalls = frame.CanvasCalls;
        Console.WriteLine($"recorded frame: {frame.Ops.Count} calls ({frame.Textures.Count} textures, {frame.Meshes.Count} meshes, {frame.Codepoints.Count} codepoints)");
        Console.WriteLine($"texture changes in the frame: {TextureChanges(frame, sized: true)} drawn by the game (texts from an atlas per size), {TextureChanges(frame, sized: false)} by the bare replay (one font atlas)");

        // Warm both paths, then alternate blocks without a frame cap.
        RunBlock(host, null, 0, FramesPerBlock);
        RunBlock(host, bare, 0, FramesPerBlock);
        // Taken after the warm-up, so that the differences printed at the end cover only the timed
        // game frames, uncapped and paced.
        var (uploads0, rebuilds0, frames0, calls0) = (host.RaylibRender.TextureUploads, host.RaylibRender.AtlasRebuilds, host.FramesRun, host.RaylibRender.Calls);
        var game = new List<double>();
        var raw = new List<double>();
        var (gameDraw0, gamePresent0) = (host.RaylibRender.DrawTime, host.RaylibRender.PresentTime);
        var (bareDraw0, barePresent0) = (bare.DrawTicks, bare.PresentTicks);
        for (var b = 0; b < Blocks; b++)
        {
            game.Add(RunBlock(host, null, 0, FramesPerBlock).WallMs);
            raw.Add(RunBlock(host, bare, 0, FramesPerBlock).WallMs);
        }
        // Where each one's frame goes: the game's update (everything before drawing), its draw calls, and the
        // buffer swap, where the driver finishes rasterising.
        var n = Blocks * FramesPerBlock;
        // Divided by the game's 360 uncapped frames. This has to be worked out before the paced
        // blocks below add their own time to the same counters.
        var gameDraw = (host.RaylibRender.DrawTime - gameDraw0).TotalMilliseconds / n;
        var gamePresent = (host.RaylibRender.PresentTime - gamePresent0).TotalMilliseconds / n;
        // The replay counts raw Stopwatch ticks; measuring from 0 to the difference turns them
        // into a time span.
        var bareDraw = Stopwatch.GetElapsedTime(0, bare.DrawTicks - bareDraw0).TotalMilliseconds / n;
        var barePresent = Stopwatch.GetElapsedTime(0, bare.PresentTicks - barePresent0).TotalMilliseconds / n;
        // The update is not timed itself: it is what remains of the average frame once the draw
        // calls and the swap are taken off.
        Console.WriteLine(FormattableString.Invariant(
            $"per frame: game update {game.Average() - gameDraw - gamePresent:F2} ms, draw calls {gameDraw:F2} ms, swap {gamePresent:F2} ms; bare draw calls {bareDraw:F2} ms, swap {barePresent:F2} ms"));
        // Then at the game's own pace: processor time over wall time.
        var gameCpu = new List<double>();
        var rawCpu = new List<double>();
        for (var b = 0; b < Blocks / 2; b++)
        {
            gameCpu.Add(RunBlock(host, null, 30, PacedFrames).CpuPercent);
            rawCpu.Add(RunBlock(host, bare, 30, PacedFrames).CpuPercent);
        }
        // Work the game's frames did that the bare replay never does: pages uploaded again, font atlases built.
        Console.WriteLine(FormattableString.Invariant(
            $"game frames timed: {host.FramesRun - frames0}, canvas calls {(double)(host.RaylibRender.Calls - calls0) / Math.Max(1, host.FramesRun - frames0):F0} a frame (the recorded frame {canvasCalls}), pages uploaded in them {host.RaylibRender.TextureUploads - uploads0}, font atlases built {host.RaylibRender.AtlasRebuilds - rebuilds0}, sized atlases {host.RaylibRender.FontAtlasSizes.Count}"));
        // Run reads this line by position and splits it at single spaces, so the order of the
        // fields and the spacing must change in both places together.
        Console.WriteLine(FormattableString.Invariant($"RESULT {quality} {Median(game):F4} {Median(raw):F4} {Median(gameCpu):F2} {Median(rawCpu):F2}"));
        host.Quit();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // ---- the bare program on its own, for its memory -------------------------------------------------

    /// <summary>
    /// A bare Raylib-cs program in a process of its own: opens its window, loads a frame saved by a child
    /// run (FRAME_REPLAY_SAVE=path), draws it at 30 fps for <paramref name="seconds"/> and prints its
    /// memory (VmRSS and the peak VmHWM), to set against the game window's (tools/Soak prints both).
    /// </summary>
    public static void BareOnly(string path, bool multisample, int seconds)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they have to be set before
        // InitWindow.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib_cs.Raylib.InitWindow(450, 800, "bare replay");
        var frame = Load(path);
        // The block ends before CloseWindow, so the textures, meshes, font and shader are released
        // while the window still exists.
        using (var bare = new BareReplay(frame, Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf")))
        {
            Raylib_cs.Raylib.SetTargetFPS(30);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds) bare.Draw();
            // Reads Linux's own account of the process, so this works on Linux only. It returns
            // what follows the key and its colon, such as "1234 kB", and is called while the
            // replay still holds its resources.
            static string Kb(string key) => File.ReadLines("/proc/self/status").First(l => l.StartsWith(key + ":", StringComparison.Ordinal))[(key.Length + 1)..].Trim();
            Console.WriteLine($"bare program after {seconds} s: VmRSS {Kb("VmRSS")}, peak VmHWM {Kb("VmHWM")}");
        }
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>
    /// Writes the frame as a plain run of binary values with no header or version. Load must read
    /// the same fields in the same order, so a change here needs its twin there. CanvasCalls is not
    /// written and is 0 after loading.
    /// </summary>
    private static void Save(RecordedFrame f, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        void V(Vector2 v) { w.Write(v.X); w.Write(v.Y); }
        void C(RlColor c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
        void R(Rectangle r) { w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); }
        void M(Matrix4x4 m) { for (var i = 0; i < 4; i++) for (var j = 0; j < 4; j++) w.Write(m[i, j]); }
        R(f.FrameRect); C(f.Clear);
        w.Write(f.Ops.Count);
        foreach (var o in f.Ops)
        {
            // Each op writes all its fields, whatever its kind, so the reader needs no case for
            // the kind; fields a kind does not use go out as zeros.
            w.Write((int)o.Kind); V(o.A); V(o.B); V(o.C); V(o.D); V(o.UvA); V(o.UvB); V(o.UvC); V(o.UvD);
            C(o.Color); w.Write(o.Index); w.Write(o.Size); R(o.Rect); M(o.Matrix); w.Write((int)o.Flags);
        }
        w.Write(f.Textures.Count);
        // The pixels carry no length of their own: Load takes it from the texture it makes with
        // this width and height.
        foreach (var t in f.Textures) { w.Write(t.Name); w.Write(t.Width); w.Write(t.Height); w.Write(t.Pixels); }
        w.Write(f.Texts.Count);
        // The length includes the zero byte that ends each text.
        foreach (var t in f.Texts) { w.Write(t.Length); w.Write(t); }
        w.Write(f.Meshes.Count);
        foreach (var m in f.Meshes)
        {
            // The one count stands for positions, normals and colours alike, so the three arrays
            // must be equally long for the file to be readable.
            w.Write(m.Name); w.Write(m.Positions.Length);
            foreach (var p in m.Positions) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
            foreach (var n in m.Normals) { w.Write(n.X); w.Write(n.Y); w.Write(n.Z); }
            w.Write(m.Colors != null);
            if (m.Colors != null) foreach (var c in m.Colors) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
        }
        w.Write(f.Views.Count);
        foreach (var v in f.Views)
        {
            w.Write(v.X); w.Write(v.Y); w.Write(v.W); w.Write(v.H); M(v.Projection); M(v.View);
            // An optional colour is a flag, followed by the four bytes only when the flag is true.
            w.Write(v.Top.HasValue); if (v.Top is { } top) C(top);
            w.Write(v.Horizon.HasValue); if (v.Horizon is { } hz) C(hz);
        }
        w.Write(f.Codepoints.Count);
        foreach (var cp in f.Codepoints) w.Write(cp);
    }

    private static RecordedFrame Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var f = new RecordedFrame();
        // These helpers rely on C# evaluating arguments from left to right: X is read before Y, as
        // it was written.
        Vector2 V() => new(r.ReadSingle(), r.ReadSingle());
        RlColor C() => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
        Rectangle R() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        Matrix4x4 M() { var m = new Matrix4x4(); for (var i = 0; i < 4; i++) for (var j = 0; j < 4; j++) m[i, j] = r.ReadSingle(); return m; }
        f.FrameRect = R(); f.Clear = C();
        var n = r.ReadInt32();
        // The initialiser runs its assignments in the order written, so the order of the fields
        // here is the order in the file and not a matter of style.
        for (var i = 0; i < n; i++)
            f.Ops.Add(new Op
            {
                Kind = (OpKind)r.ReadInt32(), A = V(), B = V(), C = V(), D = V(), UvA = V(), UvB = V(), UvC = V(), UvD = V(),
                Color = C(), Index = r.ReadInt32(), Size = r.ReadSingle(), Rect = R(), Matrix = M(), Flags = (DrawFlags)r.ReadInt32(),
            });
        n = r.ReadInt32();
        for (var i = 0; i < n; i++)
        {
            var t = new Engine.Resources.Texture(r.ReadString(), r.ReadInt32(), r.ReadInt32());
            // Fills the array the texture already has, whose length also tells how many bytes
            // belong to it.
            r.ReadBytes(t.Pixels.Length).CopyTo(t.Pixels, 0);
            f.Textures.Add(t);
        }
        n = r.ReadInt32();
        // The inner read runs first and gives the length of the text that follows it.
        for (var i = 0; i < n; i++) f.Texts.Add(r.ReadBytes(r.ReadInt32()));
        n = r.ReadInt32();
        for (var i = 0; i < n; i++)
        {
            var name = r.ReadString();
            var count = r.ReadInt32();
            var pos = new Vector3[count];
            var nor = new Vector3[count];
            for (var k = 0; k < count; k++) pos[k] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            for (var k = 0; k < count; k++) nor[k] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            Engine.Color[]? colors = null;
            if (r.ReadBoolean())
            {
                colors = new Engine.Color[count];
                for (var k = 0; k < count; k++) colors[k] = new Engine.Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            f.Meshes.Add(new WorldMesh(name, pos, nor, colors));
        }
        n = r.ReadInt32();
        for (var i = 0; i < n; i++)
        {
            var (x, y, w, h) = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            var proj = M();
            var view = M();
            RlColor? top = r.ReadBoolean() ? C() : null;
            RlColor? horizon = r.ReadBoolean() ? C() : null;
            f.Views.Add((x, y, w, h, proj, view, top, horizon));
        }
        n = r.ReadInt32();
        for (var i = 0; i < n; i++) f.Codepoints.Add(r.ReadInt32());
        return f;
    }

    /// <summary>How often consecutive draws change texture (each change is a draw call of its own).</summary>
    private static int TextureChanges(RecordedFrame f, bool sized)
    {
        var changes = 0;
        // Null means that no texture is carried over, so the next draw counts as a change. Two
        // triangles, a quad, a clip and the same quad again give 3: the triangles, the quad, and
        // the quad once more after the clip.
        int? current = null;
        foreach (var op in f.Ops)
        {
            int key;
            switch (op.Kind)
            {
                // Texture indexes start at 0, so negative keys cannot clash with them: -1 for
                // plain shapes, -2 for the single font atlas, and -1000 less the size for sized
                // atlases (20 pixels gives -1020).
                case OpKind.Triangle: key = -1; break;
                case OpKind.TexturedQuad: key = op.Index; break;
                case OpKind.Text: key = sized ? -1000 - RasterSize(op.Size) : -2; break;
                // Clips, meshes and the start and end of a world view break the run of draws.
                default: current = null; continue;
            }
            if (current != key) changes++;
            current = key;
        }
        return changes;
    }

    // The window's sizes for rasterised text: every whole pixel to 32, then steps of about 6 %.
    private static int RasterSize(float pixels)
    {
        // Put as a negation so that NaN also ends up at 6.
        if (!(pixels > 6)) return 6;
        if (pixels <= 32) return (int)MathF.Round(pixels);
        // The nearest whole power of 1.06 above 32. For 50 pixels the logarithms give about 7.66,
        // so step 8, and 32 x 1.06^8 rounds to 51. The result is capped at 256.
        var step = MathF.Round(MathF.Log(pixels / 32f) / MathF.Log(1.06f));
        return Math.Min(256, (int)MathF.Round(32f * MathF.Pow(1.06f, step)));
    }

    /// <summary>
    /// The middle value, or the mean of the middle two when the count is even, as with the six
    /// uncapped blocks. The list must not be empty.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Runs a block of frames, the replay's if one is given and the game's otherwise, and returns
    /// the mean wall time per frame and the processor time as a share of wall time. An fps of 0
    /// means no cap.
    /// </summary>
    private static (double WallMs, double CpuPercent) RunBlock(DesktopHost host, BareReplay? bare, int fps, int frames)
    {
        host.TargetFrameRate = fps;
        // The replay does not go through the host's frame loop, so its pace has to be set in
        // raylib, which waits inside EndDrawing.
        if (bare != null) Raylib_cs.Raylib.SetTargetFPS(fps);
        var proc = Process.GetCurrentProcess();
        // Process keeps values it has read; Refresh drops them, so that the processor time is
        // current at both ends of the block.
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (bare != null) bare.Draw();
            else host.RunOneFrame();
        }
        var wall = sw.Elapsed;
        proc.Refresh();
        var cpu = proc.TotalProcessorTime - cpu0;
        host.TargetFrameRate = 30;
        // Processor time counts all threads of the process, the local server's included, so it can
        // pass 100. For example, 750 ms of it in a block of 1,500 ms is 50 %.
        return (wall.TotalMilliseconds / frames, 100 * cpu.TotalMilliseconds / wall.TotalMilliseconds);
    }

    private static void PlayToMainScreen(DesktopHost host, bool returning)
    {
        var walk = new StartUpWalk(host);
        if (!returning) walk.NewPlayer("Replay7");
        walk.Until(() => StartUpWalk.Top() == UIName.MainLayer, "the main screen");
        UIName? Top() => StartUpWalk.Top();
        void Frames(int n) => walk.Frames(n);
        var layers = VQ_Layer.Instance!;
        // Closes whatever lies over the main screen, with two frames after each so that the change
        // can take effect. The limit of ten keeps a layer that will not close from holding the run
        // up forever.
        for (var i = 0; i < 10 && Top() != UIName.MainLayer; i++) { layers.PopLayer(false, false); Frames(2); }
        // Gives layers that open a little later time to appear; the loop after it closes those as
        // well.
        Frames(30);
        for (var i = 0; i < 10 && Top() != UIName.MainLayer; i++) { layers.PopLayer(false, false); Frames(2); }
    }

    private static RlColor ToRl(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    /// <summary>
    /// Adding a half before the cast rounds to the nearest value instead of cutting off: 0.5
    /// becomes 128. The clamp keeps the cast within a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ---- recording ---------------------------------------------------------------------------------

    internal enum OpKind { Triangle, TexturedQuad, Text, Clip, BeginWorld, Mesh, EndWorld }

    /// <summary>
    /// One step of the picture, with its coordinates already in window pixels. Kind tells which
    /// fields count: a triangle uses A to C, a text uses A as its top left corner together with
    /// Size and Index, a clip uses Rect alone, and a mesh uses Index, Matrix, Color and Flags.
    /// </summary>
    internal struct Op
    {
        public OpKind Kind;
        public Vector2 A, B, C, D, UvA, UvB, UvC, UvD;
        public RlColor Color;
        public int Index; // texture, text, mesh or view index
        public float Size;
        public Rectangle Rect;
        public Matrix4x4 Matrix;
        public DrawFlags Flags;
    }

    /// <summary>
    /// Collects what both recorders produce. They append to the same Ops list, so its order is the
    /// order in which the picture is painted, world and canvas mixed.
    /// </summary>
    internal sealed class RecordedFrame
    {
        public readonly List<Op> Ops = new();
        public readonly List<Engine.Resources.Texture> Textures = new();
        public readonly List<byte[]> Texts = new();
        public readonly List<WorldMesh> Meshes = new();
        /// <summary>
        /// The viewports are in framebuffer pixels counted from the bottom left, and the matrices
        /// are already transposed for raylib.
        /// </summary>
        public readonly List<(int X, int Y, int W, int H, Matrix4x4 Projection, Matrix4x4 View, RlColor? Top, RlColor? Horizon)> Views = new();
        /// <summary>
        /// A set, so a character used in many texts gets a single glyph in the replay's atlas.
        /// </summary>
        public readonly SortedSet<int> Codepoints = new();
        public Rectangle FrameRect;
        public RlColor Clear;
        /// <summary>Calls the game made to the canvas for this frame (as the window's device counts them).</summary>
        public int CanvasCalls;
    }

    /// <summary>
    /// Draws the host's present state once more, into the recorders instead of the window. No
    /// update runs in between.
    /// </summary>
    private static RecordedFrame Record(DesktopHost host)
    {
        var frame = new RecordedFrame();
        var canvas = new CanvasRecorder(frame, host.RaylibRender);
        var world = new WorldRecorder(frame, host.RaylibRender.Letterbox);
        // Comes first because it sets FrameRect, the outermost clip that PushClip and PopClip fall
        // back on.
        canvas.BeginFrame(host.ClearColor);
        host.World.Draw(world);
        // The callback lets the interface call for the world's drawing of a given order partway
        // through, so those calls land in Ops at the right depth between canvas calls.
        host.Ui.Render(canvas, (order, device) => host.World.Draw(device, order), world);
        return frame;
    }

    /// <summary>
    /// Turns canvas calls into ops in window pixels, with clips, winding and tints worked out now,
    /// so that none of that work falls into the replay's time.
    /// </summary>
    private sealed class CanvasRecorder : IRenderDevice
    {
        private readonly RecordedFrame _f;
        private readonly RaylibRenderDevice _real;
        private readonly Letterbox _lb;
        /// <summary>
        /// Open clips, each already cut to the one around it, so the last entry is the area in
        /// force.
        /// </summary>
        private readonly List<Rectangle> _clips = new();
        /// <summary>
        /// Keyed by the object itself, so a texture drawn many times is stored and uploaded once.
        /// </summary>
        private readonly Dictionary<Engine.Resources.Texture, int> _tex = new(ReferenceEqualityComparer.Instance);

        public CanvasRecorder(RecordedFrame f, RaylibRenderDevice real) { _f = f; _real = real; _lb = real.Letterbox; }
        public Vector2 WindowSize => _real.WindowSize;

        public void BeginFrame(Engine.Color clear)
        {
            // Canvas y grows upwards and window y downwards, so the top left corner of the window
            // area is at the full reference height.
            var tl = _lb.ToWindow(new Vector2(0, Letterbox.ReferenceHeight));
            _f.FrameRect = Snap(tl.X, tl.Y, Letterbox.ReferenceWidth * _lb.Scale, Letterbox.ReferenceHeight * _lb.Scale);
            _f.Clear = ToRl(clear);
        }

        public void EndFrame() { }

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Engine.Color color)
        {
            // Counted before the invisible ones are dropped, so the figure is of calls made and
            // can exceed the number of ops.
            _f.CanvasCalls++;
            if (color.A <= 0f) return;
            Tri(_lb.ToWindow(a), _lb.ToWindow(b), _lb.ToWindow(c), ToRl(color));
        }

        public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Engine.Color color)
        {
            _f.CanvasCalls++;
            if (color.A <= 0f) return;
            var rl = ToRl(color);
            var wa = _lb.ToWindow(a);
            var wc = _lb.ToWindow(c);
            // The quad is cut along the diagonal from a to c. Each half then has its winding put
            // right on its own.
            Tri(wa, _lb.ToWindow(b), wc, rl);
            Tri(wa, wc, _lb.ToWindow(d), rl);
        }

        private void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color)
        {
            // Raylib draws only triangles that wind counter-clockwise on the screen, which is a
            // negative cross product where y points down. For (0,0), (10,0), (0,10) it is 100, so
            // b and c change places; a triangle without area is dropped.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross == 0f) return;
            if (cross > 0f) (b, c) = (c, b);
            _f.Ops.Add(new Op { Kind = OpKind.Triangle, A = a, B = b, C = c, Color = color });
        }

        public void DrawTexturedQuad(Engine.Resources.Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
            Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Engine.Color tint)
        {
            _f.CanvasCalls++;
            if (tint.A <= 0f) return;
            if (!_tex.TryGetValue(texture, out var index))
            {
                index = _f.Textures.Count;
                _f.Textures.Add(texture);
                _tex[texture] = index;
            }
            var wa = _lb.ToWindow(a); var wb = _lb.ToWindow(b); var wc = _lb.ToWindow(c); var wd = _lb.ToWindow(d);
            // The replay draws these quads with premultiplied blending, so the colour is scaled by
            // its alpha here: (1, 0.5, 0) at alpha 0.5 becomes (0.5, 0.25, 0) with the alpha
            // unchanged.
            var rl = ToRl(new Engine.Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A));
            var cross = (wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X);
            // A quad that winds the wrong way has b and d exchanged, and their texture coordinates
            // with them, so the picture stays the same while the order turns round.
            var op = cross <= 0f
                ? new Op { A = wa, B = wb, C = wc, D = wd, UvA = uvA, UvB = uvB, UvC = uvC, UvD = uvD }
                : new Op { A = wa, B = wd, C = wc, D = wb, UvA = uvA, UvB = uvD, UvC = uvC, UvD = uvB };
            op.Kind = OpKind.TexturedQuad;
            op.Color = rl;
            op.Index = index;
            _f.Ops.Add(op);
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Engine.Color color)
        {
            _f.CanvasCalls++;
            if (text.Length == 0 || color.A <= 0f || fontSize <= 0f) return;
            // Goes by runes, so a character made of two UTF-16 units gives one codepoint. Control
            // characters below 32 need no glyph.
            foreach (var r in text.EnumerateRunes()) if (r.Value >= 32) _f.Codepoints.Add(r.Value);
            // The extra byte stays zero and ends the string, because DrawTextEx reads up to a
            // terminator and is given no length.
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _f.Texts.Add(bytes);
            // The corner is rounded to whole pixels in the op below, while the font size is scaled
            // to the window and may keep its fraction.
            var p = _lb.ToWindow(topLeft);
            _f.Ops.Add(new Op
            {
                Kind = OpKind.Text, A = new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), Size = fontSize * _lb.Scale,
                Color = ToRl(color), Index = _f.Texts.Count - 1,
            });
        }

        /// <summary>
        /// Measured by the window's own device, so that the interface lays its texts out as it does
        /// in a real frame.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => _real.MeasureText(text, fontSize);

        public void PushClip(RectF rect)
        {
            _f.CanvasCalls++;
            var tl = _lb.ToWindow(new Vector2(rect.X, rect.YMax));
            var r = Snap(tl.X, tl.Y, rect.Width * _lb.Scale, rect.Height * _lb.Scale);
            var outer = _clips.Count > 0 ? _clips[^1] : _f.FrameRect;
            // Cuts the new clip to the one around it. Inside a frame 450 wide, a clip from 400
            // with width 100 ends at 450 and keeps a width of 50; clips that do not meet get a
            // size of 0, never a negative one.
            var x = MathF.Max(r.X, outer.X); var y = MathF.Max(r.Y, outer.Y);
            var x2 = MathF.Min(r.X + r.Width, outer.X + outer.Width); var y2 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x, y, MathF.Max(0, x2 - x), MathF.Max(0, y2 - y));
            _clips.Add(r);
            // The op carries the finished rectangle, so the replay needs no stack of its own.
            _f.Ops.Add(new Op { Kind = OpKind.Clip, Rect = r });
        }

        public void PopClip()
        {
            _f.CanvasCalls++;
            // A pop with nothing open is counted as a call but leaves no op.
            if (_clips.Count == 0) return;
            _clips.RemoveAt(_clips.Count - 1);
            _f.Ops.Add(new Op { Kind = OpKind.Clip, Rect = _clips.Count > 0 ? _clips[^1] : _f.FrameRect });
        }

        /// <summary>
        /// Grows the area outwards to whole pixels, so that no partly covered pixel is lost: x 10.4
        /// with width 20.3 becomes 10 to 31, a width of 21.
        /// </summary>
        private static Rectangle Snap(float x, float y, float w, float h)
        {
            var x0 = MathF.Floor(x); var y0 = MathF.Floor(y);
            return new Rectangle(x0, y0, MathF.Max(0, MathF.Ceiling(x + w) - x0), MathF.Max(0, MathF.Ceiling(y + h) - y0));
        }
    }

    private sealed class WorldRecorder : IWorldDevice
    {
        private readonly RecordedFrame _f;
        private readonly Letterbox _lb;
        /// <summary>
        /// From a mesh's id to its place in the frame's list, so a mesh shared by many units is
        /// stored once.
        /// </summary>
        private readonly Dictionary<int, int> _mesh = new();

        public WorldRecorder(RecordedFrame f, Letterbox lb) { _f = f; _lb = lb; }

        public void BeginWorld(in WorldView view)
        {
            var v = view.Viewport;
            var topLeft = _lb.ToWindow(new Vector2(v.X, v.YMax));
            var x = (int)MathF.Round(topLeft.X);
            var w = (int)MathF.Round(v.Width * _lb.Scale);
            var h = (int)MathF.Round(v.Height * _lb.Scale);
            var yTop = (int)MathF.Round(topLeft.Y);
            var fbh = Raylib_cs.Raylib.GetRenderHeight();
            var sh = Raylib_cs.Raylib.GetScreenHeight();
            // Framebuffer pixels per window unit, which is more than 1 on a scaled display: 1,600
            // over 800 gives 2. A window without height counts as 1.
            var scale = sh > 0 ? (float)fbh / sh : 1f;
            // The graphics viewport starts at the bottom, so y is measured from there: in a window
            // 800 high, a view 600 high whose top is at 50 starts at 150. The matrices are
            // transposed because System.Numerics lays them out the other way round from raylib.
            _f.Views.Add(((int)(x * scale), (int)((sh - yTop - h) * scale), (int)(w * scale), (int)(h * scale),
                Matrix4x4.Transpose(view.Projection), Matrix4x4.Transpose(view.ViewRightHanded),
                view.SkyTop is { } t ? ToRl(t) : null, view.SkyHorizon is { } hz ? ToRl(hz) : null));
            _f.Ops.Add(new Op { Kind = OpKind.BeginWorld, Index = _f.Views.Count - 1 });
        }

        public void DrawMesh(WorldMesh mesh, in Matrix4x4 world, Engine.Color color, DrawFlags flags)
        {
            // Meshes with no triangles or with a matrix that is not finite are left out, so the
            // replay draws them without a check.
            if (mesh.TriangleCount == 0 || !RecordingRenderDevice.Finite(world)) return;
            if (!_mesh.TryGetValue(mesh.Id, out var index))
            {
                index = _f.Meshes.Count;
                _f.Meshes.Add(mesh);
                _mesh[mesh.Id] = index;
            }
            _f.Ops.Add(new Op { Kind = OpKind.Mesh, Index = index, Matrix = Matrix4x4.Transpose(world), Color = ToRl(color), Flags = flags });
        }

        public void EndWorld() => _f.Ops.Add(new Op { Kind = OpKind.EndWorld });
    }

    // ---- the bare program --------------------------------------------------------------------------

    /// <summary>What a program written straight against Raylib-cs would do to draw the recorded picture.</summary>
    private sealed unsafe class BareReplay : IDisposable
    {
        private readonly RecordedFrame _f;
        /// <summary>
        /// An array, so that Draw can take each op by reference instead of copying a large struct.
        /// </summary>
        private readonly Op[] _ops;
        private readonly Texture2D[] _textures;
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly Font _font;
        private readonly Shader _shader;
        private Material _material;
        private readonly int _unlitLoc, _lightLoc, _ambientLoc, _diffuseLoc;

        public BareReplay(RecordedFrame f, string fontPath)
        {
            _f = f;
            _ops = f.Ops.ToArray();
            _textures = new Texture2D[f.Textures.Count];
            for (var i = 0; i < _textures.Length; i++)
            {
                var t = f.Textures[i];
                // The pixels are pinned only for the upload. The image borrows managed memory, so
                // it must not be unloaded through raylib.
                fixed (byte* p = t.Pixels)
                {
                    var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _textures[i] = Raylib_cs.Raylib.LoadTextureFromImage(image);
                }
                // Trilinear filtering blends between mip levels, so they have to be made first.
                Raylib_cs.Raylib.GenTextureMipmaps(ref _textures[i]);
                Raylib_cs.Raylib.SetTextureFilter(_textures[i], TextureFilter.Trilinear);
            }
            // A single atlas at 48 pixels with just the characters of this frame; DrawTextEx
            // scales it to whatever size a text asks for.
            var cps = f.Codepoints.ToArray();
            _font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(fontPath), 48, cps, cps.Length);
            Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _meshes = new Raylib_cs.Mesh[f.Meshes.Count];
            for (var i = 0; i < _meshes.Length; i++)
            {
                var src = f.Meshes[i];
                var n = src.Positions.Length;
                var m = new Raylib_cs.Mesh(n, src.TriangleCount);
                m.AllocVertices();
                m.AllocNormals();
                var verts = m.VerticesAs<Vector3>();
                var norms = m.NormalsAs<Vector3>();
                for (var k = 0; k < n; k++) { verts[k] = src.Positions[k]; norms[k] = src.Normals[k]; }
                // A mesh without colours gets no colour buffer, and raylib then supplies white for
                // its vertices.
                if (src.Colors is { } colors)
                {
                    m.AllocColors();
                    var cs = m.ColorsAs<RlColor>();
                    for (var k = 0; k < n; k++) cs[k] = ToRl(colors[k]);
                }
                // Has to follow the filling of the arrays, since it copies them to the graphics
                // card as they are at that moment.
                Raylib_cs.Raylib.UploadMesh(ref m, false);
                _meshes[i] = m;
            }
            _shader = Raylib_cs.Raylib.LoadShaderFromMemory(
                // the world device's own shader: the bare program lights the meshes the same way
                Engine.Raylib.RaylibWorldDevice.VertexShader, Engine.Raylib.RaylibWorldDevice.FragmentShader);
            // DrawMesh passes each mesh's matrix to the location kept in this slot.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocation(_shader, "matModel");
            _unlitLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "unlit");
            _lightLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
            _ambientLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
            _diffuseLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "diffuse");
            _material = Raylib_cs.Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        /// <summary>
        /// Running totals in Stopwatch ticks over all calls of Draw; a reader takes the difference
        /// between two moments.
        /// </summary>
        public long DrawTicks, PresentTicks;

        public void Draw()
        {
            var start = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            // Black fills the whole window, and the recorded background covers only the picture's
            // area, which leaves the bars beside it black.
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            Raylib_cs.Raylib.DrawRectangleRec(_f.FrameRect, _f.Clear);
            Scissor(_f.FrameRect);
            // Whether premultiplied blending is on. A run of textured quads then switches it once
            // and not for each quad.
            var premultiplied = false;
            Matrix4x4 savedProjection = default, savedModelview = default;
            var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            for (var i = 0; i < _ops.Length; i++)
            {
                ref var op = ref _ops[i];
                // Meshes need no switch here, because the BeginWorld that opens their view has
                // already put normal blending back.
                if (op.Kind != OpKind.TexturedQuad && op.Kind != OpKind.Mesh && premultiplied)
                {
                    Raylib_cs.Raylib.EndBlendMode();
                    premultiplied = false;
                }
                switch (op.Kind)
                {
                    case OpKind.Triangle:
                        Raylib_cs.Raylib.DrawTriangle(op.A, op.B, op.C, op.Color);
                        break;
                    case OpKind.TexturedQuad:
                        if (!premultiplied) { Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); premultiplied = true; }
                        Rlgl.SetTexture(_textures[op.Index].Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                        Rlgl.TexCoord2f(op.UvA.X, op.UvA.Y); Rlgl.Vertex2f(op.A.X, op.A.Y);
                        Rlgl.TexCoord2f(op.UvB.X, op.UvB.Y); Rlgl.Vertex2f(op.B.X, op.B.Y);
                        Rlgl.TexCoord2f(op.UvC.X, op.UvC.Y); Rlgl.Vertex2f(op.C.X, op.C.Y);
                        Rlgl.TexCoord2f(op.UvD.X, op.UvD.Y); Rlgl.Vertex2f(op.D.X, op.D.Y);
                        Rlgl.End();
                        // Lets go of the quad's texture, so that the shapes after it are not drawn
                        // with it.
                        Rlgl.SetTexture(0);
                        break;
                    case OpKind.Text:
                        fixed (byte* b = _f.Texts[op.Index])
                            Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)b, op.A, op.Size, 0f, op.Color);
                        break;
                    case OpKind.Clip:
                        Scissor(op.Rect);
                        break;
                    case OpKind.BeginWorld:
                    {
                        // Raylib gathers 2D shapes and draws them with the matrices in force when
                        // the batch is flushed. Without this flush, shapes from before the view
                        // would be drawn with its camera.
                        Rlgl.DrawRenderBatchActive();
                        savedProjection = Rlgl.GetMatrixProjection();
                        savedModelview = Rlgl.GetMatrixModelview();
                        var v = _f.Views[op.Index];
                        Rlgl.Viewport(v.X, v.Y, v.W, v.H);
                        // The sky is drawn only when both of its colours are known.
                        if (v.Top is { } top && v.Horizon is { } horizon)
                        {
                            // Under this projection the unit square fills the viewport, so the
                            // corners at y 0 take the horizon colour and those at y 1 the top
                            // colour, with a smooth blend between. With the depth test off,
                            // nothing drawn later is hidden by it.
                            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1)));
                            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                            Rlgl.DisableDepthTest();
                            Rlgl.Begin(DrawMode.Quads);
                            Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A); Rlgl.Vertex2f(0, 0);
                            Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A); Rlgl.Vertex2f(1, 0);
                            Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.Vertex2f(1, 1);
                            Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.Vertex2f(0, 1);
                            Rlgl.End();
                            // The sky has to be drawn before the camera's matrices replace the
                            // projection it was laid out for.
                            Rlgl.DrawRenderBatchActive();
                        }
                        Rlgl.SetMatrixProjection(v.Projection);
                        Rlgl.SetMatrixModelView(v.View);
                        Rlgl.EnableDepthTest();
                        Rlgl.EnableDepthMask();
                        Rlgl.EnableBackfaceCulling();
                        Raylib_cs.Raylib.SetShaderValue(_shader, _lightLoc, light, ShaderUniformDataType.Vec3);
                        Raylib_cs.Raylib.SetShaderValue(_shader, _ambientLoc, 0.45f, ShaderUniformDataType.Float);
                        Raylib_cs.Raylib.SetShaderValue(_shader, _diffuseLoc, 0.55f, ShaderUniformDataType.Float);
                        break;
                    }
                    case OpKind.Mesh:
                    {
                        var translucent = (op.Flags & DrawFlags.Translucent) != 0;
                        // A translucent mesh leaves the depth buffer alone, so it does not hide
                        // what is drawn after it. DrawMesh draws at once and not through the
                        // batch, so the setting holds for this mesh and is undone right after.
                        if (translucent) Rlgl.DisableDepthMask();
                        if ((op.Flags & DrawFlags.TwoSided) != 0) Rlgl.DisableBackfaceCulling();
                        Raylib_cs.Raylib.SetShaderValue(_shader, _unlitLoc, (op.Flags & DrawFlags.Unlit) != 0 ? 1f : 0f, ShaderUniformDataType.Float);
                        _material.Maps[(int)MaterialMapIndex.Albedo].Color = op.Color;
                        Raylib_cs.Raylib.DrawMesh(_meshes[op.Index], _material, op.Matrix);
                        if (translucent) Rlgl.EnableDepthMask();
                        if ((op.Flags & DrawFlags.TwoSided) != 0) Rlgl.EnableBackfaceCulling();
                        break;
                    }
                    case OpKind.EndWorld:
                        // Flushes what is left under the camera's matrices, then puts back the
                        // state that flat drawing needs: no depth test, no culling, the saved
                        // matrices and the full viewport.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableDepthTest();
                        Rlgl.DisableBackfaceCulling();
                        Rlgl.SetMatrixProjection(savedProjection);
                        Rlgl.SetMatrixModelView(savedModelview);
                        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
                        break;
                }
            }
            // The last op may have been a textured quad, with no later op to end its blending.
            if (premultiplied) Raylib_cs.Raylib.EndBlendMode();
            Raylib_cs.Raylib.EndScissorMode();
            // EndDrawing flushes the last batch, swaps the buffers and, with a frame rate set,
            // waits. PresentTicks holds all of that, so it tells the cost of the swap only for
            // uncapped blocks.
            var swap = Stopwatch.GetTimestamp();
            DrawTicks += swap - start;
            Raylib_cs.Raylib.EndDrawing();
            PresentTicks += Stopwatch.GetTimestamp() - swap;
        }

        /// <summary>
        /// The rectangles were made whole when they were recorded, so the casts cut nothing off.
        /// </summary>
        private static void Scissor(Rectangle r) => Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

        /// <summary>
        /// Frees objects on the graphics card, so it has to run before the window closes.
        /// </summary>
        public void Dispose()
        {
            foreach (var t in _textures) Raylib_cs.Raylib.UnloadTexture(t);
            foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
            Raylib_cs.Raylib.UnloadFont(_font);
            Raylib_cs.Raylib.UnloadShader(_shader);
        }
    }
}
