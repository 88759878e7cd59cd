/*
 * Checks the multiply-then-divide and subtraction helpers used for damage against exact results.
 * The inputs sit on both sides of the 64-bit limit, so the narrow path and the big-integer path
 * are both exercised and must agree on rounding, sign and errors. Values travel as decimal strings
 * because attribute arguments cannot hold a BigInteger.
 */
using System.Numerics;
using Game.Data;

namespace Game.Tests.Formulas;

/// <summary>The hits' fixed-width arithmetic gives the same integers as the big-integer expressions, inside 64 bits and beyond.</summary>
public class DamageArithmeticTests
{
    [Theory]
    // worked by hand: truncation toward zero, as big integers divide
    [InlineData("6000", 100, 100, "6000")]
    [InlineData("6001", 37, 100, "2220")]        // 222037 / 100
    [InlineData("-6001", 37, 100, "-2220")]
    [InlineData("7", 1, 2, "3")]
    [InlineData("-7", 1, 2, "-3")]
    [InlineData("2147483647", 150, 100, "3221225470")]              // past 32 bits
    [InlineData("9223372036854775807", 2147483647, 100, "198070406193427123593837281")] // (2^63-1)(2^31-1)/100
    [InlineData("-9223372036854775808", 2147483648, 1000, "-19807040628566084398385987")]  // -2^94 / 1000 = -...987.584, truncated
    [InlineData("9223372036854775808", 3, 100, "276701161105643274")]  // 2^63, one past 64 bits: the big path
    [InlineData("123456789012345678901234567890", 250, 100, "308641972530864197253086419725")]
    public void Scaling_truncates_like_the_big_integer_expression(string value, long multiplier, long divisor, string expected)
    {
        var v = BigInteger.Parse(value);
        var got = FormulaController.MulDiv(v, multiplier, divisor);
        // The literal fixes the rounding rule on its own, and the next check ties the helper to
        // the plain expression, so a mistake in either one shows.
        Assert.Equal(BigInteger.Parse(expected), got);
        Assert.Equal(v * multiplier / divisor, got);
    }

    /// <summary>
    /// The fourth row spans the full 64-bit range: -2^63 - (2^63 - 1) = -2^64 + 1. The last row is
    /// too wide even for 128 bits.
    /// </summary>
    [Theory]
    [InlineData("10", "3", "7")]
    [InlineData("3", "10", "-7")]
    [InlineData("9223372036854775807", "-1", "9223372036854775808")]      // overflows 64 bits, not 128
    [InlineData("-9223372036854775808", "9223372036854775807", "-18446744073709551615")]
    [InlineData("100000000000000000000000000000000000000000", "1", "99999999999999999999999999999999999999999")]
    public void Subtraction_is_exact(string a, string b, string expected)
    {
        var got = FormulaController.Subtract(BigInteger.Parse(a), BigInteger.Parse(b));
        Assert.Equal(BigInteger.Parse(expected), got);
    }

    [Fact]
    public void Scaling_by_zero_throws_as_the_big_integer_expression_does()
    {
        Assert.Throws<DivideByZeroException>(() => FormulaController.MulDiv(5, 1, 0));
        // 10^30 does not fit in 64 bits, so this covers the zero divisor on the big path, as the
        // line above does on the narrow one.
        Assert.Throws<DivideByZeroException>(() => FormulaController.MulDiv(BigInteger.Pow(10, 30), 1, 0));
    }
}
