using Engine.Assets;

namespace Core.Resource;

/// <summary>A bundle the bundle manager has loaded, with the number of requests it has served.</summary>
public sealed class AssetBundleInfo(AssetBundle assetBundle)
{
    public AssetBundle m_AssetBundle = assetBundle;

    public int m_ReferencedCount;
}
