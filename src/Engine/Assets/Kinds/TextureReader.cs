namespace Engine.Assets;

/// <summary>A PNG (or JPEG, BMP, TGA) image as a <see cref="Texture2D"/>.</summary>
sealed class TextureReader : AssetReader
{
    public override string Kind => "texture";

    public override object Read(AssetReadContext context)
    {
        try
        {
            var texture = Texture2D.FromImageBytes(context.Data.ToArray());
            texture.Name = context.AssetName;
            return texture;
        }
        catch (InvalidDataException e)
        {
            throw context.Error("", e.Message);
        }
    }
}
