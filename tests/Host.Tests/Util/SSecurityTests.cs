/*
 * Tests the XXTEA routines of SSecurity against published vectors and against a Python version of
 * the same algorithm. Data is changed in place, so the tests keep a copy or the hex text for
 * comparison. Bytes are read as 32-bit words with the lowest byte first, the key has four such
 * words, and bytes after the last whole word are left as they are. The reference comparison needs
 * a Python interpreter.
 */
using System.Text;
using Core.Util;
using Host.Tests.Support;

namespace Host.Tests.Util;

public class SSecurityTests
{
    // The published btea routine, written out independently as the reference.
    const string ReferenceBtea = """
        import sys
        M = 0xFFFFFFFF
        def btea(v, n, k):
            D = 0x9E3779B9
            if n > 1:
                rounds, s, z = 6 + 52 // n, 0, v[n - 1]
                for _ in range(rounds):
                    s = (s + D) & M; e = (s >> 2) & 3
                    for p in range(n):
                        y = v[(p + 1) % n]
                        mx = ((((z >> 5) ^ (y << 2) & M) + ((y >> 3) ^ (z << 4) & M)) ^ ((s ^ y) + (k[(p & 3) ^ e] ^ z))) & M
                        v[p] = z = (v[p] + mx) & M
            elif n < -1:
                n = -n
                rounds = 6 + 52 // n; s = (rounds * D) & M; y = v[0]
                for _ in range(rounds):
                    e = (s >> 2) & 3
                    for p in range(n - 1, -1, -1):
                        z = v[p - 1]
                        mx = ((((z >> 5) ^ (y << 2) & M) + ((y >> 3) ^ (z << 4) & M)) ^ ((s ^ y) + (k[(p & 3) ^ e] ^ z))) & M
                        v[p] = y = (v[p] - mx) & M
                    s = (s - D) & M
        mode, key, data = sys.argv[1], bytes.fromhex(sys.argv[2]), bytearray(sys.stdin.buffer.read())
        k = [int.from_bytes(key[i:i + 4], 'little') for i in range(0, 16, 4)]
        w = [int.from_bytes(data[i:i + 4], 'little') for i in range(0, len(data) // 4 * 4, 4)]
        btea(w, len(w) if mode == 'e' else -len(w), k)
        for i, x in enumerate(w): data[4 * i:4 * i + 4] = x.to_bytes(4, 'little')
        sys.stdout.buffer.write(data)
        """;

    static readonly uint[] Key = [0x01234567, 0x89ABCDEF, 0xFEDCBA98, 0x76543210];

    /// <summary>
    /// Turns 16 key bytes into four words with the tested class's own conversion, so the vectors
    /// also check its byte order.
    /// </summary>
    static uint[] KeyOf(string hex) => SSecurity.ToUIntArray(Convert.FromHexString(hex));

    // Published vectors (key, plaintext, ciphertext as bytes with little-endian words).
    [Theory]
    [InlineData("00000000000000000000000000000000", "0000000000000000", "ab043705808c5d57")]
    [InlineData("0102040810204080fffefcf8f0e0c080", "0000000000000000", "d1e78be2c746728a")]
    [InlineData("9e3779b99b9773e9b979379e6b695156", "ffffffffffffffff", "67ed0ea8e8973fc5")]
    [InlineData("0102040810204080fffefcf8f0e0c080", "fffefcf8f0e0c080", "8c3707c01c7fccc4")]
    public void EncryptionMatchesThePublishedVectorsAndDecryptionUndoesIt(string key, string plain, string cipher)
    {
        var data = Convert.FromHexString(plain);

        // The result replaces the plaintext in the same array, which is why that array is compared
        // next and then handed to the decoder.
        Assert.True(SSecurity.xxteaEncode(data, KeyOf(key)));
        Assert.Equal(cipher, Convert.ToHexStringLower(data));

        Assert.True(SSecurity.xxteaDecode(data, KeyOf(key)));
        Assert.Equal(plain, Convert.ToHexStringLower(data));
    }

    /// <summary>
    /// 8 bytes are the smallest block, two words, and take 6 + 52 / 2 = 32 rounds; 4096 bytes are
    /// 1024 words and take only 6. 10 bytes leave a tail of two.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(4096)]
    public void RoundTripsInPlaceAndAgreesWithReference(int length)
    {
        var original = new byte[length];
        new System.Random(length).NextBytes(original);
        var data = (byte[])original.Clone();

        Assert.True(SSecurity.xxteaEncode(data, Key));

        // Python reads the key as little-endian words, so each word is written out byte by byte;
        // 0x01234567 becomes 67452301.
        var keyHex = Convert.ToHexString(Key.SelectMany(BitConverter.GetBytes).ToArray());
        Assert.Equal(ExternalTool.Python(ReferenceBtea, original, "e", keyHex), data);
        Assert.NotEqual(original[..8], data[..8]);
        // For length 10 the slice starts at 8 and holds the two tail bytes. For the other lengths
        // it is empty.
        Assert.Equal(original[(length / 4 * 4)..], data[(length / 4 * 4)..]);

        Assert.True(SSecurity.xxteaDecode(data, Key));
        Assert.Equal(original, data);
    }

    /// <summary>
    /// Fewer than 8 bytes hold no pair of words to mix, so nothing is changed. The call still
    /// returns true, as it does for null, so true alone does not mean that data was transformed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void ShortArraysStayUnchanged(int length)
    {
        var data = Encoding.ASCII.GetBytes("abcdefg"[..length]);
        var copy = (byte[])data.Clone();

        Assert.True(SSecurity.xxteaEncode(data, Key));
        Assert.Equal(copy, data);
        Assert.True(SSecurity.xxteaDecode(null, Key));
    }

    /// <summary>
    /// The sign of the count selects the direction, positive to encrypt and negative to decrypt,
    /// and its size is the number of words. Work starts only at two words.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-1)]
    public void BteaLeavesWordsAloneForCountsBetweenMinusOneAndOne(int n)
    {
        uint[] words = [1, 2, 3];
        SSecurity.btea(words, n, Key);
        Assert.Equal([1u, 2, 3], words);
    }

    /// <summary>
    /// The data is long enough to be encrypted here, so it is the three-word key that causes the
    /// exception.
    /// </summary>
    [Fact]
    public void ShortKeyIsRefused() =>
        Assert.Throws<ArgumentException>(() => SSecurity.xxteaEncode(new byte[8], [1, 2, 3]));
}
