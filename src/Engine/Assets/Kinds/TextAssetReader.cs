namespace Engine.Assets;

/// <summary>Any file kept as it is, as a <see cref="TextAsset"/>.</summary>
sealed class TextAssetReader : AssetReader
{
    public override string Kind => "text";

    public override object Read(AssetReadContext context) => new TextAsset(context.AssetName, context.Data.ToArray());
}
