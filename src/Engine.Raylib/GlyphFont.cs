using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// A TrueType font whose atlas holds only the glyphs that texts have asked for. Hangul alone has 11,172
/// syllables, so rasterising them all up front would cost seconds and a huge texture; instead the set of
/// codepoints grows as texts appear and the atlas is rebuilt, at most once per frame, when it has to.
/// Glyph advances are read without the atlas, so measuring a text is exact before its glyphs are drawn.
/// Without a usable font file it falls back to raylib's built-in font.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 48;

    private byte[]? _fileData;
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _inAtlas = new();
    private readonly Dictionary<int, float> _advance = new();
    private readonly List<int> _unknown = new();
    private Font _font;
    private bool _atlasLoaded;
    private long _reloadedInFrame = -1;

    public GlyphFont(string? path)
    {
        for (var c = 32; c < 127; c++) _wanted.Add(c);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"Font file {path ?? "(none)"} is missing: texts use the built-in font");
            return;
        }
        try
        {
            var data = File.ReadAllBytes(path);
            if (LooksLikeTrueType(data) && ProbeFont(data)) _fileData = data;
            else Log.Warning($"Font file {path} could not be read as a TrueType font: texts use the built-in font");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file {path} could not be read ({e.GetType().Name}): texts use the built-in font");
        }
    }

    /// <summary>True when the TrueType file is in use; false means raylib's built-in font.</summary>
    public bool HasTrueType => _fileData != null;

    /// <summary>Raised by one each time the atlas is rebuilt.</summary>
    public int Generation { get; private set; }

    /// <summary>How many times an atlas was built (the shared one or one of a size).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How many codepoints the fullest atlas holds.</summary>
    public int AtlasGlyphCount
    {
        get
        {
            var most = _inAtlas.Count;
            foreach (var atlas in _sized.Values) most = Math.Max(most, atlas.Index.Count);
            return most;
        }
    }

    /// <summary>The font to draw with (the built-in one until the atlas exists).</summary>
    public Font Font => _atlasLoaded ? _font : Raylib_cs.Raylib.GetFontDefault();

    /// <summary>
    /// Checks the font's table directory before the rasteriser sees the file: it trusts the offsets it
    /// finds there, so a cut-short or foreign file would make it read past the end of the data.
    /// </summary>
    internal static bool LooksLikeTrueType(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565 /* true */) return false;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + 16L * tables > data.Length) return false;
        var required = new HashSet<string> { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" };
        for (var i = 0; i < tables; i++)
        {
            var rec = data.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            long offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > data.Length) return false;
            required.Remove(tag);
        }
        return required.Count == 0;
    }

    private static bool ProbeFont(byte[] data)
    {
        // A quick check that stb_truetype accepts the file: ask for the advance of 'A'.
        var cp = (int)'A';
        fixed (byte* p = data)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(p, data.Length, BaseSize, &cp, 1, FontType.Default);
            if (glyphs == null) return false;
            Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
            return true;
        }
    }

    /// <summary>Width of a single line at <paramref name="size"/> pixels (or reference units: it scales linearly).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        if (_fileData == null) return MeasureBuiltIn(text, size);
        LoadAdvances(text);
        float line = 0, widest = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; continue; }
            if (_advance.TryGetValue(rune.Value, out var a)) line += a;
        }
        return MathF.Max(widest, line) * size / BaseSize;
    }

    private static float MeasureBuiltIn(ReadOnlySpan<char> text, float size)
    {
        // raylib's built-in font is 10 px high and is drawn with a spacing of one pixel per 10 px of size,
        // which DrawTextEx callers add themselves; we draw it with spacing 0, so measure the same way.
        var font = Raylib_cs.Raylib.GetFontDefault();
        if (font.Glyphs == null || font.BaseSize == 0) return text.Length * size * 0.55f;
        var scale = size / font.BaseSize;
        float line = 0, widest = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; continue; }
            var i = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
            var g = font.Glyphs[i];
            line += g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }
        return MathF.Max(widest, line) * scale;
    }

    /// <summary>Reads the advances of codepoints not seen before (one call to the rasteriser for all of them).</summary>
    private void LoadAdvances(ReadOnlySpan<char> text)
    {
        _unknown.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 32 || _advance.ContainsKey(cp) || _unknown.Contains(cp)) continue;
            _unknown.Add(cp);
            // A measured text is about to be drawn: its glyphs join the next atlas rebuild.
            _wanted.Add(cp);
        }
        if (_unknown.Count == 0) return;
        var cps = _unknown.ToArray();
        fixed (byte* p = _fileData)
        fixed (int* c = cps)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(p, _fileData!.Length, BaseSize, c, cps.Length, FontType.Default);
            if (glyphs == null)
            {
                foreach (var cp in cps) _advance[cp] = BaseSize / 2f;
                return;
            }
            for (var i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                _advance[cps[i]] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            }
            Raylib_cs.Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>
    /// Makes sure the atlas holds every glyph of <paramref name="text"/>. Returns false when some are still
    /// missing because the atlas was already rebuilt this frame (they come with the next frame's rebuild).
    /// </summary>
    public bool Ensure(string text, long frame)
    {
        if (_fileData == null) return true;
        var missing = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || _inAtlas.Contains(rune.Value)) continue;
            _wanted.Add(rune.Value);
            missing = true;
        }
        if (!_atlasLoaded) missing = true;
        if (!missing) return true;
        if (_reloadedInFrame == frame) return false;
        Rebuild(frame);
        return true;
    }

    private void Rebuild(long frame)
    {
        _reloadedInFrame = frame;
        Rebuilds++;
        // Vertices already batched refer to the old texture: draw them before it goes away.
        Rlgl.DrawRenderBatchActive();
        if (_atlasLoaded) Raylib_cs.Raylib.UnloadFont(_font);
        var cps = _wanted.ToArray();
        Array.Sort(cps);
        _font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", _fileData!, BaseSize, cps, cps.Length);
        _atlasLoaded = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        _inAtlas.Clear();
        if (_atlasLoaded)
        {
            DropGlyphImages(_font);
            foreach (var cp in cps) _inAtlas.Add(cp);
            // This atlas stands in for any size not rasterised yet; mipmaps keep thin strokes when it is drawn small.
            Raylib_cs.Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning("The font atlas could not be built: texts use the built-in font");
            _fileData = null;
        }
        Generation++;
    }

    // ---------------------------------------------------------------------------------------------
    // Atlases rasterised at the pixel size a text is drawn at
    // ---------------------------------------------------------------------------------------------

    /// <summary>Smallest and largest pixel size rasterised; texts outside are drawn from the nearest one.</summary>
    public const int MinPixelSize = 6, MaxPixelSize = 256;

    /// <summary>Sized atlases built in one frame at most; texts of the others use the shared atlas that frame.</summary>
    public const int SizedBuildsPerFrame = 4;

    /// <summary>An atlas unused this many frames is let go.</summary>
    public const int SizedIdleFrames = 900;

    private sealed class SizedAtlas
    {
        public Font Font;
        public int Size;
        public readonly Dictionary<int, int> Index = new();
        public long LastUsed;
        public int WantedCount;
    }

    private readonly Dictionary<int, SizedAtlas> _sized = new();
    private readonly List<int> _idle = new();
    private long _sizedFrame = -1;
    private int _sizedBuilt;

    /// <summary>The pixel sizes that have an atlas of their own now.</summary>
    public IReadOnlyCollection<int> SizedAtlasSizes => _sized.Keys;

    /// <summary>
    /// The size a text drawn <paramref name="pixels"/> high is rasterised at: every whole pixel up to 32,
    /// then steps of about 6%, so a window's few text sizes share a handful of atlases and a glyph is never
    /// scaled by more than 3% when drawn.
    /// </summary>
    public static int RasterSize(float pixels)
    {
        if (!(pixels > MinPixelSize)) return MinPixelSize;
        if (pixels <= 32) return (int)MathF.Round(pixels);
        var step = MathF.Round(MathF.Log(pixels / 32f) / MathF.Log(1.06f));
        return Math.Min(MaxPixelSize, (int)MathF.Round(32f * MathF.Pow(1.06f, step)));
    }

    /// <summary>
    /// The atlas rasterised for <paramref name="pixels"/>-high glyphs holding every glyph of
    /// <paramref name="text"/>, built now when it is missing or lacks a glyph (a few a frame); null when
    /// none is ready this frame and the shared atlas must do.
    /// </summary>
    private SizedAtlas? Sized(string text, float pixels, long frame)
    {
        if (_fileData == null) return null;
        if (frame != _sizedFrame)
        {
            _sizedFrame = frame;
            _sizedBuilt = 0;
            if (frame % 120 == 0) DropIdle(frame);
        }
        var size = RasterSize(pixels);
        _sized.TryGetValue(size, out var atlas);
        var complete = atlas != null;
        if (atlas != null && atlas.WantedCount != _wanted.Count)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && !atlas.Index.ContainsKey(rune.Value)) { complete = false; break; }
        if (!complete)
        {
            foreach (var rune in text.EnumerateRunes()) if (rune.Value >= 32) _wanted.Add(rune.Value);
            if (_sizedBuilt >= SizedBuildsPerFrame) return null;
            _sizedBuilt++;
            atlas = BuildSized(size, atlas);
            if (atlas == null) return null;
        }
        atlas!.LastUsed = frame;
        return atlas;
    }

    private SizedAtlas? BuildSized(int size, SizedAtlas? old)
    {
        Rlgl.DrawRenderBatchActive();
        if (old != null) { Raylib_cs.Raylib.UnloadFont(old.Font); _sized.Remove(size); }
        var cps = _wanted.ToArray();
        Array.Sort(cps);
        var font = Rasterise(size, cps);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0) return null;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new SizedAtlas { Font = font, Size = size, WantedCount = cps.Length };
        for (var i = 0; i < font.GlyphCount; i++) atlas.Index[font.Glyphs[i].Value] = i;
        _sized[size] = atlas;
        Rebuilds++;
        return atlas;
    }

    /// <summary>Glyph padding in the sized atlases, in pixels.</summary>
    private const int SizedPadding = 2;

    /// <summary>
    /// Rasterises the glyphs at <paramref name="size"/> pixels into one atlas. Below 24 pixels the coverage
    /// is thickened, more the smaller the size: an unhinted stem a pixel wide falls across two pixels at
    /// half strength each, which reads as grey; this keeps it as bright as the text's colour asks.
    /// </summary>
    private Font Rasterise(int size, int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (byte* p = _fileData)
        fixed (int* c = cps)
            glyphs = Raylib_cs.Raylib.LoadFontData(p, _fileData!.Length, size, c, cps.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, SizedPadding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, cps.Length);
            return default;
        }
        var thicken = Math.Clamp(1f + (24 - size) / 12f, 1f, 2.2f);
        if (thicken > 1f && image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            Span<byte> ramp = stackalloc byte[256];
            for (var i = 0; i < 256; i++) ramp[i] = (byte)MathF.Round(255f * (1f - MathF.Pow(1f - i / 255f, thicken)));
            var px = (byte*)image.Data;
            for (long i = 1, n = 2L * image.Width * image.Height; i < n; i += 2) px[i] = ramp[px[i]];
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = cps.Length,
            GlyphPadding = SizedPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(image),
        };
        Raylib_cs.Raylib.UnloadImage(image);
        DropGlyphImages(font);
        return font;
    }

    /// <summary>
    /// Frees each glyph's own bitmap once the atlas holds it: drawing takes the atlas and the glyphs'
    /// offsets and advances only, and an atlas of every size kept its glyphs twice over in native memory.
    /// Unloading the font later frees what is left (a freed bitmap is left empty, which it skips).
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Image.Data == null) continue;
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private void DropIdle(long frame)
    {
        _idle.Clear();
        foreach (var (size, atlas) in _sized)
            if (frame - atlas.LastUsed > SizedIdleFrames) _idle.Add(size);
        if (_idle.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var size in _idle)
        {
            Raylib_cs.Raylib.UnloadFont(_sized[size].Font);
            _sized.Remove(size);
        }
    }

    /// <summary>
    /// Draws one line of text with its top-left corner at window pixel <paramref name="pos"/>, its glyphs
    /// <paramref name="pixels"/> high, from the atlas rasterised for that size. Glyphs advance by the same
    /// widths <see cref="MeasureDrawnWidth"/> reports and each lands on a whole pixel, so strokes stay sharp
    /// and a text takes exactly the room it was measured to take. False when no sized atlas is ready this frame.
    /// </summary>
    public bool DrawSized(string text, Vector2 pos, float pixels, RlColor tint, long frame)
    {
        if (_fileData == null) return false;
        LoadAdvances(text);
        var atlas = Sized(text, pixels, frame);
        if (atlas == null) return false;
        var font = atlas.Font;
        var scale = pixels / atlas.Size;
        var unit = pixels / BaseSize;
        var pad = font.GlyphPadding;
        var giveBack = GiveBack(text, unit);
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n') { x = 0; y += pixels; continue; }
            if (cp < 32) continue;
            if (atlas.Index.TryGetValue(cp, out var i) && cp != ' ')
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(MathF.Round(pos.X + x + (g.OffsetX - pad) * scale), MathF.Round(pos.Y + y + (g.OffsetY - pad) * scale),
                    src.Width * scale, src.Height * scale);
                Raylib_cs.Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            if (_advance.TryGetValue(cp, out var a)) x += DrawnAdvance(cp, a, unit, giveBack);
        }
        return true;
    }

    /// <summary>
    /// The width in window pixels of a text drawn <paramref name="pixels"/> high by <see cref="DrawSized"/>
    /// (its widest line): the measured advances, but with the spaces widened and the letters giving back as
    /// drawn, so at a small window a line takes the room it is drawn in.
    /// </summary>
    public float MeasureDrawnWidth(ReadOnlySpan<char> text, float pixels)
    {
        if (_fileData == null) return MeasureBuiltIn(text, pixels);
        LoadAdvances(text);
        var unit = pixels / BaseSize;
        var giveBack = GiveBack(text, unit);
        float line = 0, widest = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n') { widest = MathF.Max(widest, line); line = 0; continue; }
            if (cp < 32) continue;
            if (_advance.TryGetValue(cp, out var a)) line += DrawnAdvance(cp, a, unit, giveBack);
        }
        return MathF.Max(widest, line);
    }

    // What the spaces gain at small sizes the letters give back, a fraction of a pixel each, so the text
    // still takes about the room its advances say.
    private float GiveBack(ReadOnlySpan<char> text, float unit)
    {
        float widened = 0;
        var letters = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || !_advance.TryGetValue(rune.Value, out var w)) continue;
            if (rune.Value == ' ') widened += SpaceAdvance(w * unit) - w * unit;
            else letters++;
        }
        return letters > 0 ? MathF.Min(widened / letters, MaxGiveBackPixels) : 0;
    }

    private static float DrawnAdvance(int cp, float advance, float unit, float giveBack) =>
        cp == ' ' ? SpaceAdvance(advance * unit) : advance * unit - giveBack;

    /// <summary>Fewest window pixels a space advances by.</summary>
    public const float MinSpacePixels = 3.5f;

    /// <summary>
    /// The advance of a space <paramref name="pixels"/> wide as drawn. Below about 14 px the thickened strokes
    /// and whole-pixel glyph positions eat the two or three pixels a space is, so the words of a small label
    /// ran together; a space keeps at least <see cref="MinSpacePixels"/>, and the letters beside it draw a
    /// little closer to pay for it.
    /// </summary>
    /// <summary>Most a letter gives back to widened spaces, in pixels.</summary>
    private const float MaxGiveBackPixels = 0.35f;

    public static float SpaceAdvance(float pixels) => MathF.Max(pixels, MinSpacePixels);

    public void Dispose()
    {
        if (_atlasLoaded) Raylib_cs.Raylib.UnloadFont(_font);
        _atlasLoaded = false;
        foreach (var atlas in _sized.Values) Raylib_cs.Raylib.UnloadFont(atlas.Font);
        _sized.Clear();
    }

    /// <summary>Null-terminated UTF-8 bytes of a text, as raylib takes them.</summary>
    public static byte[] ToUtf8z(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
