namespace Engine.Assets;

/// <summary>A PNG (or JPEG, BMP, TGA) image as a <see cref="Texture2D"/>; the setting "filterMode" may be "Point" or "Bilinear".</summary>
sealed class TextureReader : AssetReader
{
    public override string Kind => "texture";

    public override object Read(AssetReadContext context)
    {
        try
        {
            var texture = Texture2D.FromImageBytes(context.Data.ToArray());
            texture.Name = context.AssetName;
            if (context.Setting("filterMode") is { } filter)
            {
                texture.FilterMode = Enum.TryParse<FilterMode>(filter, ignoreCase: false, out var mode) && Enum.IsDefined(mode)
                    ? mode
                    : throw context.Error("filterMode", $"expected one of {string.Join(", ", Enum.GetNames<FilterMode>())}, found \"{filter}\"");
            }
            return texture;
        }
        catch (InvalidDataException e)
        {
            throw context.Error("", e.Message);
        }
    }
}
