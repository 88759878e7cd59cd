using System.Globalization;
using System.Text;

namespace Engine.Ui;

/// <summary>Measures text for layout; the desktop device measures with its font, headless with a fixed advance.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize);

    /// <summary>Moves on whenever a width it measures may have changed: a layout made before is stale.</summary>
    int Generation => 0;
}

/// <summary>
/// Lines and styled runs of a text. Tags read: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;,
/// &lt;size=N&gt; and their closing tags; any other tag is shown literally.
/// </summary>
public sealed class TextLayout
{
    public sealed record Run(string Text, float X, float Width, float Size, Color? Color);
    public sealed record Line(IReadOnlyList<Run> Runs, float Width, float Height);

    public IReadOnlyList<Line> Lines { get; }
    public float Width { get; }
    public float Height { get; }

    private TextLayout(List<Line> lines)
    {
        Lines = lines;
        float width = 0;
        double height = 0; // summed in double, as the sum was before
        for (var i = 0; i < lines.Count; i++)
        {
            width = i == 0 ? lines[i].Width : MathF.Max(width, lines[i].Width);
            height += lines[i].Height;
        }
        Width = width;
        Height = (float)height;
    }

    private readonly record struct Span(string Text, float Size, Color? Color);

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new Color(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new Color(1, 1, 0), ["cyan"] = Color.Cyan,
        ["aqua"] = Color.Cyan, ["magenta"] = Color.Magenta, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1, 0.65f, 0), ["purple"] = new Color(0.5f, 0, 0.5f), ["brown"] = new Color(0.65f, 0.16f, 0.16f),
        ["silver"] = new Color(0.75f, 0.75f, 0.75f), ["navy"] = new Color(0, 0, 0.5f), ["olive"] = new Color(0.5f, 0.5f, 0),
        ["teal"] = new Color(0, 0.5f, 0.5f), ["maroon"] = new Color(0.5f, 0, 0),
    };

    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    /// <summary>
    /// Text from a player made safe to put inside a markup string: it shows exactly as typed, whatever tags it holds.
    /// Each '&lt;' is wrapped in a &lt;noparse&gt; span, so no tag of the text is ever read.
    /// </summary>
    public static string Escape(string text) => text.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);

    /// <summary>Parses the tags into styled spans; unknown or malformed tags stay as text; a &lt;noparse&gt; span is text.</summary>
    public static List<(string Text, float Size, Color? Color)> Parse(string text, float baseSize, bool rich)
    {
        var result = new List<(string, float, Color?)>();
        if (!rich) { result.Add((text, baseSize, null)); return result; }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add((sb.ToString(), sizes.Count > 0 ? sizes.Peek() : baseSize, colors.Count > 0 ? colors.Peek() : null));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && string.CompareOrdinal(text, i, NoParseOpen, 0, NoParseOpen.Length) == 0)
            {
                // Everything up to the closing tag is text, tags and all.
                var from = i + NoParseOpen.Length;
                var end = text.IndexOf(NoParseClose, from, StringComparison.Ordinal);
                if (end < 0) end = text.Length;
                sb.Append(text, from, end - from);
                i = Math.Min(text.Length, end + NoParseClose.Length);
                continue;
            }
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, baseSize, out var kind, out var color, out var size))
                    {
                        Flush();
                        switch (kind)
                        {
                            case 1: colors.Push(color); break;
                            case 2: if (colors.Count > 0) colors.Pop(); break;
                            case 3: sizes.Push(size); break;
                            case 4: if (sizes.Count > 0) sizes.Pop(); break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return result;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, out int kind, out Color color, out float size)
    {
        kind = 0; color = default; size = 0;
        if (tag.SequenceEqual("/color")) { kind = 2; return true; }
        if (tag.SequenceEqual("/size")) { kind = 4; return true; }
        if (tag.StartsWith("color="))
        {
            var v = Unquote(tag[6..]);
            if (v.Length > 0 && v[0] == '#' ? Color.TryParseHex(v, out color) : Named.TryGetValue(v.ToString(), out color)) { kind = 1; return true; }
            return false;
        }
        if (tag.StartsWith("size="))
        {
            var v = Unquote(tag[5..]);
            if (v.EndsWith("%") && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) { size = baseSize * pct / 100f; kind = 3; return size > 0; }
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0) { kind = 3; return true; }
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    public static TextLayout Build(string text, float fontSize, bool rich, float maxWidth, float lineSpacing, ITextMeasurer measurer)
    {
        var spans = Parse(text, fontSize, rich);
        var lines = new List<Line>();
        var runs = new List<Run>();
        float x = 0, lineMax = 0;

        void EndLine()
        {
            var h = (lineMax > 0 ? lineMax : fontSize) * lineSpacing;
            lines.Add(new Line(runs.ToArray(), x, h));
            runs.Clear(); x = 0; lineMax = 0;
        }

        foreach (var (spanText, size, color) in spans)
        {
            var parts = spanText.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) EndLine();
                var part = parts[p];
                if (part.Length == 0) { lineMax = MathF.Max(lineMax, size); continue; }
                if (float.IsPositiveInfinity(maxWidth))
                {
                    var w = measurer.MeasureWidth(part, size);
                    runs.Add(new Run(part, x, w, size, color)); x += w; lineMax = MathF.Max(lineMax, size);
                    continue;
                }
                // A part that fits whole on the line is taken whole: widths only grow as characters are added,
                // so the character-by-character search below would end at the same place, after building and
                // measuring every prefix (surrogate pairs, measured half-cut in that search, keep to it).
                var whole = measurer.MeasureWidth(part, size);
                if (x + whole <= maxWidth + 0.01f && !part.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
                {
                    var trimmed = part.TrimEnd();
                    var tw = ReferenceEquals(trimmed, part) ? whole : measurer.MeasureWidth(trimmed, size);
                    runs.Add(new Run(trimmed, x, tw, size, color));
                    x += whole;
                    lineMax = MathF.Max(lineMax, size);
                    continue;
                }
                // Break at spaces where possible; long words (and scripts without spaces) break by character.
                var start = 0;
                while (start < part.Length)
                {
                    var fitEnd = start;
                    var lastSpace = -1;
                    var widthSoFar = 0f;
                    for (var k = start; k < part.Length; k++)
                    {
                        var wk = measurer.MeasureWidth(part.Substring(start, k - start + 1), size);
                        if (x + wk > maxWidth + 0.01f && k > start) break;
                        if (x + wk > maxWidth + 0.01f && x > 0) break;
                        fitEnd = k + 1; widthSoFar = wk;
                        if (part[k] == ' ') lastSpace = k;
                    }
                    if (fitEnd == start)
                    {
                        // Nothing fits after what is already on the line: continue on a new line.
                        EndLine();
                        continue;
                    }
                    if (fitEnd < part.Length && lastSpace >= start && lastSpace + 1 < fitEnd) fitEnd = lastSpace + 1;
                    var piece = part.Substring(start, fitEnd - start);
                    var pw = measurer.MeasureWidth(piece.TrimEnd(), size);
                    runs.Add(new Run(piece.TrimEnd(), x, pw, size, color));
                    x += measurer.MeasureWidth(piece, size);
                    lineMax = MathF.Max(lineMax, size);
                    start = fitEnd;
                    if (start < part.Length) EndLine();
                    _ = widthSoFar;
                }
            }
        }
        if (runs.Count > 0 || lines.Count == 0 || lineMax > 0) EndLine();
        return new TextLayout(lines);
    }
}
