using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sqrt;

/// <summary>Normal forms of decimal texts and conversion between texts and <see cref="ScaledDecimal"/>.</summary>
static class DecimalText
{
    const int QuotedLength = 40;

    // Two digit characters as one 32-bit unit, in memory order.
    static readonly uint[] DigitPairs = Enumerable.Range(0, 100)
        .Select(pair => (First: (uint)('0' + pair / 10), Second: (uint)('0' + pair % 10)))
        .Select(pair => BitConverter.IsLittleEndian ? pair.First | pair.Second << 16 : pair.First << 16 | pair.Second)
        .ToArray();

    /// <summary>Normal form of an integer text: no white space, "+" or leading zeros; zero is "0".</summary>
    public static string TrimInteger(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReadOnlySpan<char> rest = TrimSpaceAndPlus(text);
        bool negative = rest.Length > 0 && rest[0] == '-';
        if (negative)
            rest = rest[1..];
        int zeros = 0;
        while (zeros < rest.Length && rest[zeros] == '0')
            zeros++;
        if (zeros == rest.Length)
            return "0";
        rest = rest[zeros..];
        if (!negative)
            return rest.Length == text.Length ? text : rest.ToString();
        return rest.Length + 1 == text.Length ? text : string.Concat("-", rest);
    }

    /// <summary>
    /// Normal form of a text with fraction: no white space or "+", no trailing zeros after a point
    /// (nor a bare point), no leading zeros except the one before a point; "-0" becomes "0".
    /// </summary>
    public static string TrimFraction(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReadOnlySpan<char> rest = TrimSpaceAndPlus(text);
        if (rest.Contains('.'))
        {
            bool hasDigits = rest.ContainsAnyInRange('0', '9');
            rest = rest.TrimEnd('0');
            if (rest.Length > 0 && rest[^1] == '.')
                rest = rest[..^1];
            // ".0" and "-.00" lose every digit here; they are zero, not malformed.
            if (hasDigits && !rest.ContainsAnyInRange('0', '9'))
                return "0";
        }

        int start = rest.Length > 0 && rest[0] == '-' ? 1 : 0;
        int first = start;
        while (first < rest.Length - 1 && rest[first] == '0' && rest[first + 1] != '.')
            first++;
        var digits = rest[first..];
        if (start == 1 && digits is "0")
            return "0";
        if (start == 0)
            return digits.Length == text.Length ? text : digits.ToString();
        return digits.Length + 1 == text.Length ? text : string.Concat("-", digits);
    }

    /// <summary>The value of a text in integer normal form; other characters than digits after the sign are refused.</summary>
    public static ScaledDecimal ParseInteger(string trimmed)
    {
        ReadOnlySpan<char> digits = trimmed;
        bool negative = digits[0] == '-';
        if (negative)
            digits = digits[1..];
        if (!TryParseDigits(digits, out var magnitude))
            throw new FormatException($"{Quote(trimmed)} is not a decimal integer.");
        return ScaledDecimal.Of(negative ? -1 : 1, magnitude);
    }

    /// <summary>The value of a text in the normal form with fraction, such as "-12.5" or ".5"; anything else is refused.</summary>
    public static ScaledDecimal ParseFraction(string trimmed)
    {
        ReadOnlySpan<char> number = trimmed;
        bool negative = number.Length > 0 && number[0] == '-';
        if (negative)
            number = number[1..];
        int point = number.IndexOf('.');
        var integerDigits = point < 0 ? number : number[..point];
        var fractionDigits = point < 0 ? [] : number[(point + 1)..];
        if (integerDigits.Length + fractionDigits.Length == 0 || !TryParseDigits(integerDigits, fractionDigits, out var magnitude))
            throw new FormatException($"{Quote(trimmed)} is not a decimal number.");
        return ScaledDecimal.Of(negative ? -1 : 1, magnitude, fractionDigits.Length);
    }

    /// <summary>The normal-form text of a value: integer digits, then "." and the fraction without trailing zeros.</summary>
    public static string Format(ScaledDecimal value)
    {
        if (value.IsZero)
            return "0";
        value = value.Reduce();
        int digitCount = checked((int)Limbs.DigitCount(value.Magnitude));
        int fraction = checked((int)value.Scale);
        int integerDigits = Math.Max(digitCount - fraction, 0);
        int leadingZeros = fraction > digitCount ? fraction - digitCount : 0;
        int sign = value.Sign < 0 ? 1 : 0;
        int length = sign + (integerDigits == 0 ? 1 : integerDigits) + (fraction == 0 ? 0 : 1 + fraction);
        return string.Create(length, (value.Magnitude, digitCount, integerDigits, leadingZeros, sign), static (span, state) =>
        {
            var (magnitude, digitCount, integerDigits, leadingZeros, sign) = state;
            if (sign == 1)
                span[0] = '-';
            span = span[sign..];
            if (integerDigits == 0)
            {
                span[0] = '0';
                span[1] = '.';
                span.Slice(2, leadingZeros).Fill('0');
                WriteDigits(magnitude, span.Slice(2 + leadingZeros, digitCount));
                return;
            }
            if (span.Length == digitCount)
            {
                WriteDigits(magnitude, span);
                return;
            }
            // Write the digits one place to the right, then move the integer digits back over the point.
            WriteDigits(magnitude, span[1..]);
            span.Slice(1, integerDigits).CopyTo(span);
            span[integerDigits] = '.';
        });
    }

