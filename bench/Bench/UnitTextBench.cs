using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Framework;

namespace Bench;

/// <summary>Unit-letter number texts (drawn every frame) against a plain decimal text of the same value.</summary>
[MemoryDiagnoser]
public class UnitTextBench
{
    private BigInteger _value;

    [Params(6, 100, 2000)]
    public int Exponent { get; set; }

    [GlobalSetup]
    public void Setup() => _value = BigInteger.Pow(10, Exponent) * 1234 / 1000 + 7;

    [Benchmark(Baseline = true)]
    public string PlainToString() => _value.ToString(CultureInfo.InvariantCulture);

    [Benchmark]
    public string ConvertUnitFromNum() => Util.ConvertUnitFromNum(_value);

    [Benchmark]
    public string ConvertUnitFromNumForDamage() => Util.ConvertUnitFromNumForDamage(_value);
}
