using System.Globalization;
using System.Numerics;

namespace Game.Framework;

/// <summary>Shared operations: number, time and version texts, files, ciphers and distance tests.</summary>
public static partial class Util
{
    private const string TagYellowOpen = "<color=#FAEB78>";
    private const string TagWhiteOpen = "<color=white>";
    private const string TagClose = "</color>";

    /// <summary>The largest exponent (in powers of 1000) that still has letters: "ZZ".</summary>
    private const int MaxUnitExponent = 702;

    private static readonly string[] Letters = BuildLetters();
    private static readonly string[] SmallNumbers = BuildSmallNumbers();

    // 1000^i, made on first use; boxed so that a reader never sees a half-written BigInteger.
    private static readonly StrongBox[] PowersOf1000 = new StrongBox[MaxUnitExponent];

    private sealed class StrongBox(BigInteger value)
    {
        public readonly BigInteger Value = value;
    }

    /// <summary>Unit-letter text with the last letter in the highlight colour tag.</summary>
    public static string ConvertUnitFromNum(BigInteger n) => UnitText(n, TagYellowOpen, TagClose);

    /// <summary>Unit-letter text with the last letter in a white colour tag.</summary>
    public static string ConvertUnitFromNum2(BigInteger n) => UnitText(n, TagWhiteOpen, TagClose);

    /// <summary>Unit-letter text without colour tags (floating damage numbers).</summary>
    public static string ConvertUnitFromNumForDamage(BigInteger n) => UnitText(n, "", "");

    /// <summary>Identical to <see cref="ConvertUnitFromNumForDamage"/>.</summary>
    public static string ConvertUnitFromNum3(BigInteger n) => UnitText(n, "", "");

    /// <summary>
    /// One unit letter. Type 1 counts from 1 ("A" for 1 .. "Z" for 26); any other type counts from 0
    /// ("A" for 0 .. "Z" for 25). Outside the range: the empty text.
    /// </summary>
    public static string ConvertUnitFromFactor(int factor, int type)
    {
        int index = type == 1 ? factor - 1 : factor;
        return index >= 0 && index < 26 ? Letters[index] : "";
    }

    /// <summary>"0" for 0, otherwise the number with thousands separators (1,234,567).</summary>
    public static string ConvertThousandCommaTextFromNum(int num)
    {
        if (num == 0)
            return "0";
        return num.ToString("#,###", CultureInfo.InvariantCulture);
    }

    private static string UnitText(BigInteger n, string open, string close)
    {
        if (n < 1000)
            return n.Sign >= 0 ? SmallNumbers[(int)n] : n.ToString(CultureInfo.InvariantCulture);
        Span<char> buf = stackalloc char[64];
        return new string(buf[..WriteUnitText(n, open, close, buf)]);
    }

    /// <summary>
    /// The text of <see cref="ConvertUnitFromNum"/> written into <paramref name="into"/> (at least 96
    /// characters); returns its length, or -1 for a negative number (written only as a string).
    /// </summary>
    public static int WriteUnitText(BigInteger n, Span<char> into)
    {
        if (n < 1000)
        {
            if (n.Sign < 0) return -1;
            var small = SmallNumbers[(int)n];
            small.AsSpan().CopyTo(into);
            return small.Length;
        }
        return WriteUnitText(n, TagYellowOpen, TagClose, into);
    }

    /// <summary>
    /// The text of <see cref="ConvertUnitFromNumForDamage"/> written into <paramref name="into"/> (at least 64
    /// characters); returns its length. Floating numbers look their texts up by these characters, so a hit
    /// that shows a text seen before makes no new string.
    /// </summary>
    public static int WriteUnitTextForDamage(BigInteger n, Span<char> into)
    {
        if (n < 1000)
        {
            if (n.Sign >= 0)
            {
                var small = SmallNumbers[(int)n];
                small.AsSpan().CopyTo(into);
                return small.Length;
            }
            return n.TryFormat(into, out var w, default, CultureInfo.InvariantCulture) ? w : 0;
        }
        return WriteUnitText(n, "", "", into);
    }

    // n is 1000 or more.
    private static int WriteUnitText(BigInteger n, string open, string close, Span<char> buf)
    {
        // The exponent goes through single precision on purpose: 999,999,999 (log 2.9999999995) becomes 3.
        int k = (int)MathF.Floor((float)BigInteger.Log(n, 1000.0));
        if (k > MaxUnitExponent)
        {
            "Infinity".AsSpan().CopyTo(buf);
            return "Infinity".Length;
        }
        if (k < 1)
            k = 1;

        int e = k - 1;
        int lastLetter = e % 26;
        int firstLetter = e / 26; // 0 = none, else counted from 1

        BigInteger qBig = k == 1 ? n : BigInteger.Divide(n, PowerOf1000(k - 1));
        long q = (long)qBig;

        // q / 1000 with at most two decimals, rounded half away from zero. q has at most six digits, so its
        // single-precision value printed to seven significant digits is exactly q / 1000; integer arithmetic
        // gives the same digits without a float round trip.
        long hundredths = (q + 5) / 10;
        long whole = hundredths / 100;
        int frac = (int)(hundredths % 100);

        int pos = 0;
        whole.TryFormat(buf, out int written, default, CultureInfo.InvariantCulture);
        pos += written;
        if (frac != 0)
        {
            buf[pos++] = '.';
            buf[pos++] = (char)('0' + frac / 10);
            if (frac % 10 != 0)
                buf[pos++] = (char)('0' + frac % 10);
        }
        if (firstLetter > 0)
            buf[pos++] = (char)('A' + firstLetter - 1);
        open.AsSpan().CopyTo(buf[pos..]);
        pos += open.Length;
        buf[pos++] = (char)('A' + lastLetter);
        close.AsSpan().CopyTo(buf[pos..]);
        pos += close.Length;
        return pos;
    }

    private static BigInteger PowerOf1000(int exponent)
    {
        var box = Volatile.Read(ref PowersOf1000[exponent]);
        if (box is null)
        {
            box = new StrongBox(BigInteger.Pow(1000, exponent));
            Volatile.Write(ref PowersOf1000[exponent], box);
        }
        return box.Value;
    }

    private static string[] BuildLetters()
    {
        var letters = new string[26];
        for (int i = 0; i < 26; i++)
            letters[i] = ((char)('A' + i)).ToString();
        return letters;
    }

    private static string[] BuildSmallNumbers()
    {
        var texts = new string[1000];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
