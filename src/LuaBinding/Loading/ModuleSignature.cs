using System.Buffers.Binary;
using System.Security.Cryptography;

namespace LuaBinding.Loading;

/// <summary>
/// The signed module format: a 128-byte RSA signature (PKCS #1 v1.5, SHA-1, most significant
/// byte first) of the rest of the file, followed by the Lua chunk. Public keys travel as the
/// base64 text of a 148-byte CryptoAPI PUBLICKEYBLOB for a 1024-bit RSA key.
/// </summary>
public static class ModuleSignature
{
    /// <summary>Length of the signature that starts every signed module.</summary>
    public const int SignatureLength = 128;

    const int PublicKeyBlobLength = 148;
    const byte PublicKeyBlobType = 6;
    const byte BlobVersion = 2;
    const int CalgRsaKeyExchange = 0xA400;
    const int CalgRsaSign = 0x2400;
    const int Rsa1Magic = 0x31415352; // "RSA1"
    const int KeyBits = 1024;
    const int ModulusLength = KeyBits / 8;

    /// <summary>Prepends the signature of <paramref name="chunk"/> made with <paramref name="privateKey"/>.</summary>
    public static byte[] Sign(ReadOnlySpan<byte> chunk, RSA privateKey)
    {
        var file = new byte[SignatureLength + chunk.Length];
        chunk.CopyTo(file.AsSpan(SignatureLength));
        int written = privateKey.SignData(chunk, file.AsSpan(0, SignatureLength), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        if (written != SignatureLength)
            throw new ArgumentException($"A {KeyBits}-bit RSA key is required.", nameof(privateKey));
        return file;
    }

    /// <summary>A Lua source without the UTF-8 byte-order mark an editor may have put first: Lua reads no mark in a chunk.</summary>
    public static byte[] WithoutByteOrderMark(byte[] source) =>
        source.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? source[3..] : source;

    /// <summary>True when the first 128 bytes of <paramref name="file"/> sign the rest with <paramref name="publicKey"/>.</summary>
    public static bool Verify(ReadOnlySpan<byte> file, RSA publicKey)
    {
        if (file.Length < SignatureLength)
            return false;
        try
        {
            return publicKey.VerifyData(file[SignatureLength..], file[..SignatureLength], HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Exports the public half of a 1024-bit RSA key as a PUBLICKEYBLOB.</summary>
    static byte[] ExportPublicKeyBlob(RSA key)
    {
        var p = key.ExportParameters(includePrivateParameters: false);
        if (p.Modulus is not { Length: ModulusLength } modulus || p.Exponent is not { Length: > 0 and <= 4 } exponent)
            throw new ArgumentException($"A {KeyBits}-bit RSA key is required.", nameof(key));

        var blob = new byte[PublicKeyBlobLength];
        blob[0] = PublicKeyBlobType;
        blob[1] = BlobVersion;
        BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(4), CalgRsaKeyExchange);
        BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(8), Rsa1Magic);
        BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(12), KeyBits);
        uint e = 0;
        foreach (byte b in exponent)
            e = (e << 8) | b;
        BinaryPrimitives.WriteUInt32LittleEndian(blob.AsSpan(16), e);
        modulus.CopyTo(blob.AsSpan(20));
        blob.AsSpan(20).Reverse();
        return blob;
    }

    /// <summary>Exports the public half of a 1024-bit RSA key as the base64 text of its PUBLICKEYBLOB.</summary>
    public static string ExportPublicKeyBase64(RSA key) => Convert.ToBase64String(ExportPublicKeyBlob(key));

    /// <summary>Reads a public key from the base64 text of a PUBLICKEYBLOB.</summary>
    /// <exception cref="FormatException">The text is not base64 or not a 1024-bit RSA public-key blob.</exception>
    public static RSA ImportPublicKey(string base64) => ImportPublicKeyBlob(Convert.FromBase64String(base64));

    /// <summary>Reads a public key from a PUBLICKEYBLOB.</summary>
    /// <exception cref="FormatException">The bytes are not a 1024-bit RSA public-key blob.</exception>
    static RSA ImportPublicKeyBlob(ReadOnlySpan<byte> blob)
    {
        if (blob.Length != PublicKeyBlobLength
            || blob[0] != PublicKeyBlobType
            || blob[1] != BlobVersion
            || BinaryPrimitives.ReadInt32LittleEndian(blob[4..]) is not (CalgRsaKeyExchange or CalgRsaSign)
            || BinaryPrimitives.ReadInt32LittleEndian(blob[8..]) != Rsa1Magic
            || BinaryPrimitives.ReadInt32LittleEndian(blob[12..]) != KeyBits
            || BinaryPrimitives.ReadUInt32LittleEndian(blob[16..]) == 0)
            throw new FormatException($"Not a {PublicKeyBlobLength}-byte PUBLICKEYBLOB of a {KeyBits}-bit RSA public key.");

        // The blob is CryptoAPI's own format; on Windows this key lives in CryptoAPI, which Wine implements more fully than CNG.
        var key = new RSACryptoServiceProvider();
        key.ImportCspBlob(blob.ToArray());
        return key;
    }
}
