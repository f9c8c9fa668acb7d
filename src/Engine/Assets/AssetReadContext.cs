using System.Text;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>What a reader gets for one asset: its entry's bytes and a way to load the assets it refers to.</summary>
public sealed class AssetReadContext
{
    readonly AssetBundle _bundle;

    internal AssetReadContext(AssetBundle bundle, BundleAssetEntry asset, byte[] data)
    {
        _bundle = bundle;
        Asset = asset;
        Data = data;
    }

    public string BundleName => _bundle.Name;

    public BundleAssetEntry Asset { get; }

    public string AssetName => Asset.Name;

    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>The import setting <paramref name="name"/> of the asset, or null when it has none.</summary>
    public string? Setting(string name) => Asset.Settings?.GetValueOrDefault(name);

    /// <summary>The entry's bytes without a UTF-8 byte-order mark, for the kinds that are text.</summary>
    public ReadOnlyMemory<byte> TextData => Data.Span.StartsWith(Encoding.UTF8.Preamble) ? Data[3..] : Data;

    /// <summary>The entry as UTF-8 text, without a byte-order mark.</summary>
    public string ReadText() => Encoding.UTF8.GetString(TextData.Span);

    /// <summary>The entry as a JSON document, a byte-order mark skipped; comments and trailing commas are allowed.</summary>
    public JsonDocument ReadJson()
    {
        try
        {
            return JsonDocument.Parse(TextData, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw Error("", $"not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// The asset named <paramref name="name"/> in this bundle or, failing that, in the loaded bundles it
    /// depends on, as a <paramref name="type"/>.
    /// </summary>
    /// <exception cref="AssetLoadException">No such asset is reachable, it failed to load, or it is of another type.</exception>
    public object LoadReference(string name, Type type, string path)
    {
        var found = _bundle.LoadReference(name, path)
            ?? throw Error(path, $"no asset named '{name}' in this bundle or the loaded bundles it depends on");
        if (!type.IsInstanceOfType(found))
            throw Error(path, $"asset '{name}' is a {found.GetType().Name}, not a {type.Name}");
        return found;
    }

    public T LoadReference<T>(string name, string path) where T : class => (T)LoadReference(name, typeof(T), path);

    public AssetLoadException Error(string path, string reason) => new(BundleName, AssetName, path, reason);
}
