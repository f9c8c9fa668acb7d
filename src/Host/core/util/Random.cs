namespace Core.Util;

/// <summary>A 48-bit linear congruential generator; the same seed gives the same sequence on every platform.</summary>
public sealed class Random
{
    const long multiplier = 0x5DEECE66DL;
    const long addend = 0xBL;
    const long mask = (1L << 48) - 1;

    static long seedUniquifierValue = 8682522807148012L;

    long seed;

    /// <summary>Starts from state 0, without scrambling.</summary>
    public Random()
    {
    }

    /// <summary>Starts from <paramref name="seed"/>, scrambled as <see cref="setSeed"/> does.</summary>
    public Random(long seed) => this.seed = initialScramble(seed);

    /// <summary>A different number on each call, for making seeds.</summary>
    public static long seedUniquifier()
    {
        while (true)
        {
            var current = Volatile.Read(ref seedUniquifierValue);
            var next = unchecked(current * 181783497276652981L);
            if (Interlocked.CompareExchange(ref seedUniquifierValue, next, current) == current)
                return next;
        }
    }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void setSeed(long seed) => this.seed = initialScramble(seed);

    /// <summary>The top <paramref name="bits"/> of the next 48-bit state, as a 32-bit value.</summary>
    public int next(int bits)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bits);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bits, 48);
        seed = unchecked(seed * multiplier + addend) & mask;
        return unchecked((int)rightMove(seed, 48 - bits));
    }

    /// <summary>The next value over the whole 32-bit range.</summary>
    public int nextInt() => next(32);

    /// <summary>A value in [0, n) for a positive bound; 0 for a bound of 0.</summary>
    public int nextInt(int n)
    {
        // Negative bounds near −2^31 would never leave the rejection loop below.
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if ((n & -n) == n)
            return (int)((n * (long)next(31)) >> 31);

        int bits, val;
        do
        {
            bits = next(31);
            val = bits % n;
        }
        while (unchecked(bits - val + (n - 1)) < 0);
        return val;
    }

    /// <summary>The next value over the whole 64-bit range.</summary>
    public long nextLong() => ((long)next(32) << 32) + next(32);

    /// <summary>The next true or false, each as likely.</summary>
    public bool nextBoolean() => next(1) != 0;

    /// <summary>The next value in [0, 1) with 24 bits.</summary>
    public float nextFloat() => next(24) / (float)(1 << 24);

    /// <summary>The next value in [0, 1) with 53 bits.</summary>
    public double nextDouble() => (((long)next(26) << 27) + next(27)) * (1.0 / (1L << 53));

    static long initialScramble(long seed) => (seed ^ multiplier) & mask;

    static long rightMove(long value, int pos) => (long)((ulong)value >> pos);
}
