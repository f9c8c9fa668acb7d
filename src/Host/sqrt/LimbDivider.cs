using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sqrt;

/// <summary>
/// Truncating division of base-10^9 magnitudes: long division with estimated quotient limbs for
/// short divisors, and above that the recursive division of Burnikel and Ziegler, which turns the
/// work into products (Karatsuba) of halves.
/// </summary>
static class LimbDivider
{
    const int StackLimbs = 256;

    // Divisors of at most this many limbs are divided by long division.
    const int RecursionThreshold = 48;

    /// <summary>The quotient of a ÷ b for b ≠ 0, with the remainder.</summary>
    public static uint[] DivRem(uint[] a, uint[] b, out uint[] remainder)
    {
        if (Limbs.Compare(a, b) < 0)
        {
            remainder = a;
            return Limbs.Zero;
        }
        if (b.Length == 1)
        {
            var quotient = Limbs.DivideSmall(a, b[0], out uint rest);
            remainder = Limbs.FromUInt64(rest);
            return quotient;
        }
        if (b.Length <= RecursionThreshold || a.Length - b.Length <= RecursionThreshold)
            return LongDivision(a, b, out remainder);
        return RecursiveDivision(a, b, out remainder);
    }

    /// <summary>
    /// Scales the divisor so that its top limb is at least half the base, then divides the dividend
    /// in pieces of the divisor's length, from the top, each piece with the remainder before it.
    /// </summary>
    static uint[] RecursiveDivision(uint[] a, uint[] b, out uint[] remainder)
    {
        uint scale = (uint)(Limbs.Base / (b[^1] + 1UL));
        uint[] divisor = Scale(b, scale);
        uint[] dividend = Scale(a, scale);
        int n = divisor.Length;
        int pieces = (dividend.Length + n - 1) / n;
        var quotient = new uint[pieces * n];
        uint[] rest = Limbs.Zero;
        for (int i = pieces - 1; i >= 0; i--)
        {
            uint[] part = Join(rest, Slice(dividend, i * n, n), n);
            uint[] q = DivideTwoByOne(part, divisor, n, out rest);
            q.CopyTo(quotient, i * n);
        }
        remainder = scale == 1 ? rest : Limbs.DivideSmall(rest, scale, out _);
        return Limbs.Trim(quotient);
    }

    /// <summary>a ÷ b where b has n limbs, its top one at least half the base, and a &lt; b × base^n.</summary>
    static uint[] DivideTwoByOne(uint[] a, uint[] b, int n, out uint[] remainder)
    {
        if (n <= RecursionThreshold)
            return DivRem(a, b, out remainder);
        bool odd = (n & 1) != 0;
        if (odd)
        {
            a = Shift(a, 1);
            b = Shift(b, 1);
            n++;
        }
        int half = n / 2;
        uint[] b1 = Slice(b, half, n - half);
        uint[] b2 = Slice(b, 0, half);
        uint[] q1 = DivideThreeByTwo(Slice(a, n, a.Length), Slice(a, half, half), b, b1, b2, half, out uint[] rest);
        uint[] q2 = DivideThreeByTwo(rest, Slice(a, 0, half), b, b1, b2, half, out remainder);
        if (odd)
            remainder = Slice(remainder, 1, remainder.Length);
        return Join(q1, q2, half);
    }

    /// <summary>(a12 × base^n + a3) ÷ b, where b = b1 × base^n + b2 and the quotient is below base^n.</summary>
    static uint[] DivideThreeByTwo(uint[] a12, uint[] a3, uint[] b, uint[] b1, uint[] b2, int n, out uint[] remainder)
    {
        uint[] q, r;
        if (Limbs.Compare(Slice(a12, n, a12.Length), b1) == 0)
        {
            // The quotient estimate would be base^n itself; base^n − 1 is at most two too large.
            q = new uint[n];
            q.AsSpan().Fill(Limbs.Base - 1);
            r = Limbs.Add(Slice(a12, 0, n), b1);
        }
        else
            q = DivideTwoByOne(a12, b1, n, out r);
        uint[] t = Join(r, a3, n);
        uint[] product = LimbMultiplier.Multiply(q, b2);
        while (Limbs.Compare(t, product) < 0)
        {
            q = Limbs.Subtract(q, One);
            t = Limbs.Add(t, b);
        }
        remainder = Limbs.Subtract(t, product);
        return q;
    }

    static readonly uint[] One = [1];

    static uint[] Scale(uint[] a, uint factor)
    {
        if (factor == 1)
            return a;
        var product = new uint[a.Length + 1];
        Limbs.MultiplySmall(a, factor, product);
        return Limbs.Trim(product);
    }

