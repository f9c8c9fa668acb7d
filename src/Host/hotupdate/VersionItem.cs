using System.Text.Json.Serialization;

namespace HotUpdate;

/// <summary>One content file of a version list: path, MD5 (lower-case hexadecimal) and size.</summary>
public sealed class VersionItem
{
    [JsonPropertyOrder(0)]
    public string n { get; set; } = "";

    [JsonPropertyOrder(1)]
    public string m { get; set; } = "";

    [JsonPropertyOrder(2)]
    public int s { get; set; }

    /// <summary>Where the downloaded file is kept: the path with every occurrence of the digest removed.</summary>
    public string SavedName() => m.Length > 0 ? n.Replace(m, "", StringComparison.Ordinal) : n;

    /// <summary>True when <paramref name="digest"/>, in lower-case hexadecimal, is exactly <see cref="m"/>.</summary>
    public bool IsDigestOf(ReadOnlySpan<byte> digest)
    {
        if (m.Length != 2 * digest.Length)
            return false;
        Span<char> hex = stackalloc char[m.Length];
        return Convert.TryToHexStringLower(digest, hex, out _) && m.AsSpan().SequenceEqual(hex);
    }
}
