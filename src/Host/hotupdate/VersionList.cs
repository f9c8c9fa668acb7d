using System.Text.Json;

namespace HotUpdate;

/// <summary>Every content file of one content version; stored as compact JSON in byte text.</summary>
public sealed class VersionList
{
    static readonly JsonSerializerOptions s_json = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public List<VersionItem> version_list { get; set; } = [];

    /// <summary>The JSON form without white space, members in the order n, m, s.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>One entry's JSON form, as <see cref="ToJson()"/> writes it inside the list.</summary>
    public static string ToJson(VersionItem item) => JsonSerializer.Serialize(item, s_json);

    /// <summary>Reads a list; unknown members are ignored, missing ones keep their defaults, null entries are dropped.</summary>
    /// <exception cref="JsonException">The text is not a JSON version list.</exception>
    public static VersionList FromJson(string json)
    {
        var list = JsonSerializer.Deserialize<VersionList>(json, s_json) ?? new VersionList();
        list.version_list = [.. (list.version_list ?? []).OfType<VersionItem>()];
        foreach (var item in list.version_list)
        {
            item.n ??= "";
            item.m ??= "";
        }
        return list;
    }
}
