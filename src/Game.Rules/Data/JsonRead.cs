using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>A field of a server object that is missing or cannot be converted to its type.</summary>
public sealed class JsonDataException : FormatException
{
    public string Key { get; }

    public JsonDataException(string key, string message) : base($"\"{key}\": {message}") => Key = key;
}

/// <summary>
/// Lenient readers over System.Text.Json.Nodes. Numbers may arrive as numeric text; big integers are
/// read from the raw number text and never pass through double; flags are ints that are true only when
/// equal to 1. A JSON null counts as an absent key. Required readers throw <see cref="JsonDataException"/>,
/// optional readers (Try...) leave the current value when the key is absent and throw on a wrong type.
/// Records read into a copy and commit at the end, so a failed read never half-applies; callers that
/// face outside input wrap the read in <see cref="TryRead"/>.
/// </summary>
public static class JsonRead
{
    /// <summary>Runs a read and turns a malformed field into an error text instead of an exception.</summary>
    public static bool TryRead(Action read, out string? error)
    {
        try
        {
            read();
            error = null;
            return true;
        }
        catch (JsonDataException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses a JSON object from text; null with an error text when the text is not one.</summary>
    public static JsonObject? ParseObject(string text, out string? error)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                error = null;
                return o;
            }
            error = "not a JSON object";
            return null;
        }
        catch (JsonException e)
        {
            error = "not valid JSON (" + e.Message + ")";
            return null;
        }
    }

    public static bool Has(JsonObject o, string key) => o.TryGetPropertyValue(key, out var n) && n is not null;

    private static JsonNode? Node(JsonObject o, string key) => o.TryGetPropertyValue(key, out var n) ? n : null;

    private static JsonNode Required(JsonObject o, string key) =>
        Node(o, key) ?? throw new JsonDataException(key, "required key is missing");

    /// <summary>The text of a scalar that should be a number: the raw number text or the string's text.</summary>
    private static string NumberText(JsonNode n, string key)
    {
        if (n is JsonValue v)
        {
            // Parsed values keep their element: its raw text is the number exactly as sent.
            if (v.TryGetValue(out JsonElement e))
            {
                if (e.ValueKind == JsonValueKind.Number) return e.GetRawText();
                if (e.ValueKind == JsonValueKind.String) return e.GetString()!.Trim();
            }
            switch (v.GetValueKind())
            {
                case JsonValueKind.Number: return v.ToJsonString();
                case JsonValueKind.String: return v.GetValue<string>().Trim();
            }
        }
        throw new JsonDataException(key, "expected a number, got " + Describe(n));
    }

    private static string Describe(JsonNode n) => n switch
    {
        JsonObject => "an object",
        JsonArray => "an array",
        _ => n.GetValueKind().ToString().ToLowerInvariant(),
    };

    // ---- conversions of one node ----

    public static int ToInt(JsonNode n, string key)
    {
        var text = NumberText(n, key);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        // An integral value written with a fraction or exponent ("3.0", "1e3") still reads as an int.
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        throw new JsonDataException(key, $"\"{text}\" is not a 32-bit integer");
    }

    public static long ToLong(JsonNode n, string key)
    {
        var text = NumberText(n, key);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && d == decimal.Truncate(d) && d >= long.MinValue && d <= long.MaxValue)
            return (long)d;
        throw new JsonDataException(key, $"\"{text}\" is not a 64-bit integer");
    }

    public static float ToFloat(JsonNode n, string key)
    {
        var text = NumberText(n, key);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new JsonDataException(key, $"\"{text}\" is not a number");
    }

    public static double ToDouble(JsonNode n, string key)
    {
        var text = NumberText(n, key);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && double.IsFinite(f)) return f;
        throw new JsonDataException(key, $"\"{text}\" is not a number");
    }

    public static BigInteger ToBig(JsonNode n, string key)
    {
        var text = NumberText(n, key);
        if (BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)) return b;
        if (TryParseBigExponent(text, out b)) return b;
        throw new JsonDataException(key, $"\"{text}\" is not an integer");
    }

    /// <summary>Integral values in exponent form ("1.5E+3", "2e30"), worked out exactly from the digits.</summary>
    private static bool TryParseBigExponent(string text, out BigInteger value)
    {
        value = default;
        int e = text.IndexOfAny(['e', 'E']);
        if (e <= 0) return false;
        if (!int.TryParse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var exp)) return false;
        var mantissa = text[..e];
        bool negative = mantissa.StartsWith('-');
        if (negative || mantissa.StartsWith('+')) mantissa = mantissa[1..];
        int dot = mantissa.IndexOf('.');
        string digits = dot < 0 ? mantissa : mantissa.Remove(dot, 1);
        int scale = dot < 0 ? 0 : mantissa.Length - dot - 1;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) return false;
        int shift = exp - scale;
        if (shift > 100000) return false;
        var m = BigInteger.Parse(digits, CultureInfo.InvariantCulture);
        if (shift >= 0) m *= BigInteger.Pow(10, shift);
        else
        {
            var div = BigInteger.Pow(10, -shift);
            if (!(m % div).IsZero) return false;
            m /= div;
        }
        value = negative ? -m : m;
        return true;
    }

    /// <summary>A flag: true only when the value equals 1. A JSON boolean is taken as it is.</summary>
    public static bool ToFlag(JsonNode n, string key)
    {
        if (n is JsonValue v)
        {
            var kind = v.GetValueKind();
            if (kind == JsonValueKind.True) return true;
            if (kind == JsonValueKind.False) return false;
        }
        var text = NumberText(n, key);
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d == 1m;
        throw new JsonDataException(key, $"\"{text}\" is not a flag");
    }

    /// <summary>A text; a number or boolean is taken as its JSON text.</summary>
    public static string ToStr(JsonNode n, string key)
    {
        if (n is JsonValue v)
        {
            var kind = v.GetValueKind();
            if (kind == JsonValueKind.String) return v.GetValue<string>();
            if (kind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False) return v.ToJsonString();
        }
        throw new JsonDataException(key, "expected a text, got " + Describe(n));
    }

    // ---- required keys ----

    public static int Int(JsonObject o, string key) => ToInt(Required(o, key), key);
    public static long Long(JsonObject o, string key) => ToLong(Required(o, key), key);
    public static float Float(JsonObject o, string key) => ToFloat(Required(o, key), key);
    public static double Double(JsonObject o, string key) => ToDouble(Required(o, key), key);
    public static BigInteger Big(JsonObject o, string key) => ToBig(Required(o, key), key);
    public static bool Flag(JsonObject o, string key) => ToFlag(Required(o, key), key);
    public static string Str(JsonObject o, string key) => ToStr(Required(o, key), key);

    public static JsonObject Obj(JsonObject o, string key) =>
        Required(o, key) as JsonObject ?? throw new JsonDataException(key, "expected an object");

    public static JsonArray Arr(JsonObject o, string key) =>
        Required(o, key) as JsonArray ?? throw new JsonDataException(key, "expected an array");

    // ---- optional keys: absent leaves the field as it is ----

    public static bool TryInt(JsonObject o, string key, ref int field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToInt(n, key);
        return true;
    }

    public static bool TryLong(JsonObject o, string key, ref long field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToLong(n, key);
        return true;
    }

    public static bool TryFloat(JsonObject o, string key, ref float field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToFloat(n, key);
        return true;
    }

    public static bool TryDouble(JsonObject o, string key, ref double field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToDouble(n, key);
        return true;
    }

    public static bool TryBig(JsonObject o, string key, ref BigInteger field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToBig(n, key);
        return true;
    }

    public static bool TryFlag(JsonObject o, string key, ref bool field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToFlag(n, key);
        return true;
    }

    public static bool TryStr(JsonObject o, string key, ref string field)
    {
        var n = Node(o, key);
        if (n is null) return false;
        field = ToStr(n, key);
        return true;
    }

    /// <summary>An optional object; none when absent, an error when present but not an object.</summary>
    public static JsonObject? OptObj(JsonObject o, string key)
    {
        var n = Node(o, key);
        if (n is null) return null;
        return n as JsonObject ?? throw new JsonDataException(key, "expected an object, got " + Describe(n));
    }

    /// <summary>An optional array; none when absent, an error when present but not an array.</summary>
    public static JsonArray? OptArr(JsonObject o, string key)
    {
        var n = Node(o, key);
        if (n is null) return null;
        return n as JsonArray ?? throw new JsonDataException(key, "expected an array, got " + Describe(n));
    }

    /// <summary>The elements of an array as ints, in order.</summary>
    public static List<int> IntList(JsonArray a, string key)
    {
        var list = new List<int>(a.Count);
        for (int i = 0; i < a.Count; i++)
            list.Add(ToInt(a[i] ?? throw new JsonDataException($"{key}[{i}]", "null element"), $"{key}[{i}]"));
        return list;
    }

    /// <summary>The elements of an array as objects, in order.</summary>
    public static List<JsonObject> ObjList(JsonArray a, string key)
    {
        var list = new List<JsonObject>(a.Count);
        for (int i = 0; i < a.Count; i++)
            list.Add(a[i] as JsonObject ?? throw new JsonDataException($"{key}[{i}]", "expected an object"));
        return list;
    }
}
