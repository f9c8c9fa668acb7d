using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sqrt;

namespace Bench.Sqrt;

/// <summary>
/// Integer division of a dividend of <see cref="Digits"/> digits by a divisor of half as many, text
/// in and text out, against <see cref="BigInteger"/> with its parse and format.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class LongDivisionBenchmarks
{
    string _a = "";
    string _divisor = "";

    [Params(10_000, 100_000, 1_000_000)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(Digits);
        _a = RandomDigits(random, Digits);
        _divisor = RandomDigits(random, Digits / 2);
    }

    [Benchmark]
    public string DivideLimbs() => (new ComputeStringInt(_a) / new ComputeStringInt(_divisor)).Body;

    [Benchmark(Baseline = true)]
    public string DivideBigInteger() =>
        BigInteger.Divide(BigInteger.Parse(_a, CultureInfo.InvariantCulture), BigInteger.Parse(_divisor, CultureInfo.InvariantCulture))
            .ToString(CultureInfo.InvariantCulture);

    static string RandomDigits(Random random, int count)
    {
        var digits = new char[count];
        for (int i = 0; i < count; i++)
            digits[i] = (char)('0' + random.Next(i == 0 ? 1 : 0, 10));
        return new string(digits);
    }
}
