namespace Engine.Assets;

/// <summary>An asset that cannot be read: names the bundle, the asset and the place inside it.</summary>
public sealed class AssetLoadException(string bundle, string asset, string path, string reason)
    : Exception(Describe(bundle, asset, path, reason))
{
    public string Bundle { get; } = bundle;

    public string Asset { get; } = asset;

    /// <summary>Where inside the asset, such as "Screen/Title.components[0].fontSize"; empty for the whole asset.</summary>
    public string PathInAsset { get; } = path;

    public string Reason { get; } = reason;

    static string Describe(string bundle, string asset, string path, string reason) =>
        path.Length == 0
            ? $"bundle '{bundle}', asset '{asset}': {reason}"
            : $"bundle '{bundle}', asset '{asset}', at '{path}': {reason}";
}
