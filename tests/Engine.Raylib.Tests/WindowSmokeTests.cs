using System.Numerics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;
using RlImage = Raylib_cs.Image;

namespace Engine.Raylib.Tests;

/// <summary>
/// Opens the real window (under a virtual display in CI), draws a canvas and checks the screenshot.
/// Skipped where no display exists. raylib allows one window at a time, so every test that opens one is in
/// the "window" collection, which runs its tests one after another.
/// </summary>
[Collection("window")]
public class WindowSmokeTests
{
    private static readonly Color Clear = new(0.1f, 0.1f, 0.1f);

    [SkippableFact]
    public void Window_draws_an_image_a_hangul_label_and_a_button_into_the_screenshot()
    {
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), "window-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "window smoke test",
                DataFolder = folder,
                FontPath = GlyphFontTests.FontPath,
                Audio = false,
                EchoLog = false,
            }, out var failure), failure));
            host.ClearColor = Clear;

            var canvas = Canvas.CreateRoot("Smoke", 0, host);
            // A red circle in the upper left (reference y up), and its mirror image on the right, which
            // reaches the device with the opposite winding.
            var circle = Place(host, canvas, "Circle", new Vector2(-200, 400), new Vector2(200, 200));
            circle.AddComponent<Image>().Sprite = new Sprite("red-circle", SpriteShape.Circle, Color.Red);
            var mirrored = Place(host, canvas, "Mirrored", new Vector2(200, 400), new Vector2(200, 200));
            mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
            mirrored.AddComponent<Image>().Sprite = new Sprite("blue-star", SpriteShape.Star, Color.Blue);

            // A mask clips a larger yellow square to its own 100 x 100 box.
            var mask = Place(host, canvas, "Mask", new Vector2(0, 220), new Vector2(100, 100));
            mask.AddComponent<RectMask>();
            Place(host, mask.Transform, "Clipped", Vector2.Zero, new Vector2(300, 300)).AddComponent<Image>().Color = new Color(1, 1, 0);

            var label = Place(host, canvas, "Hangul", new Vector2(0, 0), new Vector2(600, 120)).AddComponent<Label>();
            label.FontSize = 72;
            label.Color = Color.White;
            label.SetPlainText("안녕하세요");

            var buttonGo = Place(host, canvas, "Button", new Vector2(0, -400), new Vector2(400, 140));
            var buttonImage = buttonGo.AddComponent<Image>();
            buttonImage.Color = Color.Green;
            var clicks = 0;
            buttonGo.AddComponent<Button>().OnClick += () => clicks++;
            var caption = Place(host, buttonGo.Transform, "Caption", Vector2.Zero, new Vector2(400, 140)).AddComponent<Label>();
            caption.FontSize = 48;
            caption.Color = Color.Black;
            caption.SetPlainText("확인");

            // The first frame meets every glyph at once and builds one atlas per size the texts appear
            // at (72 and 48 units at this window's scale), not one per text, and none after.
            Assert.True(host.RunOneFrame());
            Assert.Equal(2, host.RaylibRender.AtlasRebuilds);
            var scale = host.RaylibRender.Letterbox.Scale;
            Assert.Equal(new[] { GlyphFont.RasterSize(48 * scale), GlyphFont.RasterSize(72 * scale) }, host.RaylibRender.FontAtlasSizes.Order());
            for (var i = 0; i < 2; i++) Assert.True(host.RunOneFrame());
            Assert.Equal(2, host.RaylibRender.AtlasRebuilds);
            var path = Path.Combine(folder, "shots", "smoke.png");
            Assert.True(host.SaveScreenshot(path));
            Assert.True(File.Exists(path));

            var render = host.RaylibRender;
            Assert.True(render.HasTrueTypeFont);
            // Printable ASCII plus the seven distinct syllables drawn.
            Assert.True(render.AtlasGlyphCount >= 95 + 7);

            var shot = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal(450, shot.Width);
                Assert.Equal(800, shot.Height);
                var lb = render.Letterbox;

                // Upright: the red circle is in the upper part of the picture, where the reference space has it.
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(160, 1040)), Color.Red));
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(560, 1040)), Color.Blue));
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(60, 240)), Clear));
                // Inside the mask the square shows; beside it, where the square reaches, it is clipped.
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(360, 860)), new Color(1, 1, 0)));
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(470, 860)), Clear));
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(360, 760)), Clear));
                // The button's face.
                Assert.True(IsNear(Pixel(shot, lb, new Vector2(200, 240)), Color.Green));

                // The Hangul label draws pixels, and its ink is about as wide as it measures.
                var labelRect = new RectF(60, 580, 600, 120);
                var (ink, minX, maxX) = Ink(shot, lb, labelRect, Clear);
                Assert.True(ink > 200, $"the label drew {ink} pixels");
                var inkWidth = (maxX - minX + 1) / lb.Scale;
                var measured = label.PreferredWidth;
                Assert.InRange(inkWidth, measured * 0.8f, measured * 1.05f);

                // The caption draws dark pixels on the button.
                var (captionInk, _, _) = Ink(shot, lb, new RectF(160, 170, 400, 140), Color.Green);
                Assert.True(captionInk > 50, $"the caption drew {captionInk} pixels");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(shot);
            }

            // Resized wider than the portrait shape, the reference space is centred between black bars.
            Raylib_cs.Raylib.SetWindowSize(800, 800);
            for (var i = 0; i < 3; i++) host.RunOneFrame();
            var wide = Path.Combine(folder, "wide.png");
            Assert.True(host.SaveScreenshot(wide));
            var lb2 = host.RaylibRender.Letterbox;
            var img = Raylib_cs.Raylib.LoadImage(wide);
            try
            {
                Assert.Equal(800, img.Width);
                Assert.True(lb2.OffsetX > 100);
                Assert.True(IsNear(PixelAt(img, 20, 400), Engine.Color.Black));
                Assert.True(IsNear(PixelAt(img, 779, 400), Engine.Color.Black));
                Assert.True(IsNear(Pixel(img, lb2, new Vector2(160, 1040)), Engine.Color.Red));
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }

            // The mouse maps back through the letterbox: over the button's centre it is at the button's
            // reference position, and in the bar to the left it lies outside the reference space.
            var buttonCentre = lb2.ToWindow(new Vector2(360, 240));
            Raylib_cs.Raylib.SetMousePosition((int)buttonCentre.X, (int)buttonCentre.Y);
            host.RunOneFrame();
            Assert.InRange(host.Input.PointerPosition.X, 357, 363);
            Assert.InRange(host.Input.PointerPosition.Y, 237, 243);
            Assert.Same(buttonGo, host.Ui.Raycast(host.Input.PointerPosition));
            Raylib_cs.Raylib.SetMousePosition(20, 400);
            host.RunOneFrame();
            Assert.True(host.Input.PointerPosition.X < 0);
            Assert.Equal(0, clicks);
        }
        finally
        {
            try { if (Environment.GetEnvironmentVariable("KEEPSHOT") == null) Directory.Delete(folder, true); else Console.WriteLine(folder); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// In a window 300 pixels wide a 24-unit text is 10 pixels high: each of the nine upright
    /// strokes of "IIIIIIIII" must still show as its own bright column, and a wide window draws the same
    /// text from a larger atlas, not a stretched one.
    /// </summary>
    [SkippableFact]
    public void Small_text_keeps_every_stroke_and_the_size_the_player_leaves_is_kept()
    {
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), "window-text-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "small text test", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false,
                Width = 300, Height = 533,
            }, out var failure), failure)))
            {
                host.ClearColor = Color.Black;
                var canvas = Canvas.CreateRoot("Text", 0, host);
                var label = Place(host, canvas, "Strokes", new Vector2(0, 0), new Vector2(600, 60)).AddComponent<Label>();
                label.FontSize = 24;
                label.Color = Color.White;
                label.SetPlainText("IIIIIIIII");
                var phrase = Place(host, canvas, "Words", new Vector2(0, -120), new Vector2(600, 60)).AddComponent<Label>();
                phrase.FontSize = 24;
                phrase.Color = Color.White;
                phrase.SetPlainText("Normal Attack");
                for (var i = 0; i < 3; i++) host.RunOneFrame();
                var scale = host.RaylibRender.Letterbox.Scale;
                Assert.Contains(GlyphFont.RasterSize(24 * scale), host.RaylibRender.FontAtlasSizes);
                var path = Path.Combine(Environment.GetEnvironmentVariable("KEEPSHOT") ?? folder, "small.png");
                Assert.True(host.SaveScreenshot(path));
                var shot = Raylib_cs.Raylib.LoadImage(path);
                try
                {
                    var lb = host.RaylibRender.Letterbox;
                    var tl = lb.ToWindow(new Vector2(60, 670));
                    var br = lb.ToWindow(new Vector2(660, 610));
                    var words = lb.ToWindow(new Vector2(60, 550));
                    var wordsEnd = lb.ToWindow(new Vector2(660, 490));
                    // The row through the middle of the strokes, where they are brightest.
                    var best = 0;
                    for (var y = (int)tl.Y; y <= (int)br.Y; y++)
                    {
                        var runs = 0;
                        var inRun = false;
                        for (var x = (int)tl.X; x <= (int)br.X; x++)
                        {
                            var bright = PixelAt(shot, x, y).R > 0.55f;
                            if (bright && !inRun) runs++;
                            inRun = bright;
                        }
                        best = Math.Max(best, runs);
                    }
                    Assert.Equal(9, best);

                    // The space of "Normal Attack" leaves the widest dark gap, wide enough to part the words.
                    var gaps = new List<int>();
                    var gap = -1;
                    for (var x = (int)tl.X; x <= (int)br.X; x++)
                    {
                        var lit = false;
                        for (var y = (int)words.Y; y <= (int)wordsEnd.Y && !lit; y++) lit = PixelAt(shot, x, y).R > 0.3f;
                        if (lit) { if (gap > 0) gaps.Add(gap); gap = 0; }
                        else if (gap >= 0) gap++;
                    }
                    Assert.True(gaps.Max() >= 3, string.Join(",", gaps));
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(shot);
                }
            }

            // A window opened to fit the screen keeps the size the player gives it, and opens at it next time.
            using (var host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "window size test", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false, FitScreen = true,
            }, out var failure), failure)))
            {
                Raylib_cs.Raylib.SetWindowSize(333, 600);
                for (var i = 0; i < 3; i++) host.RunOneFrame();
                host.Quit();
            }
            using (var host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "window size test", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false, FitScreen = true,
            }, out var failure), failure)))
            {
                for (var i = 0; i < 2; i++) host.RunOneFrame();
                Assert.Equal(new System.Numerics.Vector2(333, 600), host.RaylibRender.WindowSize);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static GameObject Place(GameHost host, Canvas canvas, string name, Vector2 at, Vector2 size) =>
        Place(host, canvas.Transform, name, at, size);

    private static GameObject Place(GameHost host, Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(host, name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = at;
        return go;
    }

    private static Color Pixel(RlImage image, Letterbox lb, Vector2 reference)
    {
        var w = lb.ToWindow(reference);
        return PixelAt(image, (int)w.X, (int)w.Y);
    }

    private static Color PixelAt(RlImage image, int x, int y)
    {
        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
        return Engine.Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    private static bool IsNear(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

    /// <summary>Pixels inside a reference rectangle that differ from the background, and the horizontal extent of them.</summary>
    private static (int Count, int MinX, int MaxX) Ink(RlImage image, Letterbox lb, RectF reference, Color background)
    {
        var tl = lb.ToWindow(new Vector2(reference.X, reference.YMax));
        var br = lb.ToWindow(new Vector2(reference.XMax, reference.Y));
        int count = 0, minX = int.MaxValue, maxX = int.MinValue;
        for (var y = (int)tl.Y; y < (int)br.Y; y++)
            for (var x = (int)tl.X; x < (int)br.X; x++)
            {
                if (IsNear(PixelAt(image, x, y), background)) continue;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
            }
        return (count, minX, maxX);
    }
}
