using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Sqrt;

namespace Bench.Sqrt;

/// <summary>
/// The integer operations on operands that arrive as text and leave as text: the limb arithmetic
/// of <see cref="ComputeStringInt"/> and the digit-by-digit algorithm, against the baseline of
/// <see cref="BigInteger"/> with its parse and format. Division and remainder divide by an operand of half the digits. The
/// "kept" cases work on values built once, as a script's values are: the parsed form stays with
/// the value, so only the operation itself is measured (the BigInteger form of those keeps its
/// parsed value too, and formats the result).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 7)]
[IterationTime(100)]
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
public class DecimalIntegerBenchmarks
{
    string _a = "";
    string _b = "";
    string _divisor = "";
    ComputeStringInt _x = null!;
    ComputeStringInt _y = null!;
    BigInteger _bigX;
    BigInteger _bigY;

    [Params(20, 100, 1_000, 10_000)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(Digits);
        _a = RandomDigits(random, Digits);
        // Same length and the same digits but the last, so a comparison reads every digit.
        _b = _a[..^1] + (char)('0' + (_a[^1] - '0' + 5) % 10);
        _divisor = RandomDigits(random, Math.Max(1, Digits / 2));
        _x = new ComputeStringInt(_a);
        _y = new ComputeStringInt(_b);
        _bigX = Parse(_a);
        _bigY = Parse(_b);
    }

    [Benchmark, BenchmarkCategory("Add")]
    public string AddLimbs() => (new ComputeStringInt(_a) + new ComputeStringInt(_b)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public string AddBigInteger() => Format(Parse(_a) + Parse(_b));

    [Benchmark, BenchmarkCategory("Add")]
    public string AddDigits() => LiteralDecimal.Add(_a, _b);

    /// <summary>
    /// The other operand is the number 1, not a text, so neither side is parsed here; the baseline
    /// gets the text "1" instead.
    /// </summary>
    [Benchmark, BenchmarkCategory("AddSmall")]
    public string AddSmallKept() => (_x + 1).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("AddSmall")]
    public string AddSmallBigIntegerKept() => Format(_bigX + 1);

    [Benchmark, BenchmarkCategory("AddSmall")]
    public string AddSmallDigits() => LiteralDecimal.Add(_a, "1");

    /// <summary>
    /// The operands differ only in their last digit, by exactly 5, so every leading digit cancels
    /// and the result is 5 or -5. A last digit of 7 is paired with 2, and 3 with 8. Reading the
    /// operands therefore weighs far more than writing the result.
    /// </summary>
    [Benchmark, BenchmarkCategory("Subtract")]
    public string SubtractLimbs() => (new ComputeStringInt(_a) - new ComputeStringInt(_b)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Subtract")]
    public string SubtractBigInteger() => Format(Parse(_a) - Parse(_b));

    [Benchmark, BenchmarkCategory("Subtract")]
    public string SubtractDigits() => LiteralDecimal.Subtract(_a, _b);

    [Benchmark, BenchmarkCategory("Multiply")]
    public string MultiplyLimbs() => (new ComputeStringInt(_a) * new ComputeStringInt(_b)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")]
    public string MultiplyBigInteger() => Format(Parse(_a) * Parse(_b));

    [Benchmark, BenchmarkCategory("Multiply")]
    public string MultiplyDigits() => LiteralDecimal.Multiply(_a, _b);

    /// <summary>
    /// The divisor cannot be zero, as its first digit is drawn from 1 to 9.
    /// </summary>
    [Benchmark, BenchmarkCategory("Divide")]
    public string DivideLimbs() => (new ComputeStringInt(_a) / new ComputeStringInt(_divisor)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Divide")]
    public string DivideBigInteger() => Format(BigInteger.Divide(Parse(_a), Parse(_divisor)));

    [Benchmark, BenchmarkCategory("Divide")]
    public string DivideDigits() => LiteralDecimal.Divide(_a, _divisor);

    [Benchmark, BenchmarkCategory("Remainder")]
    public string RemainderLimbs() => (new ComputeStringInt(_a) % new ComputeStringInt(_divisor)).Body;

    [Benchmark(Baseline = true), BenchmarkCategory("Remainder")]
    public string RemainderBigInteger() => Format(BigInteger.Remainder(Parse(_a), Parse(_divisor)));

    [Benchmark, BenchmarkCategory("Remainder")]
    public string RemainderDigits() => LiteralDecimal.Remainder(_a, _divisor);

    /// <summary>
    /// Only the last digit decides, so these cases measure the longest path of a comparison and
    /// none can stop early on a length or a leading digit.
    /// </summary>
    [Benchmark, BenchmarkCategory("Compare")]
    public bool CompareLimbs() => new ComputeStringInt(_a) > new ComputeStringInt(_b);

    /// <summary>
    /// Parsing is left out here, so the gap to the case above shows what building the two values
    /// costs.
    /// </summary>
    [Benchmark, BenchmarkCategory("Compare")]
    public bool CompareKept() => _x > _y;

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")]
    public bool CompareBigInteger() => Parse(_a) > Parse(_b);

    [Benchmark, BenchmarkCategory("Compare")]
    public bool CompareDigits() => LiteralDecimal.Greater(_a, _b);

    static string RandomDigits(Random random, int count)
    {
        var digits = new char[count];
        for (int i = 0; i < count; i++)
            digits[i] = (char)('0' + random.Next(i == 0 ? 1 : 0, 10));
        return new string(digits);
    }

    static BigInteger Parse(string text) => BigInteger.Parse(text, CultureInfo.InvariantCulture);

    static string Format(BigInteger value) => value.ToString(CultureInfo.InvariantCulture);
}
