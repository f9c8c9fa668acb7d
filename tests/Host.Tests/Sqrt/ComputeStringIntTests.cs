/*
 * Pins the behaviour of ComputeStringInt, an integer of any length kept as text, with fixed
 * examples. The tables cover normalizing, arithmetic and ordering, and the single tests cover
 * which results are shared objects, mixed operand types and direct writes to Body. Instances are
 * mutable, so whether an operator returns an operand, the shared Zero or a new object matters to
 * callers and is checked separately from the value.
 */
using Sqrt;

namespace Host.Tests.Sqrt;

public class ComputeStringIntTests
{
    /// <summary>
    /// Surrounding white space, a plus sign and leading zeros go away, and zero loses its minus. A
    /// lone "-" is read as 0 here, whereas ComputeStringFloat rejects it.
    /// </summary>
    [Theory]
    [InlineData("+007", "7")]
    [InlineData(" 7 ", "7")]
    [InlineData("7", "7")]
    [InlineData("-000", "0")]
    [InlineData("-", "0")]
    [InlineData("000", "0")]
    [InlineData("-0012", "-12")]
    [InlineData("\t-40\n", "-40")]
    public void TrimGivesTheNormalForm(string text, string expected)
    {
        Assert.Equal(expected, ComputeStringInt.Trim(text));
        Assert.Equal(expected, new ComputeStringInt(text).Body);
    }

    /// <summary>
    /// Null and empty text mean zero, the same as the constructor without arguments; text made only
    /// of spaces is refused by the test below.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MissingOrEmptyTextIsZero(string? text)
    {
        Assert.Equal("0", new ComputeStringInt(text).Body);
        Assert.Equal("0", new ComputeStringInt().Body);
    }

    /// <summary>
    /// One sign at most is allowed, and a point or an exponent is refused even if the value might
    /// be whole.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("1e5")]
    [InlineData("-+5")]
    [InlineData("--5")]
    public void MalformedTextIsRejected(string text)
    {
        Assert.Throws<FormatException>(() => new ComputeStringInt(text));
    }

    /// <summary>
    /// The long rows force carries and borrows across many digits, for example eighteen nines plus
    /// 1 growing to nineteen digits. Quotients are cut toward zero and remainders follow the
    /// dividend: -7 / 2 is -3 and -7 % 2 is -1, since -3 × 2 - 1 = -7.
    /// </summary>
    [Theory]
    [InlineData("99", "+", "1", "100")]
    [InlineData("-3", "+", "-4", "-7")]
    [InlineData("-3", "+", "3", "0")]
    [InlineData("-10", "+", "3", "-7")]
    [InlineData("10", "+", "-3", "7")]
    [InlineData("999999999999999999", "+", "1", "1000000000000000000")]
    [InlineData("7", "-", "10", "-3")]
    [InlineData("-5", "-", "0", "-5")]
    [InlineData("0", "-", "5", "-5")]
    [InlineData("0", "-", "-5", "5")]
    [InlineData("-5", "-", "-7", "2")]
    [InlineData("-5", "-", "7", "-12")]
    [InlineData("5", "-", "-7", "12")]
    [InlineData("1000000000000000000000000000000000000", "-", "1000000000000000001", "999999999999999998999999999999999999")]
    [InlineData("123", "*", "456", "56088")]
    [InlineData("-123", "*", "456", "-56088")]
    [InlineData("-123", "*", "-456", "56088")]
    [InlineData("123456789012345678901234567890", "*", "987654321098765432109876543210", "121932631137021795226185032733622923332237463801111263526900")]
    [InlineData("1000", "/", "7", "142")]
    [InlineData("-7", "/", "2", "-3")]
    [InlineData("7", "/", "-2", "-3")]
    [InlineData("-7", "/", "-2", "3")]
    [InlineData("3", "/", "5", "0")]
    [InlineData("-3", "/", "5", "0")]
    [InlineData("10000000000000000000000000000000000000000", "/", "7", "1428571428571428571428571428571428571428")]
    [InlineData("987654321098765432109876543210", "/", "123456789012345678901234567890", "8")]
    [InlineData("-7", "%", "2", "-1")]
    [InlineData("7", "%", "-2", "1")]
    [InlineData("-5", "%", "7", "-5")]
    [InlineData("10", "%", "5", "0")]
    [InlineData("0", "%", "5", "0")]
    [InlineData("987654321098765432109876543210", "%", "123456789012345678901234567890", "9000000000900000000090")]
    public void ArithmeticIsExact(string a, string op, string b, string expected)
    {
        Assert.Equal(expected, Apply(new ComputeStringInt(a), op, new ComputeStringInt(b)).Body);
    }

