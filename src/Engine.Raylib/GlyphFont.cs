using System.Text;
using Raylib_cs;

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

    /// <summary>How many times the atlas was built.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How many codepoints the atlas holds.</summary>
    public int AtlasGlyphCount => _inAtlas.Count;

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
            foreach (var cp in cps) _inAtlas.Add(cp);
            Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Warning("The font atlas could not be built: texts use the built-in font");
            _fileData = null;
        }
        Generation++;
    }

    public void Dispose()
    {
        if (_atlasLoaded) Raylib_cs.Raylib.UnloadFont(_font);
        _atlasLoaded = false;
    }

    /// <summary>Null-terminated UTF-8 bytes of a text, as raylib takes them.</summary>
    public static byte[] ToUtf8z(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
