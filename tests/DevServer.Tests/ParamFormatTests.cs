/*
 * Pins down the text NetProtocol produces for request parameters and lists: how numbers are
 * rounded, when they switch to scientific notation, and that the thread's culture has no
 * influence. Number cases run once normally and once under CommaCulture, whose separators and
 * minus sign would show in any culture-dependent result.
 */
using System.Globalization;
using Game.Net;

namespace DevServer.Tests;

public class ParamFormatTests
{
    /// <summary>
    /// Eight digits are too many, so 12345678 is rounded and turns scientific; 9999999.5f is
    /// already stored as 10000000 and does the same. Small values stay plain down to 0.00001, where
    /// .NET's "G7" would give 1E-05, so that format is no drop-in replacement.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 12345678f, "1.234568E+07" },
        { 1234567f, "1234567" },
        { 9999999.5f, "1E+07" },
        { 100f, "100" },
        { 1.5f, "1.5" },
        { -2.25f, "-2.25" },
        { 0.1f, "0.1" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "0.00001" },
        { 0.000012345f, "0.000012345" },
        { 0.000001f, "1E-06" },
        { 1e20f, "1E+20" },
        { -3.5e-9f, "-3.5E-09" },
        { 0f, "0" },
        { 1f / 3f, "0.3333333" },
    };

    /// <summary>
    /// The same rules with fifteen digits: the sixteen of 1234567890123456 are rounded, and 0.1 +
    /// 0.2 loses its trailing error.
    /// </summary>
    public static TheoryData<double, string> Doubles => new()
    {
        { 1.5e15, "1.5E+15" },
        { 123456789012345.0, "123456789012345" },
        { 1234567890123456.0, "1.23456789012346E+15" },
        { 0.1 + 0.2, "0.3" },
        { 0.00001, "0.00001" },
        { 1e-6, "1E-06" },
        { -12.5, "-12.5" },
        { 1e100, "1E+100" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_print_seven_significant_digits(float value, string expected)
    {
        Assert.Equal(expected, Added(map => NetProtocol.AddParam(map, "f", value)));
        using (CommaCulture()) Assert.Equal(expected, Added(map => NetProtocol.AddParam(map, "f", value)));
    }

    [Theory]
    [MemberData(nameof(Doubles))]
    public void Doubles_print_fifteen_significant_digits(double value, string expected)
    {
        Assert.Equal(expected, Added(map => NetProtocol.AddParam(map, "d", value)));
        using (CommaCulture()) Assert.Equal(expected, Added(map => NetProtocol.AddParam(map, "d", value)));
    }

    [Fact]
    public void Ints_bools_texts_and_lists_print_plainly_in_any_culture()
    {
        using var _ = CommaCulture();
        Assert.Equal("-1234567", Added(map => NetProtocol.AddParam(map, "i", -1234567)));
        Assert.Equal("1", Added(map => NetProtocol.AddParam(map, "b", true)));
        Assert.Equal("0", Added(map => NetProtocol.AddParam(map, "b", false)));
        Assert.Equal("", Added(map => NetProtocol.AddParam(map, "s", "")));
        Assert.Equal("12|0|7", NetProtocol.JoinList(["12", "0", "7"]));
        Assert.Equal("5", NetProtocol.JoinList(["5"]));
        Assert.Equal("", NetProtocol.JoinList([]));
    }

    /// <summary>
    /// Single also fails if the call adds no parameter or more than one.
    /// </summary>
    private static string Added(Action<RequestParams> add)
    {
        var map = new RequestParams();
        add(map);
        return map.Single().Value;
    }

    /// <summary>A culture with comma decimals, minus as "~" and grouping, for this thread only.</summary>
    private static IDisposable CommaCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so its number format can only be changed on a clone.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        c.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = c;
        return new Restore(previous);
    }

    /// <summary>
    /// Must be disposed on the thread that switched culture, or that thread keeps the comma format.
    /// </summary>
    private sealed class Restore(CultureInfo previous) : IDisposable
    {
        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
