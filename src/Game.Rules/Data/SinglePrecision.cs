namespace Game.Data;

/// <summary>
/// The single-precision conversions and the power that every balance formula uses, kept in one place so
/// that the whole game rounds the same way.
/// </summary>
public static class SinglePrecision
{
    private const float TwoPow31 = 2147483648f;

    /// <summary>
    /// x to the power y in single precision: both operands are single-precision numbers, the power is
    /// taken in double precision and rounded once to the nearest single-precision number.
    /// </summary>
    public static float Pow(float x, float y) => (float)Math.Pow(x, y);

    /// <summary>Rounds towards minus infinity to a 32-bit integer.</summary>
    public static int FloorToInt(float x) => ToInt(MathF.Floor(x));

    /// <summary>Rounds towards plus infinity to a 32-bit integer.</summary>
    public static int CeilToInt(float x) => ToInt(MathF.Ceiling(x));

    /// <summary>Rounds towards zero to a 32-bit integer.</summary>
    public static int TruncToInt(float x) => ToInt(MathF.Truncate(x));

    /// <summary>
    /// A whole-valued float as a 32-bit integer. Values beyond the 32-bit range saturate at
    /// <see cref="int.MinValue"/> or <see cref="int.MaxValue"/>; NaN gives 0.
    /// </summary>
    private static int ToInt(float whole)
    {
        if (float.IsNaN(whole)) return 0;
        if (whole >= TwoPow31) return int.MaxValue;
        if (whole < -TwoPow31) return int.MinValue;
        return (int)whole;
    }
}
