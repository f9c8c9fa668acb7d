using System.Numerics;

namespace Engine.Assets;

/// <summary>
/// A sprite: a region of a texture asset, so that an atlas holds several, as
/// <c>{"texture": "icons", "rect": [x, y, width, height], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}</c>
/// with the region in pixels from the texture's lower-left corner.
/// </summary>
sealed class SpriteReader : AssetReader
{
    public override string Kind => "sprite";

    public override object Read(AssetReadContext context)
    {
        using var document = context.ReadJson();
        var root = JsonFields.Object(context, document.RootElement, "");
        JsonFields.OnlyKnown(context, root, "", "texture", "rect", "pivot", "pixelsPerUnit");
        var texture = context.LoadReference<Texture2D>(JsonFields.String(context, JsonFields.Required(context, root, "texture", ""), "texture"), "texture");
        var r = JsonFields.Numbers(context, JsonFields.Required(context, root, "rect", ""), "rect", 4);
        var pivot = JsonFields.Optional(root, "pivot") is { } p ? JsonFields.Vector2(context, p, "pivot") : new Vector2(0.5f, 0.5f);
        float pixelsPerUnit = JsonFields.Optional(root, "pixelsPerUnit") is { } ppu ? JsonFields.Number(context, ppu, "pixelsPerUnit") : 100f;
        try
        {
            var sprite = Sprite.Create(texture, new Rect(r[0], r[1], r[2], r[3]), pivot, pixelsPerUnit);
            sprite.Name = context.AssetName;
            return sprite;
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw context.Error(e.ParamName == "rect" ? "rect" : "pixelsPerUnit", e.Message);
        }
    }
}
