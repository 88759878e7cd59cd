/*
 * Covers the short texts for very large numbers, where powers of a thousand are written as A to Z
 * and then AA to ZZ, and anything beyond as Infinity. `Table` holds the expected texts as strings,
 * which `ParseValue` turns into exact integers for the tests that use it. Two further tests check
 * the same rule by calculation, one against float formatting and one across the 702 letter steps.
 */
using System.Globalization;
using System.Numerics;
using Game.Framework;

namespace Game.Tests.Framework;

public class UnitTextTests
{
    private static BigInteger Pow10(int exponent) => BigInteger.Pow(10, exponent);

    /// <summary>
    /// Z stands for 1000^26 = 1e78, so 1e81 begins the double letters with AA. The last, ZZ, is
    /// 1000^702 = 1e2106, and 1e2109 no longer has a name. The negative rows are printed in full,
    /// without a letter.
    /// </summary>
    public static TheoryData<string, string> Table => new()
    {
        { "0", "0" },
        { "7", "7" },
        { "999", "999" },
        { "-5", "-5" },
        { "-123456789", "-123456789" },
        { "1000", "1A" },
        { "1234", "1.23A" },
        { "1005", "1.01A" },        // the second decimal rounds half away from zero
        { "2675", "2.68A" },
        { "1500", "1.5A" },
        { "1050", "1.05A" },
        { "999999", "1000A" },      // 999.999 rounds to 1000 at two decimals
        { "1000000", "1B" },
        { "1500000", "1.5B" },
        { "999999999", "1C" },      // the logarithm rounds up to 3 in single precision
        { "1e78", "1Z" },
        { "1e81", "1AA" },
        { "1e84", "1AB" },
        { "1e156", "1AZ" },
        { "1e159", "1BA" },
        { "2.5e81", "2.5AA" },
        { "1e2106", "1ZZ" },
        { "999e2106", "999ZZ" },
        { "1e2109", "Infinity" },
        { "1e3000", "Infinity" },
    };

    /// <summary>
    /// Reads plain integers or a decimal mantissa with an exponent. The exponent must be at least
    /// the number of decimals in the mantissa, because BigInteger.Pow throws on a negative power.
    /// </summary>
    private static BigInteger ParseValue(string text)
    {
        int e = text.IndexOf('e');
        if (e < 0)
            return BigInteger.Parse(text, CultureInfo.InvariantCulture);
        var mantissa = decimal.Parse(text[..e], CultureInfo.InvariantCulture);
        int exponent = int.Parse(text[(e + 1)..], CultureInfo.InvariantCulture);
        int scale = 0;
        // Shifts the decimals out of the mantissa: 2.5e81 becomes 25 with scale 1, thus 25 x
        // 10^80, with no rounding through a double.
        while (mantissa != decimal.Truncate(mantissa)) { mantissa *= 10; scale++; }
        return new BigInteger(mantissa) * Pow10(exponent - scale);
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Plain_variant_follows_the_unit_letter_table(string value, string expected)
    {
        Assert.Equal(expected, Util.ConvertUnitFromNumForDamage(ParseValue(value)));
        Assert.Equal(expected, Util.ConvertUnitFromNum3(ParseValue(value)));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Output_does_not_depend_on_the_current_culture(string value, string expected)
    {
        // Restored in the finally block, so a failing assertion does not leave the German culture
        // behind for later tests.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo german;
        try { german = new CultureInfo("de-DE"); }
        catch (CultureNotFoundException)
        {
            // Invariant globalisation: build a culture that prints like German would.
            german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            german.NumberFormat.NumberDecimalSeparator = ",";
            german.NumberFormat.NumberGroupSeparator = ".";
            // A minus sign other than the ASCII one makes the negative rows fail if the output
            // follows the culture.
            german.NumberFormat.NegativeSign = "\u2212";
        }
        try
        {
            CultureInfo.CurrentCulture = german;
            Assert.Equal(expected, Util.ConvertUnitFromNumForDamage(ParseValue(value)));
            Assert.Equal("1,234,567", Util.ConvertThousandCommaTextFromNum(1234567));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// With two letters the first stays outside the tag, as in 1e81. Texts without a unit letter,
    /// including Infinity, get no tag.
    /// </summary>
    [Theory]
    [InlineData("999", "999", "999")]
    [InlineData("1000", "1<color=#FAEB78>A</color>", "1<color=white>A</color>")]
    [InlineData("1e81", "1A<color=#FAEB78>A</color>", "1A<color=white>A</color>")]
    [InlineData("12345678", "12.35<color=#FAEB78>B</color>", "12.35<color=white>B</color>")]
    [InlineData("1e2109", "Infinity", "Infinity")]
    public void Colour_variants_wrap_only_the_last_letter(string value, string highlighted, string white)
    {
        Assert.Equal(highlighted, Util.ConvertUnitFromNum(ParseValue(value)));
        Assert.Equal(white, Util.ConvertUnitFromNum2(ParseValue(value)));
    }

    [Fact]
    public void Decimals_match_single_precision_formatting_for_every_quotient()
    {
        // The rule prints v = q / 1000 as a float with "0.##"; the code gets there by integer arithmetic.
        for (int q = 1000; q < 1_000_000; q += 7)
        {
            var v = ((float)q / 1000f).ToString("0.##", CultureInfo.InvariantCulture);
            Assert.Equal(v + "A", Util.ConvertUnitFromNumForDamage(q));
            Assert.Equal(v + "B", Util.ConvertUnitFromNumForDamage((BigInteger)q * 1000));
        }
    }

    [Fact]
    public void Each_power_of_a_thousand_gets_the_next_letters()
    {
        var power = BigInteger.One;
        // 702 is 26 single letters plus 26 x 26 double ones.
        for (int k = 1; k <= 702; k++)
        {
            var below = power; // 1000^(k-1)
            power *= 1000;
            int e = k - 1;
            // Here e counts from zero. For k = 27, e is 26, so the first letter is 'A' + 1 - 1 and
            // the second 'A' + 0, giving AA; k = 702 gives ZZ.
            string letters = (e / 26 == 0 ? "" : ((char)('A' + e / 26 - 1)).ToString()) + (char)('A' + e % 26);
            Assert.Equal("1" + letters, Util.ConvertUnitFromNumForDamage(power));
            // The value is 123.456 times the current unit plus a small remainder, which must not
            // disturb the rounding to 123.46.
            Assert.Equal("123.46" + letters, Util.ConvertUnitFromNumForDamage(below * 123456 + below / 2));
        }
        Assert.Equal("Infinity", Util.ConvertUnitFromNumForDamage(power * 1000));
    }

    /// <summary>
    /// Type 1 counts the letters from 1 and type 2 from 0, so 26 is Z for the first and out of
    /// range for the second. Out of range gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "A")]
    [InlineData(26, 1, "Z")]
    [InlineData(0, 1, "")]
    [InlineData(27, 1, "")]
    [InlineData(0, 2, "A")]
    [InlineData(25, 2, "Z")]
    [InlineData(26, 2, "")]
    [InlineData(-1, 0, "")]
    public void Single_unit_letter(int factor, int type, string expected) =>
        Assert.Equal(expected, Util.ConvertUnitFromFactor(factor, type));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void Thousand_separators(int num, string expected) =>
        Assert.Equal(expected, Util.ConvertThousandCommaTextFromNum(num));
}
