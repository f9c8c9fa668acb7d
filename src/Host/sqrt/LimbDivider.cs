using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sqrt;

/// <summary>Truncating division of base-10^9 magnitudes (long division with estimated quotient limbs).</summary>
internal static class LimbDivider
{
    private const int StackLimbs = 256;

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
        return LongDivision(a, b, out remainder);
    }

    private static uint[] LongDivision(uint[] a, uint[] b, out uint[] remainder)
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
    private static bool SubtractMultiple(Span<uint> window, ReadOnlySpan<uint> v, ulong factor)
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
    private static void AddBack(Span<uint> window, ReadOnlySpan<uint> v)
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
