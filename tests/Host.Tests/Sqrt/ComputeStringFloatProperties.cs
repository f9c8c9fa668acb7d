/*
 * Checks decimal arithmetic on ComputeStringFloat against a reference built on BigInteger, using
 * randomly generated number texts. Each pair of texts is parsed twice, once by the class under
 * test and once by Scaled, and the resulting texts must match exactly. Scaled holds an integer and
 * a count of decimal places, so its sums, differences and products are exact and only its division
 * cuts digits.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using Sqrt;

namespace Host.Tests.Sqrt;

/// <summary>
/// Shares its collection name with ComputeStringFloatTests, which changes the static precision.
/// xUnit does not run classes of one collection in parallel, so the precision stays constant during
/// the sampling.
/// </summary>
[Collection(nameof(ComputeStringFloat.DividResaultPrecision))]
public class ComputeStringFloatProperties
{
    const int Iterations = 300;

    [Fact]
    public void ArithmeticAgreesWithScaledBigInteger()
    {
        int precision = ComputeStringFloat.DividResaultPrecision;
        Gen.Select(NumberTexts.Fraction, NumberTexts.Fraction).Sample((a, b) =>
        {
            var x = Scaled.Parse(a);
            var y = Scaled.Parse(b);
            ComputeStringFloat p = a, q = b;

            Assert.Equal(x.Text, p.Body);
            Assert.Equal((x + y).Text, (p + q).Body);
            Assert.Equal((x - y).Text, (p - q).Body);
            Assert.Equal((x * y).Text, (p * q).Body);
            Assert.Equal(Math.Sign(x.CompareTo(y)), Math.Sign(Compare(p, q)));
            // A zero divisor is skipped, since the reference division would throw as well.
            if (!y.Mantissa.IsZero)
                Assert.Equal(Scaled.Divide(x, y, precision).Text, (p / q).Body);
        }, iter: Iterations);
    }

    /// <summary>
    /// Returns 99 when none of the three relations holds, a value that cannot equal a sign, so
    /// inconsistent operators fail the test.
    /// </summary>
    static int Compare(ComputeStringFloat p, ComputeStringFloat q) => p > q ? 1 : p < q ? -1 : p == q ? 0 : 99;

    /// <summary>Reference value Mantissa × 10^−Scale.</summary>
    readonly record struct Scaled(BigInteger Mantissa, int Scale) : IComparable<Scaled>
    {
        /// <summary>
        /// Removes the point and remembers how many digits followed it: "-12.50" becomes mantissa
        /// -1250 with scale 2.
        /// </summary>
        public static Scaled Parse(string text)
        {
            var trimmed = text.Trim();
            int point = trimmed.IndexOf('.');
            var digits = point < 0 ? trimmed : trimmed.Remove(point, 1);
            return new Scaled(BigInteger.Parse(digits, CultureInfo.InvariantCulture), point < 0 ? 0 : trimmed.Length - point - 1);
        }

        public static Scaled operator +(Scaled a, Scaled b) => Align(a, b, (x, y) => x + y);

        public static Scaled operator -(Scaled a, Scaled b) => Align(a, b, (x, y) => x - y);

        public static Scaled operator *(Scaled a, Scaled b) => new(a.Mantissa * b.Mantissa, a.Scale + b.Scale);

        /// <summary>
        /// Scales the dividend up before an integer division that truncates toward zero. With
        /// precision 3, 2 / 3 is 2000 / 3 = 666, which reads as 0.666.
        /// </summary>
        public static Scaled Divide(Scaled a, Scaled b, int precision) =>
            new(BigInteger.Divide(a.Mantissa * BigInteger.Pow(10, b.Scale + precision), b.Mantissa * BigInteger.Pow(10, a.Scale)), precision);

        public int CompareTo(Scaled other)
        {
            var difference = this - other;
            return difference.Mantissa.Sign;
        }

        /// <summary>
        /// Writes the shortest form: mantissa -50 with scale 3 loses a zero to become -5 with scale
        /// 2, is padded to "005" and ends as "-0.05". The padding guarantees a digit before the
        /// point.
        /// </summary>
        public string Text
        {
            get
            {
                var (mantissa, scale) = (Mantissa, Scale);
                if (mantissa.IsZero)
                    return "0";
                while (scale > 0 && mantissa % 10 == 0)
                {
                    mantissa /= 10;
                    scale--;
                }
                var digits = BigInteger.Abs(mantissa).ToString(CultureInfo.InvariantCulture).PadLeft(scale + 1, '0');
                var text = scale == 0 ? digits : digits.Insert(digits.Length - scale, ".");
                return mantissa.Sign < 0 ? "-" + text : text;
            }
        }

        /// <summary>
        /// Brings both mantissas to the larger scale first: 1.5 + 0.25 is combined as 150 + 25 at
        /// scale 2.
        /// </summary>
        static Scaled Align(Scaled a, Scaled b, Func<BigInteger, BigInteger, BigInteger> combine)
        {
            int scale = Math.Max(a.Scale, b.Scale);
            return new Scaled(
                combine(a.Mantissa * BigInteger.Pow(10, scale - a.Scale), b.Mantissa * BigInteger.Pow(10, scale - b.Scale)),
                scale);
        }
    }
}
