/*
 * Get returns the GPU texture id for an engine texture, uploading its pixels again when the
 * version or filter mode differs from the cached entry. Dispose unloads what is still listed as
 * loaded.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Engine.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>GPU copies of engine textures, uploaded when first drawn and again when their pixels change.</summary>
sealed class TextureCache : IDisposable
{
    sealed record Entry(RaylibTexture Texture, int Version, FilterMode Filter);

    /// <summary>
    /// Weak keys let unused engine textures be collected; the list beside it still holds their GPU
    /// handles for Dispose.
    /// </summary>
    readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    readonly List<RaylibTexture> _loaded = [];

    public unsafe uint Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version && entry.Filter == texture.FilterMode)
            return entry.Texture.Id;
        if (entry is not null)
        {
            // The stale copy leaves the list as well, or Dispose would unload it a second time.
            UnloadTexture(entry.Texture);
            _loaded.Remove(entry.Texture);
        }
        RaylibTexture uploaded;
        // The pixels stay pinned until the upload has read them through the raw pointer.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = LoadTextureFromImage(image);
        }
        SetTextureFilter(uploaded, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _entries.AddOrUpdate(texture, new Entry(uploaded, texture.Version, texture.FilterMode));
        _loaded.Add(uploaded);
        return uploaded.Id;
    }

    public void Dispose()
    {
        foreach (var texture in _loaded)
            UnloadTexture(texture);
        _loaded.Clear();
        _entries.Clear();
    }
}
