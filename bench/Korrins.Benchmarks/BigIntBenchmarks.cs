using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korrins.Game.Core;

namespace Korrins.Benchmarks;

/// <summary>
/// The game's number type against System.Numerics.BigInteger doing the same integer work, on values of 2, 5 and
/// 12 base-1000 groups. In-place operations run on a fresh copy each time so every call sees the same value.
/// BigInteger has no display form of its own: its ToString is plain decimal, its parse reads plain decimal.
/// </summary>
[MemoryDiagnoser]
public class BigIntBenchmarks
{
    private BigInt _a = null!;
    private BigInt _b = null!;
    private BigInteger _x;
    private BigInteger _y;
    private string _display = "";
    private string _decimal = "";

    [Params(2, 5, 12)]
    public int Groups { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        var digits = new char[Groups * 3];
        for (var i = 0; i < digits.Length; i++)
        {
            digits[i] = (char)('0' + (i == 0 ? random.Next(1, 10) : random.Next(10)));
        }

        _decimal = new string(digits);
        _a = FromDecimal(_decimal);
        _b = _a.Clone();
        _b.Multiply(0.37f);
        _x = BigInteger.Parse(_decimal, CultureInfo.InvariantCulture);
        _y = _x * 37 / 100;
        _display = _a.ToString();
    }

    private static BigInt FromDecimal(string digits)
    {
        var result = new BigInt(0);
        for (var start = 0; start < digits.Length; start += 3)
        {
            result.Multiply(1000);
            result.Add(new BigInt(int.Parse(digits.AsSpan(start, 3), CultureInfo.InvariantCulture)));
        }

        return result;
    }

    [Benchmark]
    [BenchmarkCategory("Add")]
    public BigInt Add()
    {
        var value = _a.Clone();
        value.Add(_b);
        return value;
    }

    [Benchmark]
    [BenchmarkCategory("Add")]
    public BigInteger AddBigInteger() => _x + _y;

    [Benchmark]
    [BenchmarkCategory("MultiplyInt")]
    public BigInt MultiplyInt()
    {
        var value = _a.Clone();
        value.Multiply(1234);
        return value;
    }

    [Benchmark]
    [BenchmarkCategory("MultiplyInt")]
    public BigInteger MultiplyIntBigInteger() => _x * 1234;

    [Benchmark]
    [BenchmarkCategory("MultiplyFloat")]
    public BigInt MultiplyFloat()
    {
        var value = _a.Clone();
        value.Multiply(1.175f);
        return value;
    }

    /// <summary>The same scaling in integers: × 1175 / 1000.</summary>
    [Benchmark]
    [BenchmarkCategory("MultiplyFloat")]
    public BigInteger MultiplyFloatBigInteger() => _x * 1175 / 1000;

    [Benchmark]
    [BenchmarkCategory("Subtract")]
    public BigInt? Subtract() => _a.TrySubstract(_b);

    [Benchmark]
    [BenchmarkCategory("Subtract")]
    public BigInteger? SubtractBigInteger() => _y > _x ? null : _x - _y;

    [Benchmark]
    [BenchmarkCategory("Compare")]
    public int Compare() => _a.CompareTo(_b);

    [Benchmark]
    [BenchmarkCategory("Compare")]
    public int CompareBigInteger() => _x.CompareTo(_y);

    [Benchmark]
    [BenchmarkCategory("ToString")]
    public string Display() => _a.ToString();

    [Benchmark]
    [BenchmarkCategory("ToString")]
    public string DisplayBigInteger() => _x.ToString(CultureInfo.InvariantCulture);

    [Benchmark]
    [BenchmarkCategory("Parse")]
    public BigInt Parse() => new(_display);

    [Benchmark]
    [BenchmarkCategory("Parse")]
    public BigInteger ParseBigInteger() => BigInteger.Parse(_decimal, CultureInfo.InvariantCulture);
}
