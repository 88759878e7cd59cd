using System.Globalization;
using System.Numerics;

namespace DevServer;

/// <summary>
/// The one reading of numbers in request fields, as the client writes them: a whole number is an optional
/// "-" and ASCII digits, nothing else (leading zeros are digits and stay accepted); a count is digits
/// only; a flag is "0" or "1"; a decimal is digits with an optional point part and exponent
/// ("12.5", "1.5E+15"). The runtime's own parsers are too kind for a request: they skip trailing NULs,
/// and with their usual styles take "+5", blanks and thousands separators, so they only ever see text
/// these checks let through.
/// </summary>
public static class FieldText
{
    /// <summary>An optional "-" followed by at least one ASCII digit.</summary>
    public static bool IsWhole(ReadOnlySpan<char> text)
    {
        if (text.Length > 0 && text[0] == '-') text = text[1..];
        return IsDigits(text);
    }

    /// <summary>At least one ASCII digit and nothing else.</summary>
    public static bool IsDigits(ReadOnlySpan<char> text) => text.Length > 0 && !text.ContainsAnyExceptInRange('0', '9');

    public static bool IsFlag(ReadOnlySpan<char> text) => text is "0" or "1";

    public static bool TryInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        return IsWhole(text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryLong(ReadOnlySpan<char> text, out long value)
    {
        value = 0;
        return IsWhole(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A count of any size: digits only, no sign.</summary>
    public static bool TryCount(ReadOnlySpan<char> text, out BigInteger value)
    {
        value = BigInteger.Zero;
        return IsDigits(text) && BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A finite decimal as the protocol prints it: "-"? digits ("." digits)? ("E" sign? digits)?.</summary>
    public static bool TryDouble(ReadOnlySpan<char> text, out double value)
    {
        value = 0;
        return IsDecimal(text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public static bool TryFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        return IsDecimal(text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    private static bool IsDecimal(ReadOnlySpan<char> text)
    {
        int e = text.IndexOfAny('E', 'e');
        var mantissa = e < 0 ? text : text[..e];
        if (mantissa.Length > 0 && mantissa[0] == '-') mantissa = mantissa[1..];
        int point = mantissa.IndexOf('.');
        if (point < 0 ? !IsDigits(mantissa) : !IsDigits(mantissa[..point]) || !IsDigits(mantissa[(point + 1)..])) return false;
        if (e < 0) return true;
        var exponent = text[(e + 1)..];
        if (exponent.Length > 0 && exponent[0] is '+' or '-') exponent = exponent[1..];
        return IsDigits(exponent);
    }
}
