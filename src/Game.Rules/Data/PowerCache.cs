using System.Numerics;

namespace Game.Data;

/// <summary>
/// base^exponent as a big integer, remembering the last exponent asked for. The wave formulas ask for the
/// same few powers again and again within a wave, so one remembered value per place of use is enough.
/// Safe to share between threads: the remembered pair is replaced as a whole.
/// </summary>
internal sealed class PowerCache
{
    private sealed record Entry(int Exponent, BigInteger Value);

    private readonly int _base;
    private Entry? _last;

    public PowerCache(int @base) { _base = @base; }

    public BigInteger Pow(int exponent)
    {
        if (exponent <= 0) return BigInteger.One;
        var last = _last;
        if (last is not null && last.Exponent == exponent) return last.Value;
        var value = BigInteger.Pow(_base, exponent);
        _last = new Entry(exponent, value);
        return value;
    }
}
