namespace Engine;

/// <summary>
/// Temporary render targets: a returned target serves the next request with the same size, depth and
/// format. They clamp at their edges, so filtering at a border never reads the opposite one. Targets
/// left unused for <see cref="IdleFrames"/> frames are released and dropped.
/// </summary>
public sealed class RenderTexturePool
{
    public const int IdleFrames = 30;

    readonly record struct Key(int Width, int Height, int Depth, RenderTextureFormat Format);

    sealed record Idle(RenderTexture Texture, Key Key, int ReturnedAtFrame);

    readonly List<Idle> _idle = [];
    readonly Dictionary<RenderTexture, Key> _lent = [];

    public static RenderTexturePool Shared { get; } = new();

    public int LentCount => _lent.Count;

    public int IdleCount => _idle.Count;

    public RenderTexture Get(int width, int height, int depth, RenderTextureFormat format, FilterMode filter)
    {
        var key = new Key(width, height, depth, format);
        int found = _idle.FindIndex(i => i.Key == key);
        RenderTexture texture;
        if (found >= 0)
        {
            texture = _idle[found].Texture;
            _idle.RemoveAt(found);
        }
        else
            texture = new RenderTexture(width, height, depth, format) { Name = "TempBuffer" };
        texture.FilterMode = filter;
        texture.WrapMode = TextureWrapMode.Clamp;
        _lent[texture] = key;
        return texture;
    }

    /// <summary>Takes a lent target back; targets the pool did not lend, or already has, are ignored.</summary>
    public void Return(RenderTexture texture)
    {
        if (_lent.Remove(texture, out var key))
            _idle.Add(new Idle(texture, key, Time.FrameCount));
    }

    /// <summary>Releases targets that have been idle too long; run once a frame.</summary>
    public void Trim()
    {
        int now = Time.FrameCount;
        _idle.RemoveAll(i =>
        {
            if (now - i.ReturnedAtFrame < IdleFrames)
                return false;
            i.Texture.Release();
            return true;
        });
    }
}
