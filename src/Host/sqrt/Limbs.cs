/*
 * Holds the base-10^9 arithmetic on which multiplication, division and decimal scaling are built.
 * The methods that return arrays trim them, which Compare and DigitCount depend on; the span
 * methods write into buffers of a width the caller chose and leave high zeros there. Some results
 * are the argument itself or the shared Zero, so an array must not be changed in place unless the
 * caller has just created it.
 */
namespace Sqrt;

/// <summary>
/// Unsigned magnitudes as little-endian limbs in base 10^9. A magnitude has no high zero limbs;
/// zero is the empty array.
/// </summary>
static class Limbs
{
    public const uint Base = 1_000_000_000;
    public const int DigitsPerLimb = 9;

    public static readonly uint[] Zero = [];

    static ReadOnlySpan<uint> Powers => [1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000];

    public static bool IsOne(uint[] a) => a.Length == 1 && a[0] == 1;

    /// <summary>
    /// A longer magnitude counts as larger, which holds only without high zero limbs; an untrimmed
    /// operand would compare wrongly.
    /// </summary>
    public static int Compare(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        if (a.Length != b.Length)
            return a.Length < b.Length ? -1 : 1;
        for (int i = a.Length - 1; i >= 0; i--)
        {
            if (a[i] != b[i])
                return a[i] < b[i] ? -1 : 1;
        }
        return 0;
    }

    /// <summary>The number of decimal digits; 0 for zero.</summary>
    public static long DigitCount(uint[] a) =>
        a.Length == 0 ? 0 : (long)(a.Length - 1) * DigitsPerLimb + DigitsOf(a[^1]);

    /// <summary>
    /// The bound on digits keeps the index inside Powers, whose last entry is 10^8. A limb of 1,000
    /// passes 10, 100 and 1,000 and gives 4.
    /// </summary>
    static int DigitsOf(uint limb)
    {
        int digits = 1;
        while (digits < DigitsPerLimb && limb >= Powers[digits])
            digits++;
        return digits;
    }

    public static uint[] FromUInt64(ulong value)
    {
        if (value == 0)
            return Zero;
        if (value < Base)
            return [(uint)value];
        ulong high = value / Base;
        uint low = (uint)(value - high * Base);
        if (high < Base)
            return [low, (uint)high];
        // Values from 10^18 up need three limbs: 18,446,744,073,709,551,615 becomes [709551615,
        // 446744073, 18].
        return [low, (uint)(high % Base), (uint)(high / Base)];
    }

    public static uint[] Add(uint[] a, uint[] b)
    {
        if (a.Length < b.Length)
            (a, b) = (b, a);
        // Allocates the extra limb only when a carry could leave the top one; the + 1 stands for a
        // carry from below. With unequal lengths that takes a top limb of Base − 1. At least one
        // operand must be non-zero, because a[^1] needs a limb.
        bool mayCarryOut = a.Length == b.Length ? a[^1] + b[^1] + 1 >= Base : a[^1] == Base - 1;
        var sum = new uint[mayCarryOut ? a.Length + 1 : a.Length];
        a.CopyTo(sum, 0);
        AddInPlace(sum, b);
        return Trim(sum);
    }

    /// <summary>a − b for a ≥ b.</summary>
    public static uint[] Subtract(uint[] a, uint[] b)
    {
        // Works on a copy, as a may be shared with other values.
        var difference = (uint[])a.Clone();
        SubtractInPlace(difference, b);
        return Trim(difference);
    }

    /// <summary>target += addend; the carry must stay within target.</summary>
    public static void AddInPlace(Span<uint> target, ReadOnlySpan<uint> addend)
    {
        uint carry = 0;
        int i = 0;
        for (; i < addend.Length; i++)
        {
            // At most 1,999,999,999, so the sum fits a uint and the carry is 0 or 1.
            uint sum = target[i] + addend[i] + carry;
            carry = sum >= Base ? 1u : 0u;
            target[i] = sum - carry * Base;
        }
        for (; carry != 0; i++)
        {
            uint sum = target[i] + 1;
            carry = sum == Base ? 1u : 0u;
            target[i] = sum - carry * Base;
        }
    }

