using System.Globalization;
using System.Runtime.CompilerServices;

namespace Sqrt;

/// <summary>
/// An exact signed decimal integer of any length, held as its decimal text. Values are treated as
/// immutable: operations return new objects, the shared <see cref="Zero"/> or an operand itself.
/// </summary>
public partial class ComputeStringInt
{
    private protected const string DivideByZeroText = "除零错误！";

    string _body;
    ScaledDecimal? _value;

    public ComputeStringInt()
        : this("0", ScaledDecimal.Zero)
    {
    }

    /// <summary>The integer written in <paramref name="numStr"/> (a sign, then digits; spaces, a "+" and leading zeros are dropped); 0 for nil or "".</summary>
    public ComputeStringInt(string? numStr)
    {
        if (string.IsNullOrEmpty(numStr))
        {
            _body = "0";
            _value = ScaledDecimal.Zero;
            return;
        }
        _body = Trim(numStr);
        _value = DecimalText.ParseInteger(_body);
    }

    /// <summary>The value of a 64-bit integer (a Lua integer), exactly.</summary>
    public ComputeStringInt(long value)
        : this(value.ToString(CultureInfo.InvariantCulture), ScaledDecimal.Of(value))
    {
    }

    /// <summary>The value of a whole double (a Lua float such as 5.0 or 2^63), exactly.</summary>
    /// <exception cref="FormatException">The number has a fraction or is not finite; the message names it.</exception>
    public ComputeStringInt(double value)
        : this(DecimalText.FromWholeDouble(value))
    {
    }

    private protected ComputeStringInt(string body, ScaledDecimal value)
    {
        _body = body;
        _value = value;
    }

    /// <summary>The value 0, shared; never change its <see cref="Body"/>.</summary>
    public static ComputeStringInt Zero { get; } = new();

    /// <summary>The value as text. A text written here is not normalized until <see cref="Trim()"/> is called.</summary>
    public string Body
    {
        get => _body;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _body = value;
            _value = null;
        }
    }

    /// <summary>The number of characters of <see cref="Body"/> without a leading sign.</summary>
    public int Length => _body.Length - SignLength;

    /// <summary>The digit at <paramref name="index"/>, counted from the most significant digit, the sign skipped.</summary>
    public int this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Length);
            int digit = _body[SignLength + index] - '0';
            if ((uint)digit > 9)
                throw new FormatException($"{DecimalText.Quote(_body)} has no digit at position {index}.");
            return digit;
        }
    }

    /// <summary>False only when <see cref="Body"/> starts with "-" and the rest is not zero.</summary>
    public bool IsPositive =>
        !(_body.Length > 1 && _body[0] == '-' && _body.AsSpan(1).IndexOfAnyInRange('1', '9') >= 0);

    /// <summary>The parsed value of <see cref="Body"/>, kept until <see cref="Body"/> is written.</summary>
    internal ScaledDecimal Value => _value ??= ParseBody(_body);

    int SignLength => _body.Length > 0 && _body[0] is '-' or '+' ? 1 : 0;

    public static implicit operator ComputeStringInt(string? real) => new(real);

    public static implicit operator ComputeStringInt(long real) => new(real);

    public static implicit operator string?(ComputeStringInt? source) => source?.Body;

    /// <summary>The normal form of an integer text: "+007" and " 7 " give "7"; "-0" and "-" give "0".</summary>
    /// <exception cref="FormatException">The text is empty or only white space.</exception>
    public static string Trim(string numStr) => DecimalText.TrimInteger(numStr);

    /// <summary>Replaces <see cref="Body"/> by its normal form.</summary>
    public void Trim() => Body = Normalize(_body);

    /// <summary>This value without its sign: a new value when <see cref="Body"/> starts with a sign, otherwise this same object.</summary>
    public virtual ComputeStringInt Absolute() =>
        SignLength == 1 ? new ComputeStringInt(_body[1..]) : this;

    /// <summary>The same value as an exact decimal number.</summary>
    public ComputeStringFloat ToComputeStringFloat() => new(_body);

    /// <summary>The number as it is written (<see cref="Body"/>).</summary>
    public override string ToString() => _body;

    /// <summary>Object identity: two objects holding the same digits are not equal (use == for the value).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    private protected virtual ScaledDecimal ParseBody(string body) => DecimalText.ParseInteger(Trim(body));

    private protected virtual string Normalize(string text) => Trim(text);

    static ComputeStringInt FromValue(ScaledDecimal value) => new(DecimalText.Format(value), value);

    /// <summary>The integer value of an operand (a number with fraction must be whole).</summary>
    static ScaledDecimal IntegerOf(ComputeStringInt operand)
    {
        ArgumentNullException.ThrowIfNull(operand);
        var value = operand.Value.Reduce();
        if (value.Scale != 0)
            throw new FormatException($"{DecimalText.Quote(operand.Body)} is not an integer.");
        return value;
    }

    static int Compare(ComputeStringInt a, ComputeStringInt b) =>
        ScaledDecimal.Compare(IntegerOf(a), IntegerOf(b));

    static bool AreEqual(ComputeStringInt? a, ComputeStringInt? b) =>
        a is null || b is null ? a is null && b is null : Compare(a, b) == 0;

    static ComputeStringInt Add(ComputeStringInt a, ComputeStringInt b) =>
        FromValue(ScaledDecimal.Add(IntegerOf(a), IntegerOf(b)));

    static ComputeStringInt Subtract(ComputeStringInt a, ComputeStringInt b)
    {
        var x = IntegerOf(a);
        var y = IntegerOf(b);
        return y.IsZero && !x.IsZero ? a : FromValue(ScaledDecimal.Subtract(x, y));
    }

    static ComputeStringInt Multiply(ComputeStringInt a, ComputeStringInt b)
    {
        var x = IntegerOf(a);
        var y = IntegerOf(b);
        return x.IsZero || y.IsZero ? Zero : FromValue(ScaledDecimal.Multiply(x, y));
    }

    static ComputeStringInt Divide(ComputeStringInt a, ComputeStringInt b)
    {
        var x = IntegerOf(a);
        var y = IntegerOf(b);
        if (y.IsZero)
            throw new DivideByZeroException(DivideByZeroText);
        if (x.IsZero)
            return Zero;
        if (y.IsOne)
            return a;
        var quotient = LimbDivider.DivRem(x.Magnitude, y.Magnitude, out _);
        if (quotient.Length == 0)
            return x.Sign == y.Sign ? Zero : new ComputeStringInt();
        return FromValue(ScaledDecimal.Of(x.Sign * y.Sign, quotient));
    }

    /// <summary>a − (a / b) × b: the remainder has the sign of the dividend.</summary>
    static ComputeStringInt Remainder(ComputeStringInt a, ComputeStringInt b)
    {
        var x = IntegerOf(a);
        var y = IntegerOf(b);
        if (y.IsZero)
            throw new DivideByZeroException(DivideByZeroText);
        if (x.IsZero)
            return new ComputeStringInt();
        if (Limbs.Compare(x.Magnitude, y.Magnitude) < 0)
            return a;
        LimbDivider.DivRem(x.Magnitude, y.Magnitude, out var remainder);
        return FromValue(ScaledDecimal.Of(x.Sign, remainder));
    }
}
