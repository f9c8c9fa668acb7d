/*
 * Pins the behaviour of ComputeStringFloat, a decimal number kept as text, with fixed examples.
 * The tables cover reading and normalizing text, arithmetic, comparison and the views of the
 * digits; the single tests cover object identity, mixed operand types and writing Body directly.
 * Quotients depend on the static DividResaultPrecision, so a test that changes it must put the old
 * value back. Results are mostly compared through Body, which makes the exact spelling part of the
 * contract and not just the value.
 */
using Sqrt;

namespace Host.Tests.Sqrt;

/// <summary>
/// Keeps this class from running in parallel with the property tests, which read the same static
/// precision.
/// </summary>
[Collection(nameof(ComputeStringFloat.DividResaultPrecision))]
public class ComputeStringFloatTests
{
    /// <summary>
    /// The normal form drops a plus sign, outer spaces, surplus leading zeros and trailing zeros of
    /// the fraction, and zero carries no sign. A missing integer part is kept as it is: ".5" stays
    /// ".5", while "00.5" becomes "0.5".
    /// </summary>
    [Theory]
    [InlineData("+007.50", "7.5")]
    [InlineData("-0.500", "-0.5")]
    [InlineData("0.000", "0")]
    [InlineData("-0", "0")]
    [InlineData("-0.0", "0")]
    [InlineData("1.0", "1")]
    [InlineData(".5", ".5")]
    [InlineData(".0", "0")]
    [InlineData("-.00", "0")]
    [InlineData("100", "100")]
    [InlineData("00.5", "0.5")]
    [InlineData(" 2.50 ", "2.5")]
    [InlineData("-0012.0100", "-12.01")]
    public void TrimGivesTheNormalForm(string text, string expected)
    {
        Assert.Equal(expected, ComputeStringFloat.Trim(text));
        Assert.Equal(expected, new ComputeStringFloat(text).Body);
    }

    /// <summary>
    /// Text needs at least one digit and at most one point; exponents and decimal commas are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData(".")]
    [InlineData("-")]
    [InlineData("1.2.3")]
    [InlineData("1e5")]
    [InlineData("1,5")]
    public void MalformedTextIsRejected(string text)
    {
        Assert.Throws<FormatException>(() => new ComputeStringFloat(text));
    }

    /// <summary>
    /// Computed results have a digit before the point even where the operands lack one: .5 + .25
    /// gives "0.75". The two endless quotients expect fifty decimals, so they hold only while the
    /// precision setting is 50.
    /// </summary>
    [Theory]
    [InlineData("3", "+", "4", "7")]
    [InlineData("3", "+", "0.5", "3.5")]
    [InlineData("0.1", "+", "0.2", "0.3")]
    [InlineData("-1.5", "+", "1.5", "0")]
    [InlineData("-0.75", "+", "0.5", "-0.25")]
    [InlineData(".5", "+", ".25", "0.75")]
    [InlineData("1.25", "-", "0.25", "1")]
    [InlineData("2.5", "-", "3", "-0.5")]
    [InlineData("5", "-", "3", "2")]
    [InlineData("0.001", "-", "1000", "-999.999")]
    [InlineData("0.1", "*", "0.1", "0.01")]
    [InlineData("2", "*", "3", "6")]
    [InlineData("-0.5", "*", "0.5", "-0.25")]
    [InlineData("0.5", "*", "0", "0")]
    [InlineData("1.5", "*", "-0.2", "-0.3")]
    [InlineData("10", "/", "4", "2.5")]
    [InlineData("1", "/", "3", "0.33333333333333333333333333333333333333333333333333")]
    [InlineData("-1", "/", "0.03", "-33.33333333333333333333333333333333333333333333333333")]
    [InlineData("0.001", "/", "0.5", "0.002")]
    [InlineData("0", "/", "-2.5", "0")]
    public void ArithmeticIsExactAndDivisionCutAfterFiftyDigits(string a, string op, string b, string expected)
    {
        Assert.Equal(expected, Apply(new ComputeStringFloat(a), op, new ComputeStringFloat(b)).Body);
    }

