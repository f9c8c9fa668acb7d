using System.Security.Cryptography;
using System.Text;
using LuaBinding.Loading;

namespace HotUpdate;

/// <summary>
/// The content key's signature of a published version list, in a file beside it: the list's name plus
/// <see cref="Suffix"/>, holding the base64 text of an RSA signature (PKCS #1 v1.5, SHA-256) of the
/// list's text as served. The list names every file with its MD5, so a signed list covers them all.
/// The list file itself is unchanged, so hosts that do not check keep reading it as before.
/// </summary>
public static class VersionListSignature
{
    public const string Suffix = ".sig";

    /// <summary>Most characters of a signature file read.</summary>
    public const int MaxTextLength = 1024;

    public static string Sign(string listText, RSA privateKey) =>
        Convert.ToBase64String(privateKey.SignData(Encoding.UTF8.GetBytes(listText), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));

    /// <summary>True when <paramref name="signatureText"/> is the signature of <paramref name="listText"/> by the key whose public half is <paramref name="publicKeyBase64"/>.</summary>
    public static bool Verify(string listText, string signatureText, string publicKeyBase64)
    {
        try
        {
            using var key = ModuleSignature.ImportPublicKey(publicKeyBase64);
            byte[] signature = Convert.FromBase64String(signatureText.Trim());
            return key.VerifyData(Encoding.UTF8.GetBytes(listText), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }
}
