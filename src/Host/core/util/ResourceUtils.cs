using System.Security.Cryptography;
using System.Text;

namespace Core.Resource;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits, the form of the version list.</summary>
public static class Utils
{
    public static string Md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>Digest of the bytes from the stream's position to its end; the stream is left at its end.</summary>
    public static string Md5(Stream sm) => Convert.ToHexStringLower(MD5.HashData(sm));

    /// <summary>Digest of <paramref name="bytes"/>.</summary>
    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