    /// <summary>
    /// Digits past the precision are dropped, not rounded: 2 / 3 at three places is 0.666, and -7 /
    /// 2 at zero places is -3. A quotient too small for the precision, such as 1 / 10000, becomes
    /// plain "0".
    /// </summary>
    [Theory]
    [InlineData(3, "2", "3", "0.666")]
    [InlineData(3, "-2", "3", "-0.666")]
    [InlineData(3, "1111111111111222.2222", "3", "370370370370407.407")]
    [InlineData(3, "1", "-1000", "-0.001")]
    [InlineData(3, "1", "10000", "0")]
    [InlineData(0, "7", "2", "3")]
    [InlineData(0, "-7", "2", "-3")]
    public void DivisionTruncatesTowardZeroAtTheSetPrecision(int precision, string a, string b, string expected)
    {
        // The setting is static and outlives the test, so it is saved here and restored in the
        // finally block even when the assertion fails.
        int saved = ComputeStringFloat.DividResaultPrecision;
        try
        {
            ComputeStringFloat.DividResaultPrecision = precision;
            Assert.Equal(expected, (new ComputeStringFloat(a) / new ComputeStringFloat(b)).Body);
        }
        finally
        {
            ComputeStringFloat.DividResaultPrecision = saved;
        }
    }

    /// <summary>
    /// The setter must reject the value before storing it, so the earlier precision is still in
    /// force after the exception.
    /// </summary>
    [Fact]
    public void ANegativePrecisionIsRefusedAndTheSettingKept()
    {
        int saved = ComputeStringFloat.DividResaultPrecision;
        Assert.Throws<ArgumentOutOfRangeException>(() => ComputeStringFloat.DividResaultPrecision = -1);
        Assert.Equal(saved, ComputeStringFloat.DividResaultPrecision);
    }

    /// <summary>
    /// The divisor is judged by value, so "0.000" counts as zero, and 0 / 0 fails in the same way.
    /// The message is compared exactly.
    /// </summary>
    [Theory]
    [InlineData("5", "0")]
    [InlineData("0", "0.000")]
    public void DivisionByZeroFailsWithTheHostText(string a, string b)
    {
        ComputeStringFloat x = a, y = b;
        Assert.Equal("除零错误！", Assert.Throws<DivideByZeroException>(() => x / y).Message);
    }

    /// <summary>
    /// Each row states the expected order as -1, 0 or 1, and all six operators are checked against
    /// it. Digit counts do not decide: 2 is above 1.999, and .5 equals 0.50 although the texts
    /// differ.
    /// </summary>
    [Theory]
    [InlineData("1.9", "2.1", -1)]
    [InlineData("2", "1.999", 1)]
    [InlineData("-0.5", "0", -1)]
    [InlineData("2", "2", 0)]
    [InlineData("2", "3", -1)]
    [InlineData("-2.5", "-2.45", -1)]
    [InlineData("0.001", "0.0009", 1)]
    [InlineData("10.5", "9.99", 1)]
    [InlineData(".5", "0.50", 0)]
    public void ComparisonsFollowTheNumericOrder(string a, string b, int order)
    {
        ComputeStringFloat x = a, y = b;
        Assert.Equal(order > 0, x > y);
        Assert.Equal(order < 0, x < y);
        Assert.Equal(order >= 0, x >= y);
        Assert.Equal(order <= 0, x <= y);
        Assert.Equal(order == 0, x == y);
        Assert.Equal(order != 0, x != y);
    }

    /// <summary>
    /// DotIndex is the place of the point counted from the first digit that is not a leading zero:
    /// 4 for 1200.05, 0 for 0.5 and -2 for 0.005, where two zeros stand between the point and the
    /// 5. The sign is not counted. A whole number reports FloatPart "0" but a FloatPartLength of 0,
    /// so the length and not the text tells whether there is a fraction.
    /// </summary>
    [Theory]
    [InlineData("1200.05", 4, "120005", "1200", "05", 4, 2)]
    [InlineData("0.005", -2, "5", "0", "005", 1, 3)]
    [InlineData("-12.5", 2, "125", "12", "5", 2, 1)]
    [InlineData("3", 1, "3", "3", "0", 1, 0)]
    [InlineData("100", 3, "100", "100", "0", 3, 0)]
    [InlineData("0.5", 0, "5", "0", "5", 1, 1)]
    [InlineData("0", 1, "0", "0", "0", 1, 0)]
    [InlineData("1.0", 1, "1", "1", "0", 1, 0)]
    public void ViewsSplitTheDigitsAtThePoint(
        string text, long dotIndex, string digits, string intPart, string floatPart, int intPartLength, int floatPartLength)
    {
        var value = new ComputeStringFloat(text);
        Assert.Equal(dotIndex, value.DotIndex);
        Assert.Equal(digits, value.BodyNoDotNoSignal);
        Assert.Equal(intPart, value.IntPart);
        Assert.Equal(floatPart, value.FloatPart);
        Assert.Equal(intPartLength, value.IntPartLength);
        Assert.Equal(floatPartLength, value.FloatPartLength);
    }