    /// <summary>target −= subtrahend; target must not be smaller than subtrahend.</summary>
    public static void SubtractInPlace(Span<uint> target, ReadOnlySpan<uint> subtrahend)
    {
        // Skipping high zeros lets the subtrahend be a padded buffer, even one longer than target.
        int length = subtrahend.Length;
        while (length > 0 && subtrahend[length - 1] == 0)
            length--;
        uint borrow = 0;
        int i = 0;
        for (; i < length; i++)
        {
            long difference = (long)target[i] - subtrahend[i] - borrow;
            borrow = difference < 0 ? 1u : 0u;
            target[i] = (uint)(difference + borrow * Base);
        }
        // The borrow turns zero limbs into Base − 1 until a non-zero limb pays for it: [0, 0, 1] −
        // [1] gives [999999999, 999999999, 0]. Without a larger limb to borrow from, the loop
        // would run off the end.
        for (; borrow != 0; i++)
        {
            if (target[i] != 0)
            {
                target[i]--;
                borrow = 0;
            }
            else
            {
                target[i] = Base - 1;
            }
        }
    }

    /// <summary>a × 10^exponent.</summary>
    public static uint[] MultiplyByPow10(uint[] a, long exponent)
    {
        if (a.Length == 0 || exponent == 0)
            return a;
        // Whole groups of nine digits become zero limbs and the rest a small factor: [5] × 10^11
        // shifts by one limb and multiplies by 100, giving [0, 500].
        int limbShift = checked((int)(exponent / DigitsPerLimb));
        uint factor = Powers[(int)(exponent % DigitsPerLimb)];
        var product = new uint[checked(a.Length + limbShift + 1)];
        ulong carry = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ulong value = (ulong)a[i] * factor + carry;
            carry = value / Base;
            product[limbShift + i] = (uint)(value - carry * Base);
        }
        product[^1] = (uint)carry;
        return Trim(product);
    }

    /// <summary>a ÷ 10^exponent, truncated.</summary>
    public static uint[] DivideByPow10(uint[] a, long exponent)
    {
        // Stays a long until compared with the length, so a huge exponent returns zero before the
        // cast to int.
        long limbShift = exponent / DigitsPerLimb;
        if (limbShift >= a.Length)
            return Zero;
        uint[] shifted = a[(int)limbShift..];
        return DivideSmall(shifted, Powers[(int)(exponent % DigitsPerLimb)], out _);
    }

    /// <summary>The number of trailing decimal zeros of a non-zero magnitude, at most <paramref name="limit"/>.</summary>
    public static long TrailingZeros(uint[] a, long limit)
    {
        // Whole zero limbs count nine at a time and can overshoot the limit, hence the final Min:
        // [0, 500] gives 11 with limit 20, but 5 with limit 5.
        long zeros = 0;
        int i = 0;
        while (i < a.Length - 1 && a[i] == 0 && zeros < limit)
        {
            zeros += DigitsPerLimb;
            i++;
        }
        uint limb = a[i];
        while (limb % 10 == 0 && zeros < limit)
        {
            limb /= 10;
            zeros++;
        }
        return Math.Min(zeros, limit);
    }

    /// <summary>product = a × factor; product is a.Length + 1 limbs long.</summary>
    public static void MultiplySmall(ReadOnlySpan<uint> a, uint factor, Span<uint> product)
    {
        // The carry stays below factor, so with a factor below Base the last limb is a valid one
        // too.
        ulong carry = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ulong value = (ulong)a[i] * factor + carry;
            carry = value / Base;
            product[i] = (uint)(value - carry * Base);
        }
        product[a.Length] = (uint)carry;
    }

    public static uint[] DivideSmall(ReadOnlySpan<uint> a, uint divisor, out uint remainder)
    {
        var quotient = new uint[a.Length];
        ulong rest = 0;
        for (int i = a.Length - 1; i >= 0; i--)
        {
            // Since rest is below divisor, value is below divisor × Base, so each digit is a valid
            // limb. For [0, 7] ÷ 2, the 7 gives 3 rest 1, then 1,000,000,000 gives 500,000,000.
            ulong value = rest * Base + a[i];
            ulong digit = value / divisor;
            quotient[i] = (uint)digit;
            rest = value - digit * divisor;
        }
        remainder = (uint)rest;
        return Trim(quotient);
    }

    /// <summary>The array without its high zero limbs (the same array when it has none).</summary>
    public static uint[] Trim(uint[] a)
    {
        int length = a.Length;
        while (length > 0 && a[length - 1] == 0)
            length--;
        return length == a.Length ? a : length == 0 ? Zero : a[..length];
    }
}
