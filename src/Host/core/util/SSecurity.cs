using System.Buffers.Binary;

namespace Core.Util;

/// <summary>
/// XXTEA (corrected block TEA) over 32-bit words, applied in place to byte arrays. Whole little-endian
/// words are enciphered; the 1 to 3 bytes after the last whole word stay in clear, and nothing is added.
/// </summary>
public static class SSecurity
{
    const uint Delta = 0x9E3779B9;
    const int MinimumLength = 8;

    /// <summary>Encrypts the first <paramref name="n"/> words of <paramref name="v"/> when n &gt; 1, decrypts the first −n when n &lt; −1.</summary>
    public static void btea(uint[] v, int n, uint[] key)
    {
        ArgumentNullException.ThrowIfNull(v);
        CheckKey(key);
        if (n > 1)
            Encrypt(v.AsSpan(0, n), key);
        else if (n < -1)
            Decrypt(v.AsSpan(0, -n), key);
    }

    /// <summary>⌊length/4⌋ words packed little-endian; trailing bytes are not represented.</summary>
    public static uint[] ToUIntArray(byte[] inData)
    {
        var words = new uint[inData.Length / 4];
        for (var i = 0; i < words.Length; i++)
            words[i] = BinaryPrimitives.ReadUInt32LittleEndian(inData.AsSpan(i * 4));
        return words;
    }

    public static bool xxteaEncode(byte[]? inData, uint[] key) => Transform(inData, key, encrypt: true);

    public static bool xxteaDecode(byte[]? inData, uint[] key) => Transform(inData, key, encrypt: false);

    static bool Transform(byte[]? data, uint[] key, bool encrypt)
    {
        if (data is null || data.Length < MinimumLength)
            return true;

        var words = ToUIntArray(data);
        btea(words, encrypt ? words.Length : -words.Length, key);
        for (var i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(i * 4), words[i]);
        return true;
    }

    static void CheckKey(uint[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 4)
            throw new ArgumentException("An XXTEA key has 4 words.", nameof(key));
    }

    static uint Mx(uint sum, uint y, uint z, int p, uint e, uint[] key) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ (int)e] ^ z));

    static void Encrypt(Span<uint> v, uint[] key)
    {
        var n = v.Length;
        var rounds = 6 + 52 / n;
        uint sum = 0, z = v[n - 1], y;
        while (rounds-- > 0)
        {
            sum += Delta;
            var e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, key);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, key);
        }
    }

    static void Decrypt(Span<uint> v, uint[] key)
    {
        var n = v.Length;
        var rounds = 6 + 52 / n;
        uint sum = (uint)rounds * Delta, y = v[0], z;
        while (rounds-- > 0)
        {
            var e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, key);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, p, e, key);
            sum -= Delta;
        }
    }
}
