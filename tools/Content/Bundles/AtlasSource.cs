using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tools.Content.Bundles;

/// <summary>
/// An atlas source "name.atlas.json": the sprites cut from one texture of the bundle, as
/// <c>{"texture": "icons", "pixelsPerUnit": 100, "sprites": {"coin": {"rect": [x, y, w, h], "pivot": [0.5, 0.5]}}}</c>,
/// regions in pixels from the texture's lower-left corner. Each sprite becomes a sprite asset.
/// </summary>
sealed record AtlasSource(string Texture, float? PixelsPerUnit, Dictionary<string, AtlasSprite> Sprites)
{
    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <exception cref="InvalidDataException">The file is not an atlas.</exception>
    public static AtlasSource Read(string path)
    {
        try
        {
            // From a stream, which skips a byte-order mark.
            using var file = File.OpenRead(path);
            return JsonSerializer.Deserialize<AtlasSource>(file, s_json) ?? throw new InvalidDataException($"{path} is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not a valid atlas: {e.Message}", e);
        }
    }

    /// <summary>The entry of one sprite asset, which the engine's sprite reader takes.</summary>
    public byte[] SpriteEntry(AtlasSprite sprite) =>
        JsonSerializer.SerializeToUtf8Bytes(new SpriteEntryJson(Texture, sprite.Rect, sprite.Pivot, PixelsPerUnit), s_json);

    sealed record SpriteEntryJson(string Texture, float[] Rect, float[]? Pivot, float? PixelsPerUnit);
}

sealed record AtlasSprite(float[] Rect, float[]? Pivot);
