/*
 * Pairs operations on ComputeStringFloat with a BigInteger baseline in the same category, so the
 * two are compared per operation and digit count. Setup draws two text operands, which the
 * benchmark methods only read; parsing is part of what they measure. The BigInteger side carries a
 * value as Scaled, an integer mantissa with its count of digits after the point, and Align brings
 * two of them to one scale before an addition or comparison.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Sqrt;

namespace Bench.Sqrt;

/// <summary>
/// <see cref="ComputeStringFloat"/> on numbers of <see cref="Digits"/> digits, half of them after the
/// point, text in and text out, against a scaled <see cref="BigInteger"/> that parses, aligns the
/// points and formats. Division keeps the default 50 fraction digits on both sides.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 7)]
[IterationTime(100)]
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
public class DecimalFloatBenchmarks
{
    const int Precision = 50;

    string _a = "";
    string _b = "";

    [Params(20, 200, 2_000)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Seeding with the digit count makes repeated runs at one size measure the same operands.
        var random = new Random(Digits);
        _a = RandomNumber(random, Digits);
        _b = RandomNumber(random, Digits);
    }

    [Benchmark, BenchmarkCategory("Add")]
    public string AddFloat() => (new ComputeStringFloat(_a) + new ComputeStringFloat(_b)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public string AddBigInteger()
    {
        var (x, scale) = Align(Scaled.Parse(_a), Scaled.Parse(_b), out var y);
        return new Scaled(x + y, scale).Format();
    }

    [Benchmark, BenchmarkCategory("Multiply")]
    public string MultiplyFloat() => (new ComputeStringFloat(_a) * new ComputeStringFloat(_b)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")]
    public string MultiplyBigInteger()
    {
        Scaled x = Scaled.Parse(_a), y = Scaled.Parse(_b);
        // Multiplying needs no alignment, since the scales add up: 1.5 * 0.25 is 15 * 25 = 375 at
        // scale 3, or 0.375.
        return new Scaled(x.Mantissa * y.Mantissa, x.Scale + y.Scale).Format();
    }

    [Benchmark, BenchmarkCategory("Divide")]
    public string DivideFloat() => (new ComputeStringFloat(_a) / new ComputeStringFloat(_b)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Divide")]
    public string DivideBigInteger()
    {
        Scaled x = Scaled.Parse(_a), y = Scaled.Parse(_b);
        // Swapping the scales across the fraction keeps both sides integers, and the extra 50
        // places survive the truncating division as fraction digits: 1.5 / 0.25 is 15·10^52 /
        // (25·10) = 6·10^50, which is 6 at scale 50.
        var quotient = BigInteger.Divide(x.Mantissa * BigInteger.Pow(10, y.Scale + Precision), y.Mantissa * BigInteger.Pow(10, x.Scale));
        return new Scaled(quotient, Precision).Format();
    }

    [Benchmark, BenchmarkCategory("Compare")]
    public bool CompareFloat() => new ComputeStringFloat(_a) > new ComputeStringFloat(_b);

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")]
    public bool CompareBigInteger()
    {
        var (x, _) = Align(Scaled.Parse(_a), Scaled.Parse(_b), out var y);
        return x > y;
    }

    static (BigInteger X, int Scale) Align(Scaled a, Scaled b, out BigInteger y)
    {
        int scale = Math.Max(a.Scale, b.Scale);
        // Raising to the larger scale only multiplies, so no digit is lost: 1.5 and 0.25 become
        // 150 and 25 at scale 2.
        y = b.Mantissa * BigInteger.Pow(10, scale - b.Scale);
        return (a.Mantissa * BigInteger.Pow(10, scale - a.Scale), scale);
    }

    static string RandomNumber(Random random, int count)
    {
        var digits = new char[count + 1];
        for (int i = 0; i < digits.Length; i++)
            digits[i] = (char)('0' + random.Next(i == 0 ? 1 : 0, 10));
        // The point overwrites a digit already drawn, which is why the array has one extra slot:
        // 20 digits leave ten on each side.
        digits[count / 2] = '.';
        return new string(digits);
    }

    readonly record struct Scaled(BigInteger Mantissa, int Scale)
    {
        public static Scaled Parse(string text)
        {
            int point = text.IndexOf('.');
            string digits = point < 0 ? text : string.Concat(text.AsSpan(0, point), text.AsSpan(point + 1));
            return new Scaled(BigInteger.Parse(digits, CultureInfo.InvariantCulture), point < 0 ? 0 : text.Length - point - 1);
        }

        public string Format()
        {
            // Padding to Scale + 1 digits keeps one before the point: mantissa 5 at scale 2
            // becomes 005, then 0.05. The sign is left out here so that it does not count towards
            // the width.
            string digits = BigInteger.Abs(Mantissa).ToString(CultureInfo.InvariantCulture).PadLeft(Scale + 1, '0');
            string text = Scale == 0 ? digits : $"{digits[..^Scale]}.{digits[^Scale..]}";
            return Mantissa.Sign < 0 ? "-" + text : text;
        }
    }
}