    /// <summary>
    /// The fraction is cut, so -2.7 gives -2 and -0.5 gives "0" without a sign. The type is checked
    /// too, because a ComputeStringFloat can itself be assigned to a ComputeStringInt variable.
    /// </summary>
    [Theory]
    [InlineData("-2.7", "-2")]
    [InlineData("-0.5", "0")]
    [InlineData("2.3", "2")]
    [InlineData("123456789012345678901.999", "123456789012345678901")]
    public void ConversionToAnIntegerTruncatesTowardZero(string text, string expected)
    {
        var integer = new ComputeStringFloat(text).ToComputeStringInt();
        Assert.IsNotType<ComputeStringFloat>(integer);
        Assert.Equal(expected, integer.Body);
    }

    /// <summary>
    /// Adding or subtracting zero hands back the other operand itself, not a copy. Since Body can
    /// be written, a change through one variable then shows in the other.
    /// </summary>
    [Fact]
    public void AddingOrSubtractingZeroReturnsTheOtherOperand()
    {
        ComputeStringFloat half = "0.5", zero = "0", point = ".5";
        Assert.Same(half, half + zero);
        Assert.Same(half, zero + half);
        Assert.Same(point, zero + point);
        Assert.Same(half, half - zero);
        Assert.Same(half, half.Absolute());

        // Subtracting from zero only flips the sign of the text, so ".5" becomes "-.5" without
        // gaining a leading zero.
        var negated = zero - point;
        Assert.Equal("-.5", negated.Body);
        Assert.Equal("-0.5", (zero - half).Body);
        Assert.Equal("0.5", (zero - (ComputeStringFloat)"-0.5").Body);
    }

    /// <summary>
    /// Multiplying or dividing by one still builds a new object, unlike adding zero. Absolute
    /// builds one only for a negative value and keeps the type.
    /// </summary>
    [Fact]
    public void ProductsQuotientsAndSignlessValuesAreNewObjects()
    {
        ComputeStringFloat half = "0.5", one = "1", negative = "-2.5";
        Assert.NotSame(half, half * one);
        Assert.NotSame(half, half / one);
        var absolute = negative.Absolute();
        Assert.IsType<ComputeStringFloat>(absolute);
        Assert.Equal("2.5", absolute.Body);
        Assert.True(new ComputeStringFloat().IsPositive);
        Assert.False(negative.IsPositive);
        Assert.True(half.IsPositive);
    }

    /// <summary>
    /// Integers, doubles, strings and ComputeStringInt are accepted on either side of an operator.
    /// A double is taken by its decimal value, so 1e-7 adds 0.0000001 although exponent text is
    /// refused, and infinity has no such form and throws.
    /// </summary>
    [Fact]
    public void MixedOperandsAreReadAsValuesOnEitherSide()
    {
        ComputeStringFloat half = "0.5";
        Assert.Equal("2.5", (half + 2L).Body);
        Assert.Equal("1.5", (2L - half).Body);
        Assert.Equal("0.6", (half + 0.1).Body);
        Assert.Equal("0.5000001", (1e-7 + half).Body);
        Assert.Equal("0.125", (half * "0.25").Body);
        Assert.Equal("8", ("4" / half).Body);
        Assert.Equal("3.5", (half + new ComputeStringInt("3")).Body);
        Assert.Equal("6", (new ComputeStringInt("3") / half).Body);
        Assert.True(half < 1L && 0L < half && half == "0.50" && 0.5 == half && half > new ComputeStringInt("0"));
        Assert.Throws<FormatException>(() => half + double.PositiveInfinity);
    }

    /// <summary>
    /// Assigning Body stores the text without checking it; operators and views interpret it when
    /// they are used. Malformed text such as "7.2.5" therefore fails at the next operation, not at
    /// the assignment.
    /// </summary>
    [Fact]
    public void AWrittenBodyIsReadAfreshAndTrimUsesTheFractionNormalForm()
    {
        ComputeStringFloat value = "1.5";
        // Reading a view before Body changes makes sure that a result worked out for the old text
        // is not reused below.
        Assert.Equal(1, value.FloatPartLength);

        value.Body = "007.250";
        Assert.Equal("8", (value + "0.75").Body);
        Assert.Equal("25", value.FloatPart);
        Assert.Equal(1, value.DotIndex);
        value.Trim();
        Assert.Equal("7.25", value.Body);

        value.Body = "7.2.5";
        Assert.Throws<FormatException>(() => value + "1");
    }

    /// <summary>
    /// Turns the operator column of the table into a real operator call; an unknown symbol throws,
    /// so a mistyped row cannot pass unnoticed.
    /// </summary>
    static ComputeStringFloat Apply(ComputeStringFloat a, string op, ComputeStringFloat b) => op switch
    {
        "+" => a + b,
        "-" => a - b,
        "*" => a * b,
        "/" => a / b,
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };
}
