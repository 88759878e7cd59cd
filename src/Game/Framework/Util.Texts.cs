using Engine;

namespace Game.Framework;

public static partial class Util
{
    // Texts shown again and again (floating numbers, cool-down seconds), found by their characters: the
    // battle shows the same few again and again, and a new string at every showing was its garbage.
    private sealed class ShownTexts
    {
        public const int Most = 4096;
        public readonly Dictionary<string, string> known = new();
        public readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;
        public ShownTexts() => lookup = known.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>
    /// A string of <paramref name="chars"/>: the one made the last time the same characters were asked for
    /// on this host, else a new one. A session meeting ever new texts starts the list over past 4,096.
    /// </summary>
    public static string ShownText(ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0) return "";
        var texts = GameHost.Current.Statics.Get<ShownTexts>();
        if (texts.lookup.TryGetValue(chars, out var known)) return known;
        if (texts.known.Count >= ShownTexts.Most) texts.known.Clear();
        var text = new string(chars);
        texts.known[text] = text;
        return text;
    }
}
