using Engine.Assets;

namespace Core.Resource;

/// <summary>
/// A bundle the bundle manager has loaded: the number of requests it has served, and how many loaded
/// bundles need it, which keep it loaded while they are.
/// </summary>
public sealed class AssetBundleInfo(AssetBundle assetBundle)
{
    public AssetBundle m_AssetBundle = assetBundle;

    public int m_ReferencedCount;

    /// <summary>How many loaded bundles hold this one as a dependency.</summary>
    public int m_DependentCount;

    /// <summary>The dependencies this bundle holds until it is unloaded; null until it has taken them, once they were all loaded.</summary>
    public string[]? m_HeldDependencies;
}
