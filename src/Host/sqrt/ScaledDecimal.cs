/*
 * Does exact signed decimal arithmetic by keeping an integer magnitude and a count of fraction
 * digits. Add and Compare bring both operands to one scale through Align, while Multiply adds the
 * scales; only Divide and Truncate drop digits. Results keep trailing fraction zeros until Reduce
 * is called. Of turns an empty magnitude into Zero, so a result that vanishes loses its sign and
 * scale.
 */
namespace Sqrt;

/// <summary>
/// A parsed value: sign (−1, 0 or 1) × magnitude × 10^−scale. Integers have scale 0; the scale of
/// a number with fraction may include trailing zeros of the magnitude.
/// </summary>
readonly record struct ScaledDecimal(int Sign, uint[] Magnitude, long Scale)
{
    public static readonly ScaledDecimal Zero = new(0, Limbs.Zero, 0);

    public bool IsZero => Sign == 0;

    /// <summary>
    /// Expects a reduced value: 1.0 held as 10 with scale 1 gives false.
    /// </summary>
    public bool IsOne => Sign > 0 && Scale == 0 && Limbs.IsOne(Magnitude);

    public ScaledDecimal Absolute => this with { Sign = Math.Abs(Sign) };

    public ScaledDecimal Negate() => this with { Sign = -Sign };

    public static ScaledDecimal Of(int sign, uint[] magnitude, long scale = 0) =>
        magnitude.Length == 0 ? Zero : new ScaledDecimal(sign, magnitude, scale);

    /// <summary>
    /// Negating long.MinValue would overflow, so the code negates value + 1 and adds the 1 back as
    /// a ulong.
    /// </summary>
    public static ScaledDecimal Of(long value) =>
        Of(Math.Sign(value), Limbs.FromUInt64(value < 0 ? (ulong)-(value + 1) + 1 : (ulong)value));

    /// <summary>
    /// Compares by value, unlike the record's generated equality, which compares the Magnitude
    /// arrays by reference.
    /// </summary>
    public static int Compare(ScaledDecimal a, ScaledDecimal b)
    {
        if (a.Sign != b.Sign)
            return a.Sign < b.Sign ? -1 : 1;
        if (a.Sign == 0)
            return 0;
        return a.Sign * CompareMagnitudes(a, b);
    }

    public static ScaledDecimal Add(ScaledDecimal a, ScaledDecimal b)
    {
        if (a.IsZero)
            return b;
        if (b.IsZero)
            return a;
        var (x, y, scale) = Align(a, b);
        if (a.Sign == b.Sign)
            return Of(a.Sign, Limbs.Add(x, y), scale);
        int order = Limbs.Compare(x, y);
        if (order == 0)
            return Zero;
        // The larger magnitude gives the sign: 1.5 + (−2) aligns to 15 and 20 and yields −5 with
        // scale 1.
        return order > 0
            ? Of(a.Sign, Limbs.Subtract(x, y), scale)
            : Of(b.Sign, Limbs.Subtract(y, x), scale);
    }

    public static ScaledDecimal Subtract(ScaledDecimal a, ScaledDecimal b) => Add(a, b.Negate());

    public static ScaledDecimal Multiply(ScaledDecimal a, ScaledDecimal b) =>
        a.IsZero || b.IsZero
            ? Zero
            : Of(a.Sign * b.Sign, LimbMultiplier.Multiply(a.Magnitude, b.Magnitude), a.Scale + b.Scale);

    /// <summary>a ÷ b truncated toward zero to <paramref name="digits"/> fraction digits; b ≠ 0.</summary>
    public static ScaledDecimal Divide(ScaledDecimal a, ScaledDecimal b, long digits)
    {
        // a / b = Ma·10^(sb + digits) / (Mb·10^sa) · 10^−digits; cancel the common powers of ten first.
        long numeratorPower = b.Scale + digits;
        // Leaves at least one side unscaled, keeping the operands short. For 1.5 ÷ 0.25 to 2
        // digits, the powers 4 and 1 share 1, so 15000 ÷ 25 = 600, which is 6.00.
        long common = Math.Min(numeratorPower, a.Scale);
        var numerator = Limbs.MultiplyByPow10(a.Magnitude, numeratorPower - common);
        var denominator = Limbs.MultiplyByPow10(b.Magnitude, a.Scale - common);
        var quotient = LimbDivider.DivRem(numerator, denominator, out _);
        return Of(a.Sign * b.Sign, quotient, digits);
    }

    /// <summary>The integer part, truncated toward zero.</summary>
    public ScaledDecimal Truncate() =>
        Scale == 0 ? this : Of(Sign, Limbs.DivideByPow10(Magnitude, Scale));

    /// <summary>The same value with the trailing zeros of the fraction removed.</summary>
    public ScaledDecimal Reduce()
    {
        if (Scale == 0 || IsZero)
            return this with { Scale = 0 };
        // The limit protects zeros of the integer part: 150.0, held as 1500 with scale 1, loses
        // one zero, not two.
        long zeros = Limbs.TrailingZeros(Magnitude, Scale);
        return zeros == 0 ? this : new ScaledDecimal(Sign, Limbs.DivideByPow10(Magnitude, zeros), Scale - zeros);
    }

    static int CompareMagnitudes(ScaledDecimal a, ScaledDecimal b)
    {
        if (a.Scale == b.Scale)
            return Limbs.Compare(a.Magnitude, b.Magnitude);
        // Digits minus scale locates the leading digit, which often decides without a costly
        // scaling: 12.5 gives 2 and 9.75 gives 1. This needs non-zero magnitudes, which Compare
        // ensures.
        long integerDigitsA = Limbs.DigitCount(a.Magnitude) - a.Scale;
        long integerDigitsB = Limbs.DigitCount(b.Magnitude) - b.Scale;
        if (integerDigitsA != integerDigitsB)
            return integerDigitsA < integerDigitsB ? -1 : 1;
        var (x, y, _) = Align(a, b);
        return Limbs.Compare(x, y);
    }

    /// <summary>
    /// Scales up the operand with fewer fraction digits, so nothing is lost: 1.5 and 0.25 become
    /// 150 and 25 at scale 2. The other array is returned as it is and must not be modified.
    /// </summary>
    static (uint[] X, uint[] Y, long Scale) Align(ScaledDecimal a, ScaledDecimal b) =>
        a.Scale == b.Scale ? (a.Magnitude, b.Magnitude, a.Scale)
        : a.Scale < b.Scale ? (Limbs.MultiplyByPow10(a.Magnitude, b.Scale - a.Scale), b.Magnitude, b.Scale)
        : (a.Magnitude, Limbs.MultiplyByPow10(b.Magnitude, a.Scale - b.Scale), a.Scale);
}
