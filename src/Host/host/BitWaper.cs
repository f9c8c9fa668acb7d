namespace Host;

/// <summary>The scripts' bit operation.</summary>
public static class BitWaper
{
    /// <summary>
    /// Exclusive or of two 32-bit operands, each given signed or unsigned (from −2³¹ to 2³² − 1). The
    /// result is signed when an operand is negative, unsigned otherwise, so it reads as its operands do.
    /// </summary>
    public static long xor(long a, long b)
    {
        uint bits = Bits(a, nameof(a)) ^ Bits(b, nameof(b));
        return a < 0 || b < 0 ? (int)bits : bits;
    }

    static uint Bits(long operand, string name) =>
        operand is >= int.MinValue and <= uint.MaxValue
            ? unchecked((uint)operand)
            : throw new ArgumentOutOfRangeException(name, $"{operand} is not a 32-bit operand (from -2147483648 to 4294967295)");
}