    /// <summary>Plain decimal text of a finite double (shortest round-trip digits, no exponent).</summary>
    public static string FromDouble(double value)
    {
        if (!double.IsFinite(value))
            throw new FormatException($"{value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        int exponentAt = text.IndexOf('E');
        if (exponentAt < 0)
            return text;

        int exponent = int.Parse(text.AsSpan(exponentAt + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = text.AsSpan(0, exponentAt);
        bool negative = mantissa[0] == '-';
        if (negative)
            mantissa = mantissa[1..];
        int point = mantissa.IndexOf('.');
        string digits = point < 0 ? mantissa.ToString() : string.Concat(mantissa[..point], mantissa[(point + 1)..]);
        int newPoint = (point < 0 ? mantissa.Length : point) + exponent;
        string plain = newPoint <= 0 ? "0." + new string('0', -newPoint) + digits
            : newPoint >= digits.Length ? digits + new string('0', newPoint - digits.Length)
            : string.Concat(digits.AsSpan(0, newPoint), ".", digits.AsSpan(newPoint));
        return negative ? "-" + plain : plain;
    }

    /// <summary>Decimal text of a whole finite double, every digit exact (2^63 gives 9223372036854775808).</summary>
    /// <exception cref="FormatException">The number has a fraction or is not finite; the message names it.</exception>
    public static string FromWholeDouble(double value)
    {
        string text = FromDouble(value);
        if (Math.Floor(value) != value)
            throw new FormatException($"{text} is not a whole number.");
        return new BigInteger(value).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first characters of a text, for error messages.</summary>
    public static string Quote(string? text) =>
        text is null ? "null"
        : text.Length <= QuotedLength ? $"\"{text}\""
        : $"\"{text.AsSpan(0, QuotedLength)}…\" ({text.Length} characters)";

    static ReadOnlySpan<char> TrimSpaceAndPlus(string text)
    {
        var rest = text.AsSpan().Trim();
        if (rest.IsEmpty)
            throw new FormatException("A number text must not be empty or only white space.");
        return rest[0] == '+' ? rest[1..] : rest;
    }

    static void WriteDigits(uint[] magnitude, Span<char> destination)
    {
        int end = destination.Length;
        for (int i = 0; i < magnitude.Length - 1; i++)
        {
            end -= Limbs.DigitsPerLimb;
            WriteFullLimb(magnitude[i], destination.Slice(end, Limbs.DigitsPerLimb));
        }
        uint top = magnitude[^1];
        do
        {
            uint next = top / 10;
            destination[--end] = (char)('0' + (top - next * 10));
            top = next;
        } while (top != 0);
    }

    /// <summary>Nine digits with leading zeros, in independent halves and pairs.</summary>
    static void WriteFullLimb(uint limb, Span<char> destination)
    {
        uint head = limb / 100_000_000;
        uint rest = limb - head * 100_000_000;
        uint high = rest / 10_000;
        uint low = rest - high * 10_000;
        ref char start = ref MemoryMarshal.GetReference(destination[..Limbs.DigitsPerLimb]);
        start = (char)('0' + head);
        ref uint pairs = ref MemoryMarshal.GetArrayDataReference(DigitPairs);
        ref byte bytes = ref Unsafe.As<char, byte>(ref Unsafe.Add(ref start, 1));
        Unsafe.WriteUnaligned(ref bytes, Unsafe.Add(ref pairs, high / 100));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref bytes, 4), Unsafe.Add(ref pairs, high % 100));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref bytes, 8), Unsafe.Add(ref pairs, low / 100));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref bytes, 12), Unsafe.Add(ref pairs, low % 100));
    }

    static bool TryParseDigits(ReadOnlySpan<char> digits, out uint[] magnitude)
    {
        magnitude = Limbs.Zero;
        if (digits.ContainsAnyExceptInRange('0', '9'))
            return false;
        int first = digits.IndexOfAnyExcept('0');
        if (first < 0)
            return true;
        digits = digits[first..];
        magnitude = new uint[(digits.Length + Limbs.DigitsPerLimb - 1) / Limbs.DigitsPerLimb];
        int end = digits.Length;
        for (int i = 0; i < magnitude.Length - 1; i++)
        {
            end -= Limbs.DigitsPerLimb;
            magnitude[i] = ReadFullLimb(digits.Slice(end, Limbs.DigitsPerLimb));
        }
        uint top = 0;
        foreach (char c in digits[..end])
            top = top * 10 + (uint)(c - '0');
        magnitude[^1] = top;
        return true;
    }

    /// <summary>Nine validated digits, each weighted on its own so that the products do not wait on each other.</summary>
    static uint ReadFullLimb(ReadOnlySpan<char> d) =>
        (uint)(d[0] - '0') * 100_000_000 + (uint)(d[1] - '0') * 10_000_000 + (uint)(d[2] - '0') * 1_000_000
        + (uint)(d[3] - '0') * 100_000 + (uint)(d[4] - '0') * 10_000 + (uint)(d[5] - '0') * 1_000
        + (uint)(d[6] - '0') * 100 + (uint)(d[7] - '0') * 10 + (uint)(d[8] - '0');

    static bool TryParseDigits(ReadOnlySpan<char> high, ReadOnlySpan<char> low, out uint[] magnitude)
    {
        if (low.IsEmpty)
            return TryParseDigits(high, out magnitude);
        if (high.IsEmpty)
            return TryParseDigits(low, out magnitude);
        int length = high.Length + low.Length;
        var buffer = ArrayPool<char>.Shared.Rent(length);
        try
        {
            high.CopyTo(buffer);
            low.CopyTo(buffer.AsSpan(high.Length));
            return TryParseDigits(buffer.AsSpan(0, length), out magnitude);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }
}
