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
}