    /// <summary>
    /// The rows include cases where comparing the texts would mislead: "10" sorts before "9" as
    /// text but is larger, and among negative numbers the order of the digits is reversed.
    /// </summary>
    [Theory]
    [InlineData("10", "9", 1)]
    [InlineData("-10", "-9", -1)]
    [InlineData("0", "-1", 1)]
    [InlineData("-1", "0", -1)]
    [InlineData("123", "124", -1)]
    [InlineData("-123", "-124", 1)]
    [InlineData("0", "0", 0)]
    [InlineData("555", "555", 0)]
    public void ComparisonsFollowTheNumericOrder(string a, string b, int order)
    {
        ComputeStringInt x = a, y = b;
        Assert.Equal(order > 0, x > y);
        Assert.Equal(order < 0, x < y);
        Assert.Equal(order >= 0, x >= y);
        Assert.Equal(order <= 0, x <= y);
        Assert.Equal(order == 0, x == y);
        Assert.Equal(order != 0, x != y);
    }

    /// <summary>
    /// Division and remainder must both fail with this exact message, also when the dividend is
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("5", "0")]
    [InlineData("0", "0")]
    [InlineData("-5", "0")]
    public void DivisionAndRemainderByZeroFailWithTheHostText(string a, string b)
    {
        ComputeStringInt x = a, y = b;
        Assert.Equal("除零错误！", Assert.Throws<DivideByZeroException>(() => x / y).Message);
        Assert.Equal("除零错误！", Assert.Throws<DivideByZeroException>(() => x % y).Message);
    }

    /// <summary>
    /// These shortcuts return an existing object. A product with a zero operand, zero divided by
    /// five, and a quotient of same-signed operands whose dividend is the smaller in size give the
    /// shared Zero. Dividing by 1, subtracting zero, or taking the remainder by a larger divisor
    /// gives back the left operand. Writing Body on such a result would also change the object it
    /// is shared with.
    /// </summary>
    [Fact]
    public void ZeroAndOperandResultsAreTheSharedObjects()
    {
        ComputeStringInt five = "5", minusThree = "-3", zero = "0";

        Assert.Same(ComputeStringInt.Zero, five * zero);
        Assert.Same(ComputeStringInt.Zero, zero * minusThree);
        Assert.Same(ComputeStringInt.Zero, zero / five);
        Assert.Same(ComputeStringInt.Zero, (ComputeStringInt)"3" / five);
        Assert.Same(ComputeStringInt.Zero, minusThree / (ComputeStringInt)"-5");
        Assert.Same(five, five / (ComputeStringInt)"1");
        Assert.Same(minusThree, minusThree / (ComputeStringInt)"1");
        Assert.Same(five, five - zero);
        Assert.Same(minusThree, minusThree - zero);
        Assert.Same(minusThree, minusThree % (ComputeStringInt)"7");
        Assert.Same(five, five.Absolute());
    }

    /// <summary>
    /// The counterpart of the shared cases, with differences that are easy to miss: -3 / 5 is a new
    /// "0" although 3 / 5 is the shared Zero, and five + zero is new although five - zero is five
    /// itself.
    /// </summary>
    [Fact]
    public void OtherResultsAreNewObjects()
    {
        ComputeStringInt five = "5", minusThree = "-3", zero = "0";

        var zeroMinusZero = zero - zero;
        Assert.Equal("0", zeroMinusZero.Body);
        Assert.NotSame(zero, zeroMinusZero);
        Assert.NotSame(ComputeStringInt.Zero, zeroMinusZero);

        var negativeQuotient = minusThree / five;
        Assert.Equal("0", negativeQuotient.Body);
        Assert.NotSame(ComputeStringInt.Zero, negativeQuotient);

        Assert.NotSame(five, five + zero);
        Assert.NotSame(five, zero + five);
        Assert.NotSame(ComputeStringInt.Zero, zero % five);
        Assert.NotSame(ComputeStringInt.Zero, five % five);
        Assert.NotSame(five, five * (ComputeStringInt)"1");

        // Absolute on a negative value must leave its operand unchanged, so the result is a
        // separate object.
        var absolute = minusThree.Absolute();
        Assert.Equal("3", absolute.Body);
        Assert.Equal("-3", minusThree.Body);
    }

    /// <summary>
    /// The == operator compares numbers, while Equals compares references, so two objects holding
    /// "5" are equal by one and different by the other.
    /// </summary>
    [Fact]
    public void EqualityOfObjectsIsIdentityWhileEqualityOfValuesIsNumeric()
    {
        ComputeStringInt a = "5", b = "5";
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
    }

    /// <summary>
    /// Length and the indexer skip the minus sign: "-123" has three digits, index 0 is the leading
    /// 1, and index 3 is out of range. Zero counts as positive.
    /// </summary>
    [Fact]
    public void ViewsReadTheBody()
    {
        ComputeStringInt value = "-123";
        Assert.Equal(3, value.Length);
        Assert.Equal(1, value[0]);
        Assert.Equal(3, value[2]);
        Assert.False(value.IsPositive);
        Assert.True(new ComputeStringInt("0").IsPositive);
        Assert.True(new ComputeStringInt("77").IsPositive);
        Assert.Throws<ArgumentOutOfRangeException>(() => value[3]);
        Assert.Equal("-123", value.ToString());
        Assert.Equal("-123", (string?)value);
    }

    /// <summary>
    /// A double takes part only if it is whole and finite, so 2.0 works while 2.5 and NaN throw.
    /// 1e20 is read as its full run of digits, beyond the range of long. long.MinValue is tested
    /// because its magnitude does not fit in a long, so negating it there would overflow.
    /// </summary>
    [Fact]
    public void MixedOperandsAreReadAsValuesOnEitherSide()
    {
        ComputeStringInt seven = "7";
        Assert.Equal("12", (seven + 5L).Body);
        Assert.Equal("-2", (5L - seven).Body);
        Assert.Equal("21", (seven * "3").Body);
        Assert.Equal("3", ("21" / seven).Body);
        Assert.Equal("1", (seven % 2.0).Body);
        Assert.Equal("14", (2.0 * seven).Body);
        Assert.Equal("100000000000000000007", (1e20 + seven).Body);
        Assert.Equal("-9223372036854775808", ((ComputeStringInt)long.MinValue).Body);
        Assert.Equal("-9223372036854775801", (long.MinValue + seven).Body);
        Assert.True(seven > 6L && 8L > seven && seven == "7" && "007" == seven && seven <= 7.0);
        Assert.Throws<FormatException>(() => seven + 2.5);
        Assert.Throws<FormatException>(() => seven + double.NaN);
        Assert.Throws<FormatException>(() => seven + "x");
    }

    /// <summary>
    /// Assigning Body neither checks nor normalizes. Operators read the new text by its value,
    /// while Length counts the digits as written: "+007" has length 3 until Trim reduces it to "7".
    /// </summary>
    [Fact]
    public void AWrittenBodyIsReadAfreshAndNormalizedByTrim()
    {
        ComputeStringInt value = "5";
        // Using the value before the write shows that the later sums come from the new text and
        // not from a remembered 5.
        Assert.Equal("6", (value + 1L).Body);

        value.Body = " +007";
        Assert.Equal("8", (value + 1L).Body);
        Assert.True(value == 7L);
        value.Body = "+007";
        Assert.Equal(3, value.Length);
        value.Trim();
        Assert.Equal("7", value.Body);

        // The bad text is accepted here and reported only when the number is next used, by an
        // operator or by the indexer.
        value.Body = "12x";
        Assert.Throws<FormatException>(() => value + 1L);
        Assert.Throws<FormatException>(() => value[2]);
    }

    /// <summary>
    /// A number with a fraction can be held in a ComputeStringInt variable, and the assignment
    /// itself does not fail. The remainder then works for 3.0, which reads as 3, and throws for
    /// 2.5.
    /// </summary>
    [Fact]
    public void NumbersWithFractionTakePartOnlyWhenWhole()
    {
        ComputeStringInt whole = new ComputeStringFloat("3.0"), fraction = new ComputeStringFloat("2.5");
        Assert.Equal("1", (whole % (ComputeStringInt)"2").Body);
        Assert.Throws<FormatException>(() => fraction % (ComputeStringInt)"2");
    }

    /// <summary>
    /// The result must have the type with a fraction, yet its text stays "-42" with no point added.
    /// </summary>
    [Fact]
    public void ConversionToANumberWithFractionKeepsTheValue()
    {
        var converted = new ComputeStringInt("-42").ToComputeStringFloat();
        Assert.IsType<ComputeStringFloat>(converted);
        Assert.Equal("-42", converted.Body);
    }

    /// <summary>
    /// Maps the operator column of the arithmetic table to a real call, including %, and throws for
    /// an unknown symbol so that a mistyped row fails.
    /// </summary>
    static ComputeStringInt Apply(ComputeStringInt a, string op, ComputeStringInt b) => op switch
    {
        "+" => a + b,
        "-" => a - b,
        "*" => a * b,
        "/" => a / b,
        "%" => a % b,
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };
}
