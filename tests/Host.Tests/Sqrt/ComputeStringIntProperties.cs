/*
 * Checks integer arithmetic on ComputeStringInt against BigInteger with randomly generated number
 * texts of several lengths. AgreesWithBigInteger does the common comparison for two generators,
 * and further tests stress long division and the rule that quotient and remainder rebuild the
 * dividend.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using Sqrt;

namespace Host.Tests.Sqrt;

public class ComputeStringIntProperties
{
    const int Iterations = 400;

    [Fact]
    public void ArithmeticAgreesWithBigInteger() => AgreesWithBigInteger(NumberTexts.Integer, NumberTexts.Integer, Iterations);

    /// <summary>
    /// Uses 100 samples per pairing, fewer than the 400 for shorter numbers, and also pairs long
    /// with short operands.
    /// </summary>
    [Fact]
    public void ArithmeticOnLongOperandsAgreesWithBigInteger()
    {
        AgreesWithBigInteger(NumberTexts.LongInteger, NumberTexts.LongInteger, Iterations / 4);
        AgreesWithBigInteger(NumberTexts.LongInteger, NumberTexts.Integer, Iterations / 4);
    }

    /// <summary>
    /// Here a + b joins two strings, so the dividend is the digits of a followed by those of b and
    /// is longer than the divisor. The generator must therefore give unsigned, nonzero numbers: a
    /// sign inside the joined text would not parse, and zero is not filtered out.
    /// </summary>
    [Fact]
    public void DivisionOfVeryLongOperandsAgreesWithBigInteger()
    {
        Gen.Select(NumberTexts.VeryLongInteger, NumberTexts.VeryLongInteger).Sample((a, b) =>
        {
            ComputeStringInt p = a + b, q = b;
            var x = BigInteger.Parse(a + b, CultureInfo.InvariantCulture);
            var y = BigInteger.Parse(b, CultureInfo.InvariantCulture);
            Assert.Equal(Text(BigInteger.Divide(x, y)), (p / q).Body);
            Assert.Equal(Text(BigInteger.Remainder(x, y)), (p % q).Body);
        }, iter: Iterations / 8);
    }

    static void AgreesWithBigInteger(Gen<string> left, Gen<string> right, int iterations)
    {
        Gen.Select(left, right).Sample((a, b) =>
        {
            var x = BigInteger.Parse(a, CultureInfo.InvariantCulture);
            var y = BigInteger.Parse(b, CultureInfo.InvariantCulture);
            ComputeStringInt p = a, q = b;

            Assert.Equal(Text(x), p.Body);
            Assert.Equal(Text(x + y), (p + q).Body);
            Assert.Equal(Text(x - y), (p - q).Body);
            Assert.Equal(Text(x * y), (p * q).Body);
            Assert.Equal(x.CompareTo(y) > 0, p > q);
            Assert.Equal(x.CompareTo(y) < 0, p < q);
            Assert.Equal(x == y, p == q);
            // Division and remainder are compared only for a nonzero divisor; the other operations
            // run for all pairs.
            if (!y.IsZero)
            {
                Assert.Equal(Text(BigInteger.Divide(x, y)), (p / q).Body);
                Assert.Equal(Text(BigInteger.Remainder(x, y)), (p % q).Body);
            }
        }, iter: iterations);
    }

    [Fact]
    public void DivisionByALongDivisorRebuildsTheDividend()
    {
        // Quotient × divisor + remainder = dividend, with |remainder| < |divisor|, over long divisors.
        Gen.Select(NumberTexts.Integer, NumberTexts.Integer, NumberTexts.Integer).Sample((a, b, c) =>
        {
            // Trim is applied before the test for zero so that spellings such as "-0" or "000" are
            // also replaced by 7.
            ComputeStringInt divisor = b == "0" || ComputeStringInt.Trim(b) == "0" ? "7" : b;
            // Building the dividend from the divisor makes it at least roughly as long as the
            // divisor whenever a is not zero, so the quotient is seldom trivial.
            var dividend = (ComputeStringInt)a * divisor + c;
            var quotient = dividend / divisor;
            var remainder = dividend % divisor;
            Assert.True(quotient * divisor + remainder == dividend);
            Assert.True(remainder.Absolute() < divisor.Absolute());
            // The remainder takes the sign of the dividend. Zero is exempt because it counts as
            // positive even under a negative dividend.
            Assert.True(remainder == 0L || remainder.IsPositive == dividend.IsPositive);
        }, iter: Iterations);
    }

    static string Text(BigInteger value) => value.ToString(CultureInfo.InvariantCulture);
}
