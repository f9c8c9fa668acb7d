namespace Engine.Assets;

/// <summary>Turns the entry of one kind of asset into the object that scripts and components use.</summary>
public abstract class AssetReader
{
    /// <summary>The kind as bundle.json names it, such as "texture".</summary>
    public abstract string Kind { get; }

    /// <summary>Reads the asset; failures are <see cref="AssetLoadException"/>s made with <see cref="AssetReadContext.Error"/>.</summary>
    public abstract object Read(AssetReadContext context);
}
