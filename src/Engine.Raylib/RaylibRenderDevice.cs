using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the 720 x 1280 reference space (y up) letterboxed into the window: the bars are black, the
/// reference area is cleared to the frame's colour and everything is clipped to it. Texts use a TrueType
/// font covering Latin and Hangul whose glyphs are loaded as texts need them. Every call must come from the
/// thread that opened the window.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    /// <summary>Texts kept as converted UTF-8 before the cache is emptied (texts that change every frame would otherwise pile up).</summary>
    private const int TextCacheLimit = 4096;

    private readonly string? _fontPath;
    private GlyphFont? _font;
    private readonly Dictionary<string, CachedText> _texts = new(StringComparer.Ordinal);
    private readonly List<Rectangle> _clips = new();
    private Letterbox _letterbox = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
    private Rectangle _frameRect;
    private string? _capturePath;
    private bool _inFrame;

    private sealed class CachedText
    {
        public required byte[] Utf8;
        public int CheckedGeneration = -1;
    }

    /// <param name="fontPath">The TrueType font file; a missing or unreadable file gives a log line and raylib's built-in font.</param>
    public RaylibRenderDevice(string? fontPath)
    {
        _fontPath = fontPath;
    }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    public Vector2 WindowSize => new(_letterbox.WindowWidth, _letterbox.WindowHeight);

    /// <summary>How the reference space sits in the window this frame.</summary>
    public Letterbox Letterbox => _letterbox;

    /// <summary>True when the TrueType font is in use (false: raylib's built-in font).</summary>
    public bool HasTrueTypeFont => Font.HasTrueType;

    /// <summary>Codepoints currently in the font atlas.</summary>
    public int AtlasGlyphCount => Font.AtlasGlyphCount;

    /// <summary>How many times a font atlas was built (each at most once a frame).</summary>
    public int AtlasRebuilds => Font.Rebuilds;

    /// <summary>The pixel sizes texts are rasterised at now.</summary>
    public IReadOnlyCollection<int> FontAtlasSizes => Font.SizedAtlasSizes;

    /// <summary>Texts whose UTF-8 bytes are cached.</summary>
    public int CachedTextCount => _texts.Count;

    /// <summary>Whether the last requested capture was written.</summary>
    public bool LastCaptureSucceeded { get; private set; }

    private GlyphFont Font => _font ??= new GlyphFont(_fontPath);

    /// <summary>Recomputes the letterbox from the window's current size.</summary>
    public void UpdateLetterbox()
    {
        var w = Raylib_cs.Raylib.GetScreenWidth();
        var h = Raylib_cs.Raylib.GetScreenHeight();
        var scale = _letterbox.Scale;
        _letterbox = Letterbox.Fit(Math.Max(1, w), Math.Max(1, h));
        // text is measured as drawn at the window's scale
        if (_letterbox.Scale != scale) MeasureGeneration++;
    }

    public int MeasureGeneration { get; private set; }

    /// <summary>Saves the frame being drawn to a PNG file when it ends.</summary>
    public void CaptureFrameTo(string path) => _capturePath = path;

    /// <summary>
    /// Time spent so far making the frames' draw calls (from the start of a frame to its buffer swap) and in
    /// the swaps themselves (where the driver finishes drawing and shows the frame), for frame reports.
    /// </summary>
    public TimeSpan DrawTime => Stopwatch.GetElapsedTime(0, _drawTicks);
    public TimeSpan PresentTime => Stopwatch.GetElapsedTime(0, _presentTicks);
    private long _drawTicks, _presentTicks, _frameStart;

    /// <summary>Canvas calls (shapes, pictures, texts, clips) made so far, to tell how much a frame drew.</summary>
    public long Calls { get; private set; }

    public void BeginFrame(Engine.Color clear)
    {
        _frameStart = Stopwatch.GetTimestamp();
        FrameCount++;
        var now = Environment.TickCount64;
        if (now >= _nextSweep)
        {
            _nextSweep = now + SweepMilliseconds;
            ReleaseUnused();
        }
        UpdateLetterbox();
        _clips.Clear();
        Raylib_cs.Raylib.BeginDrawing();
        _inFrame = true;
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        var lb = _letterbox;
        var topLeft = lb.ToWindow(new Vector2(0, Letterbox.ReferenceHeight));
        _frameRect = SnapRect(topLeft.X, topLeft.Y, Letterbox.ReferenceWidth * lb.Scale, Letterbox.ReferenceHeight * lb.Scale);
        Raylib_cs.Raylib.DrawRectangleRec(_frameRect, ToRl(clear));
        ApplyScissor(_frameRect);
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        PlainBlend();
        Raylib_cs.Raylib.EndScissorMode();
        if (_capturePath != null)
        {
            var path = _capturePath;
            _capturePath = null;
            LastCaptureSucceeded = Capture(path);
        }
        var swap = Stopwatch.GetTimestamp();
        _drawTicks += swap - _frameStart;
        Raylib_cs.Raylib.EndDrawing();
        _presentTicks += Stopwatch.GetTimestamp() - swap;
        _inFrame = false;
    }

    /// <summary>Reads the back buffer before it is shown; raylib returns the rows top first, so the PNG is upright.</summary>
    private static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot folder for {path} could not be made ({e.GetType().Name})");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) { Log.Warning("Screenshot: the screen could not be read"); return false; }
            var ok = Raylib_cs.Raylib.ExportImage(image, Path.GetFullPath(path));
            if (!ok) Log.Warning($"Screenshot {path} could not be written");
            return ok;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Engine.Color color)
    {
        Calls++;
        if (color.A <= 0f) return;
        PlainBlend();
        Tri(_letterbox.ToWindow(a), _letterbox.ToWindow(b), _letterbox.ToWindow(c), ToRl(color));
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Engine.Color color)
    {
        Calls++;
        if (color.A <= 0f) return;
        PlainBlend();
        var lb = _letterbox;
        var rl = ToRl(color);
        var wa = lb.ToWindow(a);
        var wc = lb.ToWindow(c);
        Tri(wa, lb.ToWindow(b), wc, rl);
        Tri(wa, wc, lb.ToWindow(d), rl);
    }

    /// <summary>raylib culls triangles that are not counter-clockwise on screen, so the winding is fixed here.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        if (cross < 0f) Raylib_cs.Raylib.DrawTriangle(a, b, c, color);
        else Raylib_cs.Raylib.DrawTriangle(a, c, b, color);
    }

    public void DrawTexturedQuad(Engine.Resources.Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Engine.Color tint)
    {
        Calls++;
        if (tint.A <= 0f) return;
        var id = Upload(texture);
        if (id == 0) return;
        var lb = _letterbox;
        var wa = lb.ToWindow(a);
        var wb = lb.ToWindow(b);
        var wc = lb.ToWindow(c);
        var wd = lb.ToWindow(d);
        // The pixels are premultiplied, so the tint is too, and the blend takes the colour as it is.
        var rl = ToRl(new Engine.Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A));
        // Consecutive pictures stay in one blend mode (and, from one page, one draw call).
        if (!_premultiplied)
        {
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        Rlgl.SetTexture(id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        // Same culling rule as triangles: the accepted order is the one raylib draws its own quads in.
        var cross = (wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X);
        if (cross <= 0f)
        {
            Vertex(wa, uvA); Vertex(wb, uvB); Vertex(wc, uvC); Vertex(wd, uvD);
        }
        else
        {
            Vertex(wa, uvA); Vertex(wd, uvD); Vertex(wc, uvC); Vertex(wb, uvB);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private bool _premultiplied;

    /// <summary>Back to the ordinary blend before shapes and texts, whose colours are not premultiplied.</summary>
    private void PlainBlend()
    {
        if (!_premultiplied) return;
        Raylib_cs.Raylib.EndBlendMode();
        _premultiplied = false;
    }

    private const int QuadsMode = 0x0007;

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
        public required WeakReference<Engine.Resources.Texture> Owner;
    }

    // Keyed weakly: a page nothing uses any more (a rebuilt scene's pictures) must not keep its
    // graphics-card copy alive. The list is swept now and then for pages that were collected.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Resources.Texture, Uploaded> _uploaded = new();
    private readonly List<Uploaded> _uploadedList = new();
    private long _nextSweep;

    /// <summary>How often textures whose pages were collected are unloaded.</summary>
    private const long SweepMilliseconds = 5000;

    /// <summary>Textures on the graphics card now.</summary>
    public int UploadedTextureCount => _uploadedList.Count;

    /// <summary>Pages uploaded to the graphics card so far, the first time or again after they changed.</summary>
    public long TextureUploads { get; private set; }

    /// <summary>The names and sizes of the pages uploaded now whose owners are alive (for memory reports).</summary>
    public IEnumerable<(string Name, int Width, int Height)> UploadedTextures()
    {
        foreach (var up in _uploadedList)
            if (up.Owner.TryGetTarget(out var t)) yield return (t.Name, t.Width, t.Height);
    }

    /// <summary>Unloads the textures of pages that were collected; returns how many.</summary>
    public int ReleaseUnused()
    {
        var released = 0;
        for (var i = _uploadedList.Count - 1; i >= 0; i--)
        {
            if (_uploadedList[i].Owner.TryGetTarget(out _)) continue;
            // Vertices already batched may still use it.
            if (released == 0) Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadTexture(_uploadedList[i].Texture);
            _uploadedList.RemoveAt(i);
            released++;
        }
        return released;
    }

    /// <summary>The graphics-card texture of a page, uploaded on first use and again whenever the page changed.</summary>
    private uint Upload(Engine.Resources.Texture texture)
    {
        if (_uploaded.TryGetValue(texture, out var up))
        {
            if (up.Version != texture.Version)
            {
                TextureUploads++;
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(up.Texture, p);
                Raylib_cs.Raylib.GenTextureMipmaps(ref up.Texture);
                up.Version = texture.Version;
            }
            return up.Texture.Id;
        }
        TextureUploads++;
        Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0)
        {
            Log.Warning($"Texture {texture.Name} could not be uploaded");
            return 0;
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var entry = new Uploaded { Texture = tex, Version = texture.Version, Owner = new WeakReference<Engine.Resources.Texture>(texture) };
        _uploaded.AddOrUpdate(texture, entry);
        _uploadedList.Add(entry);
        return tex.Id;
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Engine.Color color)
    {
        Calls++;
        if (text.Length == 0 || color.A <= 0f || fontSize <= 0f) return;
        PlainBlend();
        var font = Font;
        var lb = _letterbox;
        var p = lb.ToWindow(topLeft);
        var pos = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        var size = fontSize * lb.Scale;
        // Glyphs rasterised for the size they appear at keep every stroke at any window size.
        if (font.DrawSized(text, pos, size, ToRl(color), FrameCount)) return;
        if (!_texts.TryGetValue(text, out var cached))
        {
            if (_texts.Count >= TextCacheLimit) _texts.Clear();
            cached = new CachedText { Utf8 = GlyphFont.ToUtf8z(text) };
            _texts[text] = cached;
        }
        if (cached.CheckedGeneration != font.Generation || !font.HasTrueType)
        {
            if (font.Ensure(text, FrameCount)) cached.CheckedGeneration = font.Generation;
        }
        fixed (byte* bytes = cached.Utf8)
            Raylib_cs.Raylib.DrawTextEx(font.Font, (sbyte*)bytes, pos, size, 0f, ToRl(color));
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        var lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        // As drawn at the window's scale: at a small window the spaces are drawn wider than their advance.
        var scale = _letterbox.Scale;
        return new Vector2(Font.MeasureDrawnWidth(text, fontSize * scale) / scale, fontSize * lines);
    }

    public void PushClip(RectF rect)
    {
        Calls++;
        PlainBlend();
        var lb = _letterbox;
        var tl = lb.ToWindow(new Vector2(rect.X, rect.YMax));
        var r = SnapRect(tl.X, tl.Y, rect.Width * lb.Scale, rect.Height * lb.Scale);
        var outer = _clips.Count > 0 ? _clips[^1] : _frameRect;
        r = Intersect(r, outer);
        _clips.Add(r);
        ApplyScissor(r);
    }

    public void PopClip()
    {
        Calls++;
        PlainBlend();
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyScissor(_clips.Count > 0 ? _clips[^1] : _frameRect);
    }

    private static void ApplyScissor(Rectangle r) =>
        Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    private static Rectangle SnapRect(float x, float y, float w, float h)
    {
        var x0 = MathF.Floor(x);
        var y0 = MathF.Floor(y);
        var x1 = MathF.Ceiling(x + w);
        var y1 = MathF.Ceiling(y + h);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var x2 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y2 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, x2 - x), MathF.Max(0, y2 - y));
    }

    internal static RlColor ToRl(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        _font?.Dispose();
        _font = null;
        foreach (var up in _uploadedList) Raylib_cs.Raylib.UnloadTexture(up.Texture);
        _uploadedList.Clear();
        _uploaded.Clear();
        _texts.Clear();
    }
}
