using System.Text;

namespace DevServer;

/// <summary>
/// The raw form body split into its fields in the order they were sent: the signature covers that order,
/// so an unordered form collection cannot be used.
/// </summary>
public static class FormBody
{
    public const int MaxFields = 64;
    public const int MaxKeyLength = 40;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// Parses "k=v&amp;k=v": "+" is a blank, %XX are UTF-8 bytes. Fails on an empty body, a pair without
    /// "=", a bad escape or UTF-8 sequence, a key outside [A-Za-z0-9_] or longer than 40, a repeated key,
    /// more than 64 fields, or a value longer than <paramref name="maxValueLength"/>.
    /// </summary>
    public static bool TryParse(string body, int maxValueLength, out List<KeyValuePair<string, string>> fields, out string error)
    {
        fields = new();
        error = "";
        if (body.Length == 0) { error = "empty body"; return false; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pair in body.Split('&'))
        {
            if (fields.Count == MaxFields) { error = "too many fields"; return false; }
            var eq = pair.IndexOf('=');
            if (eq < 0) { error = "field without '='"; return false; }
            if (!TryDecode(pair.AsSpan(0, eq), out var key) || !TryDecode(pair.AsSpan(eq + 1), out var value))
            { error = "bad form encoding"; return false; }
            if (!IsValidKey(key)) { error = "bad field name"; return false; }
            if (value.Length > maxValueLength) { error = "field too long"; return false; }
            if (!seen.Add(key)) { error = "repeated field"; return false; }
            fields.Add(new(key, value));
        }
        return true;
    }

    public static bool IsValidKey(string key)
    {
        if (key.Length is 0 or > MaxKeyLength) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    private static bool TryDecode(ReadOnlySpan<char> text, out string decoded)
    {
        decoded = "";
        var bytes = new byte[text.Length];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '+') bytes[n++] = (byte)' ';
            else if (c == '%')
            {
                if (i + 2 >= text.Length || !IsHex(text[i + 1]) || !IsHex(text[i + 2])) return false;
                bytes[n++] = (byte)(HexVal(text[i + 1]) * 16 + HexVal(text[i + 2]));
                i += 2;
            }
            else if (c < 0x80) bytes[n++] = (byte)c;
            else return false; // a form body is ASCII; anything else was not encoded by a client
        }
        try
        {
            decoded = StrictUtf8.GetString(bytes, 0, n);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static int HexVal(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
