using System.Globalization;

namespace Sqrt;

/// <summary>
/// An exact signed decimal number with a fractional part of any length, held as its decimal text.
/// Sum, difference and product are exact; a quotient is cut off after
/// <see cref="DividResaultPrecision"/> fraction digits.
/// </summary>
public partial class ComputeStringFloat : ComputeStringInt
{
    static int s_dividResaultPrecision = 50;

    public ComputeStringFloat()
        : base("0", ScaledDecimal.Zero)
    {
    }

    /// <summary>The number written in <paramref name="body"/>, with or without a fraction; 0 for nil or "".</summary>
    public ComputeStringFloat(string? body)
        : this(Build(body))
    {
    }

    /// <summary>The value of a 64-bit integer (a Lua integer), exactly.</summary>
    public ComputeStringFloat(long value)
        : base(value.ToString(CultureInfo.InvariantCulture), ScaledDecimal.Of(value))
    {
    }

    /// <summary>The value of a double (a Lua float) as its shortest round-trip decimal text: 0.00001, 0.30000000000000004.</summary>
    /// <exception cref="FormatException">The number is not finite.</exception>
    public ComputeStringFloat(double value)
        : this(DecimalText.FromDouble(value))
    {
    }

    ComputeStringFloat((string Body, ScaledDecimal Value) built)
        : base(built.Body, built.Value)
    {
    }

    ComputeStringFloat(string body, ScaledDecimal value)
        : base(body, value)
    {
    }

    /// <summary>The number of fraction digits that division computes, for every later division.</summary>
    public static int DividResaultPrecision
    {
        get => s_dividResaultPrecision;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            s_dividResaultPrecision = value;
        }
    }

    /// <summary>
    /// Where the point lies relative to the first significant digit: the integer digit count from
    /// that digit, 0 when it is the first fraction digit, −k after k zeros behind the point; 1 for zero.
    /// </summary>
    public long DotIndex => Layout.DotIndex;

    /// <summary>The digits from the first significant one to the end, without point and sign; "0" for zero.</summary>
    public string BodyNoDotNoSignal => Layout.Digits;

    /// <summary>The digits before the point, without sign; "0" when there are none.</summary>
    public string IntPart => Layout.DotIndex > 0 ? Layout.Digits[..(int)Layout.DotIndex] : "0";

    /// <summary>The digits after the point; "0" for a whole number.</summary>
    public string FloatPart
    {
        get
        {
            var (digits, dotIndex) = Layout;
            return dotIndex == digits.Length ? "0"
                : dotIndex >= 0 ? digits[(int)dotIndex..]
                : new string('0', (int)-dotIndex) + digits;
        }
    }

    /// <summary>The number of digits before the point.</summary>
    public int IntPartLength => IntPart.Length;

    /// <summary>The number of digits after the point, trailing zeros left out.</summary>
    public int FloatPartLength => checked((int)Value.Reduce().Scale);

    (string Digits, long DotIndex) Layout
    {
        get
        {
            var value = Value.Reduce();
            if (value.IsZero)
                return ("0", 1);
            var digits = DecimalText.Format(value.Absolute with { Scale = 0 });
            return (digits, digits.Length - value.Scale);
        }
    }

    public static implicit operator ComputeStringFloat(string? real) => new(real);

    public static implicit operator ComputeStringFloat(long real) => new(real);

    /// <summary>
    /// The normal form of a decimal text: "+007.50" gives "7.5", "-0.500" gives "-0.5", "0.000" and
    /// "-0" give "0", "1.0" gives "1"; ".5" stays as it is.
    /// </summary>
    /// <exception cref="FormatException">The text is empty or only white space.</exception>
    public static new string Trim(string numStr) => DecimalText.TrimFraction(numStr);

    /// <summary>This value without its sign.</summary>
    public override ComputeStringFloat Absolute() =>
        Body.Length > 0 && Body[0] is '-' or '+' ? new ComputeStringFloat(Body[1..]) : this;

    /// <summary>The integer part with the sign: truncation toward zero.</summary>
    public ComputeStringInt ToComputeStringInt()
    {
        var integer = Value.Truncate();
        return integer.IsZero ? new ComputeStringInt() : new ComputeStringInt(DecimalText.Format(integer));
    }

    /// <inheritdoc/>
    public override bool Equals(object? obj) => base.Equals(obj);

    /// <inheritdoc/>
    public override int GetHashCode() => base.GetHashCode();

    static (string Body, ScaledDecimal Value) Build(string? body)
    {
        if (string.IsNullOrEmpty(body))
            return ("0", ScaledDecimal.Zero);
        var trimmed = Trim(body);
        return (trimmed, DecimalText.ParseFraction(trimmed));
    }

    private protected override ScaledDecimal ParseBody(string body) => DecimalText.ParseFraction(Trim(body));

    private protected override string Normalize(string text) => Trim(text);

    static ComputeStringFloat FromValue(ScaledDecimal value) => new(DecimalText.Format(value), value);

    static ScaledDecimal ValueOf(ComputeStringFloat operand)
    {
        ArgumentNullException.ThrowIfNull(operand);
        return operand.Value;
    }

    static int Compare(ComputeStringFloat a, ComputeStringFloat b) =>
        ScaledDecimal.Compare(ValueOf(a), ValueOf(b));

    static bool AreEqual(ComputeStringFloat? a, ComputeStringFloat? b) =>
        a is null || b is null ? a is null && b is null : Compare(a, b) == 0;

    static ComputeStringFloat Add(ComputeStringFloat a, ComputeStringFloat b)
    {
        var x = ValueOf(a);
        var y = ValueOf(b);
        return x.IsZero ? b : y.IsZero ? a : FromValue(ScaledDecimal.Add(x, y));
    }

    /// <summary>a + (−b), −b being b's text with the sign flipped.</summary>
    static ComputeStringFloat Subtract(ComputeStringFloat a, ComputeStringFloat b)
    {
        var x = ValueOf(a);
        var y = ValueOf(b);
        if (y.IsZero)
            return a;
        if (x.IsZero)
            return new ComputeStringFloat(FlipSign(b.Body));
        return FromValue(ScaledDecimal.Subtract(x, y));
    }

    static ComputeStringFloat Multiply(ComputeStringFloat a, ComputeStringFloat b) =>
        FromValue(ScaledDecimal.Multiply(ValueOf(a), ValueOf(b)));

    static ComputeStringFloat Divide(ComputeStringFloat a, ComputeStringFloat b)
    {
        var x = ValueOf(a);
        var y = ValueOf(b);
        if (y.IsZero)
            throw new DivideByZeroException(DivideByZeroText);
        return FromValue(ScaledDecimal.Divide(x, y, DividResaultPrecision));
    }

    static string FlipSign(string body)
    {
        var text = body.AsSpan().Trim();
        return text[0] switch
        {
            '-' => text[1..].ToString(),
            '+' => string.Concat("-", text[1..]),
            _ => string.Concat("-", text),
        };
    }
}
