namespace Tools.Content.Bundles;

/// <summary>
/// Which asset kind a source file of a bundle folder becomes, by the end of its name; the asset is named
/// by the file's path in the folder without that ending. Adding a kind is one line here.
/// </summary>
static class SourceKinds
{
    public const string Atlas = ".atlas.json";

    static readonly (string Suffix, string Kind)[] s_kinds =
    [
        (".prefab.json", "prefab"),
        (".scene.json", "scene"),
        (".mat.json", "material"),
        (".shader.json", "shader"),
        (".png", "texture"),
        (".glb", "model"),
        (".wav", "audioclip"),
        (".ogg", "audioclip"),
        (".glsl", "text"),
        (".txt", "text"),
        (".json", "text"),
        (".bytes", "text"),
    ];

    /// <summary>The kind and asset name of <paramref name="relative"/>; null when no kind takes the file.</summary>
    public static (string Kind, string Name)? Of(string relative)
    {
        foreach (var (suffix, kind) in s_kinds)
        {
            if (relative.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && relative.Length > suffix.Length)
                return (kind, relative[..^suffix.Length]);
        }
        return null;
    }
}
