namespace Host;

/// <summary>The scripts' bit operation.</summary>
public static class BitWaper
{
    public static int xor(int a, int b) => a ^ b;
}
