using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korrins.Game.Numbers;

namespace Korrins.Benchmarks;

/// <summary>
/// The game's number type against System.Numerics.BigInteger doing the same integer work, on values of 6, 21, 60
/// and 300 decimal digits (6 digits take the one-integer forms; 60 and 300 are past the groups kept inside the
/// object). Each operation is measured on its own:
/// the game's forms write into a number kept for the purpose, as the hot paths do, so no copy is in the measured
/// call; BigInteger makes a new value each time, which is how it works. BigInteger has no display form of its
/// own: its ToString is plain decimal, its parse reads plain decimal. Compare the rows of one category.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class BigIntBenchmarks
{
    private readonly char[] _text = new char[32];
    private BigInt _a = null!;
    private BigInt _b = null!;
    private BigInt _result = null!;
    private BigInteger _x;
    private BigInteger _y;
    private string _display = "";
    private string _decimal = "";

    [Params(6, 21, 60, 300)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        var digits = new char[Digits];
        for (var i = 0; i < digits.Length; i++)
        {
            digits[i] = (char)('0' + (i == 0 ? random.Next(1, 10) : random.Next(10)));
        }

        _decimal = new string(digits);
        _a = FromDecimal(_decimal);
        _b = BigInt.MultiplyBigInt(_a, 0.37f);
        _result = _a.Clone();
        _x = BigInteger.Parse(_decimal, CultureInfo.InvariantCulture);
        _y = _x * 37 / 100;
        _display = _a.ToString();
    }

    private static BigInt FromDecimal(string digits)
    {
        var result = new BigInt(0);
        var head = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        for (var start = 0; start < digits.Length; start += start == 0 ? head : 3)
        {
            result.Multiply(1000);
            result.Add(new BigInt(int.Parse(digits.AsSpan(start, start == 0 ? head : 3), CultureInfo.InvariantCulture)));
        }

        return result;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Add")]
    public BigInteger AddBigInteger() => _x + _y;

    [Benchmark]
    [BenchmarkCategory("Add")]
    public BigInt Add()
    {
        BigInt.AddInto(_a, _b, _result);
        return _result;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("MultiplyInt")]
    public BigInteger MultiplyIntBigInteger() => _x * 1234;

    [Benchmark]
    [BenchmarkCategory("MultiplyInt")]
    public BigInt MultiplyInt()
    {
        BigInt.MultiplyInto(_a, 1234, _result);
        return _result;
    }

    /// <summary>The same scaling in integers: × 1175 / 1000.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("MultiplyFloat")]
    public BigInteger MultiplyFloatBigInteger() => _x * 1175 / 1000;

    [Benchmark]
    [BenchmarkCategory("MultiplyFloat")]
    public BigInt MultiplyFloat()
    {
        BigInt.MultiplyInto(_a, 1.175f, _result);
        return _result;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Subtract")]
    public BigInteger? SubtractBigInteger() => _y > _x ? null : _x - _y;

    [Benchmark]
    [BenchmarkCategory("Subtract")]
    public bool Subtract() => BigInt.TrySubstractInto(_a, _b, _result);

    /// <summary>Spending as the owners do it: a new number replaces the old one.</summary>
    [Benchmark]
    [BenchmarkCategory("Subtract")]
    public BigInt? SubtractToNewNumber() => _a.TrySubstract(_b);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Compare")]
    public int CompareBigInteger() => _x.CompareTo(_y);

    [Benchmark]
    [BenchmarkCategory("Compare")]
    public int Compare() => _a.CompareTo(_b);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Display")]
    public string DisplayBigInteger() => _x.ToString(CultureInfo.InvariantCulture);

    [Benchmark]
    [BenchmarkCategory("Display")]
    public int Display() => _a.TryFormat(_text, out var written) ? written : 0;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Parse")]
    public BigInteger ParseBigInteger() => BigInteger.Parse(_decimal, CultureInfo.InvariantCulture);

    [Benchmark]
    [BenchmarkCategory("Parse")]
    public BigInt Parse()
    {
        _result.ParseFrom(_display);
        return _result;
    }
}
