/*
 * Pins how single-precision floats become ints and how powers are rounded, since values next to a
 * whole number can fall on either side. For -2.5 the floor is -3, while ceiling and truncation
 * both give -2.
 */
using Game.Data;

namespace Tests.Formulas;

public class SinglePrecisionTests
{
    [Theory]
    [InlineData(2.999999f, 2, 3, 2)]
    [InlineData(-0.5f, -1, 0, 0)]
    [InlineData(-2.5f, -3, -2, -2)]
    [InlineData(7f, 7, 7, 7)]
    [InlineData(3e9f, int.MaxValue, int.MaxValue, int.MaxValue)]   // beyond 32 bits: saturates
    [InlineData(-3e9f, int.MinValue, int.MinValue, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(float.NaN, 0, 0, 0)]
    public void Float_to_int_conversions(float x, int floor, int ceiling, int truncation)
    {
        Assert.Equal(floor, SinglePrecision.FloorToInt(x));
        Assert.Equal(ceiling, SinglePrecision.CeilToInt(x));
        Assert.Equal(truncation, SinglePrecision.TruncToInt(x));
    }

    [Fact]
    public void Power_rounds_once_to_single_precision()
    {
        // 1.012f is 1.01199996471...; its 844th power floors to 23568 (the exact 1.012 would give 23569).
        Assert.Equal(23568, SinglePrecision.FloorToInt(SinglePrecision.Pow(1.012f, 844f)));
        // The expected value takes the power in double precision and narrows it once; repeated
        // float multiplication could round differently.
        Assert.Equal((float)Math.Pow(1.1f, 8f), SinglePrecision.Pow(1.1f, 8f));
    }
}
