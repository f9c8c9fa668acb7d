namespace Sqrt;

/// <summary>Truncating division of base-10^9 magnitudes (long division with estimated quotient limbs).</summary>
internal static class LimbDivider
{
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

        // Scale both so that the divisor's top limb is at least half the base; this keeps each
        // estimated quotient limb at most two above the true one.
        uint scale = (uint)(B / (b[^1] + 1UL));
        uint[] v = scale == 1 ? b : Limbs.MultiplySmall(b, scale)[..n];
        uint[] u = Limbs.MultiplySmall(a, scale);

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

            if (estimate != 0 && SubtractMultiple(u.AsSpan(j, n + 1), v, estimate))
            {
                estimate--;
                AddBack(u.AsSpan(j, n + 1), v);
            }
            quotient[j] = (uint)estimate;
        }

        remainder = Limbs.DivideSmall(u.AsSpan(0, n), scale, out _);
        return Limbs.Trim(quotient);
    }

    /// <summary>window −= factor × v; true when the result went below zero (left as its base complement).</summary>
    private static bool SubtractMultiple(Span<uint> window, uint[] v, ulong factor)
    {
        ulong carry = 0;
        long borrow = 0;
        for (int i = 0; i < v.Length; i++)
        {
            ulong product = factor * v[i] + carry;
            carry = product / Limbs.Base;
            long difference = window[i] - (long)(product - carry * Limbs.Base) - borrow;
            borrow = difference < 0 ? 1 : 0;
            window[i] = (uint)(difference + borrow * Limbs.Base);
        }
        long top = window[v.Length] - (long)carry - borrow;
        bool negative = top < 0;
        window[v.Length] = (uint)(negative ? top + Limbs.Base : top);
        return negative;
    }

    private static void AddBack(Span<uint> window, uint[] v)
    {
        uint carry = 0;
        for (int i = 0; i < v.Length; i++)
        {
            uint sum = window[i] + v[i] + carry;
            carry = sum >= Limbs.Base ? 1u : 0u;
            window[i] = sum - carry * Limbs.Base;
        }
        uint topSum = window[v.Length] + carry;
        window[v.Length] = topSum >= Limbs.Base ? topSum - Limbs.Base : topSum;
    }
}