    /// <summary>Limbs [start, start + length) of a, trimmed; past the end they are zero.</summary>
    static uint[] Slice(uint[] a, int start, int length)
    {
        int end = Math.Min(a.Length, start + length);
        return start >= end ? Limbs.Zero : Limbs.Trim(a[start..end]);
    }

    /// <summary>a × base^limbs.</summary>
    static uint[] Shift(uint[] a, int limbs)
    {
        if (a.Length == 0)
            return a;
        var shifted = new uint[a.Length + limbs];
        a.CopyTo(shifted, limbs);
        return shifted;
    }

    /// <summary>high × base^n + low, for low &lt; base^n.</summary>
    static uint[] Join(uint[] high, uint[] low, int n)
    {
        if (high.Length == 0)
            return low;
        var joined = new uint[n + high.Length];
        low.CopyTo(joined, 0);
        high.CopyTo(joined, n);
        return joined;
    }

    static uint[] LongDivision(uint[] a, uint[] b, out uint[] remainder)
    {
        const ulong B = Limbs.Base;
        int n = b.Length;
        int m = a.Length - n;

        int workLength = a.Length + 1 + n + 1;
        uint[]? rented = null;
        Span<uint> work = workLength <= StackLimbs
            ? stackalloc uint[workLength]
            : (rented = ArrayPool<uint>.Shared.Rent(workLength)).AsSpan(0, workLength);

        // Scale both so that the divisor's top limb is at least half the base; this keeps each
        // estimated quotient limb at most two above the true one.
        uint scale = (uint)(B / (b[^1] + 1UL));
        Span<uint> u = work[..(a.Length + 1)];
        Span<uint> v = work.Slice(a.Length + 1, n + 1);
        Limbs.MultiplySmall(a, scale, u);
        Limbs.MultiplySmall(b, scale, v);
        v = v[..n];

        var quotient = new uint[m + 1];
        ulong vTop = v[n - 1], vNext = v[n - 2];
        for (int j = m; j >= 0; j--)
        {
            ulong numerator = u[j + n] * B + u[j + n - 1];
            ulong estimate = numerator / vTop;
            if (estimate >= B)
                estimate = B - 1;
            ulong rest = numerator - estimate * vTop;
            while (rest < B && estimate * vNext > rest * B + u[j + n - 2])
            {
                estimate--;
                rest += vTop;
            }

            if (estimate != 0 && SubtractMultiple(u.Slice(j, n + 1), v, estimate))
            {
                estimate--;
                AddBack(u.Slice(j, n + 1), v);
            }
            quotient[j] = (uint)estimate;
        }

        remainder = Limbs.DivideSmall(u[..n], scale, out _);
        if (rented is not null)
            ArrayPool<uint>.Shared.Return(rented);
        return Limbs.Trim(quotient);
    }

    /// <summary>window −= factor × v; true when the result went below zero (its top limb is then meaningless).</summary>
    static bool SubtractMultiple(Span<uint> window, ReadOnlySpan<uint> v, ulong factor)
    {
        const long B = Limbs.Base;
        ref uint target = ref MemoryMarshal.GetReference(window[..(v.Length + 1)]);
        ref uint divisor = ref MemoryMarshal.GetReference(v);
        // The high part of each product is split off on its own, so the only value carried from limb
        // to limb is a borrow of 0, 1 or 2.
        long previousHigh = 0;
        long borrow = 0;
        for (int i = 0; i < v.Length; i++)
        {
            ulong product = factor * Unsafe.Add(ref divisor, i);
            ulong high = product / Limbs.Base;
            long low = (long)(product - high * Limbs.Base);
            ref uint limb = ref Unsafe.Add(ref target, i);
            long difference = limb - low - previousHigh + borrow;
            borrow = (difference >> 63) + ((difference + B) >> 63);
            limb = (uint)(difference - borrow * B);
            previousHigh = (long)high;
        }
        ref uint top = ref Unsafe.Add(ref target, v.Length);
        long topDifference = top - previousHigh + borrow;
        top = (uint)Math.Max(topDifference, 0);
        return topDifference < 0;
    }

    /// <summary>Adds v back after a subtraction that went below zero; the result is below v, so its top limb is 0.</summary>
    static void AddBack(Span<uint> window, ReadOnlySpan<uint> v)
    {
        uint carry = 0;
        for (int i = 0; i < v.Length; i++)
        {
            uint sum = window[i] + v[i] + carry;
            carry = sum >= Limbs.Base ? 1u : 0u;
            window[i] = sum - carry * Limbs.Base;
        }
        window[v.Length] = 0;
    }
}
