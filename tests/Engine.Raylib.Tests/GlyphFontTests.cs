using Engine.Hosting;

namespace Engine.Raylib.Tests;

/// <summary>Font measurement works without a window: advances come from the font file, not from the atlas.</summary>
public class GlyphFontTests
{
    internal static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf");

    [Theory]
    [InlineData("가나", "가", "나")]
    [InlineData("Hello 세계", "Hello ", "세계")]
    [InlineData("전투력 12345", "전투력 ", "12345")]
    public void Width_of_a_text_is_the_sum_of_its_parts(string whole, string left, string right)
    {
        using var font = new GlyphFont(FontPath);
        Assert.True(font.HasTrueType);
        var w = font.MeasureWidth(whole, 30);
        Assert.Equal(font.MeasureWidth(left, 30) + font.MeasureWidth(right, 30), w, 3);
        Assert.Equal(w * 2, font.MeasureWidth(whole, 60), 3);
    }

    [Fact]
    public void Glyph_advances_follow_the_font_shapes()
    {
        using var font = new GlyphFont(FontPath);
        var hangul = font.MeasureWidth("한", 100);
        // Hangul syllables are set on a near-square em; Latin letters differ by shape.
        Assert.InRange(hangul, 70, 110);
        Assert.True(font.MeasureWidth("W", 100) > font.MeasureWidth("i", 100) * 2);
        Assert.True(font.MeasureWidth(" ", 100) > 0);
        // Lines are measured apart: the widest one counts.
        Assert.Equal(font.MeasureWidth("가나다라", 40), font.MeasureWidth("가나\n가나다라\n가", 40), 3);
    }

    // A text is measured as it is drawn: at a size where a space is narrower than the fewest pixels it is
    // drawn in (3.5), each space takes 3.5 and each letter gives back a share of the gain, at most 0.35 px.
    [Fact]
    public void A_small_text_is_measured_with_its_widened_spaces()
    {
        using var font = new GlyphFont(FontPath);
        Assert.Equal(font.MeasureWidth("Only weapons", 26), font.MeasureDrawnWidth("Only weapons", 26), 3);
        var space = font.MeasureWidth(" ", 8);
        var letter = font.MeasureWidth("a", 8);
        Assert.True(space < 3.5f, "a space at 8 px is " + space);
        // "a a a a": four letters and three spaces.
        var gain = 3 * (3.5f - space);
        var giveBack = MathF.Min(gain / 4, 0.35f);
        Assert.Equal(4 * (letter - giveBack) + 3 * 3.5f, font.MeasureDrawnWidth("a a a a", 8), 3);
    }

    public static TheoryData<string, byte[]> BadFonts()
    {
        var real = File.ReadAllBytes(FontPath);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", "this is not a font at all, only some words"u8.ToArray() },
            { "cut short", real[..4000] },
            { "directory only", real[..(12 + 16 * 20)] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_damaged_or_missing_font_falls_back_to_the_built_in_font_with_a_log_line(string kind, byte[] bytes)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, kind.Replace(' ', '_') + ".ttf");
        File.WriteAllBytes(path, bytes);
        using var font = new GlyphFont(path);
        Assert.False(font.HasTrueType);
        Assert.Contains(host.Log.Lines, l => l.Contains("built-in font"));
        Assert.True(font.MeasureWidth("abc", 20) > 0);

        using var missing = new GlyphFont(Path.Combine(host.DataFolder, "nowhere.ttf"));
        Assert.False(missing.HasTrueType);
        Assert.Contains(host.Log.Lines, l => l.Contains("missing"));
    }

    [Fact]
    public void The_real_font_passes_the_table_check()
    {
        Assert.True(GlyphFont.LooksLikeTrueType(File.ReadAllBytes(FontPath)));
    }
}
