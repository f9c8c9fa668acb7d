/*
 * Reads a manifest asset's text through AssetBundleManifest.FromJson, turning the FormatException
 * that bad text raises into the load error that callers of Read expect.
 */
namespace Engine.Assets;

/// <summary>The <see cref="AssetBundleManifest"/> of a manifest bundle.</summary>
sealed class ManifestReader : AssetReader
{
    public const string KindName = "manifest";

    public override string Kind => KindName;

    public override object Read(AssetReadContext context)
    {
        try
        {
            return AssetBundleManifest.FromJson(context.TextData.Span);
        }
        catch (FormatException e)
        {
            throw context.Error("", e.Message);
        }
    }
}
