namespace Engine.Assets;

/// <summary>Loads one asset of a bundle in the next frame.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    readonly AssetBundle _bundle;
    readonly string _name;

    internal AssetBundleRequest(AssetBundle bundle, string name)
    {
        _bundle = bundle;
        _name = name;
        World.Current.Run(this);
    }

    /// <summary>The asset; null until done, and when the bundle has no such asset or it could not be read.</summary>
    public object? Asset { get; private set; }

    protected internal override void Advance()
    {
        Asset = _bundle.LoadAsset(_name);
        Complete();
    }
}
