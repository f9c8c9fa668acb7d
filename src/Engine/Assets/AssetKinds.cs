namespace Engine.Assets;

/// <summary>
/// The asset kinds bundles may hold, each read by one <see cref="AssetReader"/>.
/// To add a kind, write a reader class for it and add one line to the built-in list below; a project the
/// engine does not reference registers its reader with <see cref="Register"/> at start-up instead.
/// </summary>
public static class AssetKinds
{
    static readonly Dictionary<string, AssetReader> s_readers = new(StringComparer.Ordinal);
    static readonly Lock s_lock = new();

    static AssetKinds()
    {
        Register(new TextureReader());
        Register(new SpriteReader());
        Register(new TextAssetReader());
        Register(new MaterialReader());
        Register(new ManifestReader());
        Register(new PrefabReader());
        Register(new SceneReader());
        Register(new ShaderReader());
        Register(new AudioClipReader());
        Register(new ModelReader());
    }

    /// <summary>Adds or replaces the reader of <see cref="AssetReader.Kind"/>.</summary>
    public static void Register(AssetReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        lock (s_lock)
            s_readers[reader.Kind] = reader;
    }

    public static AssetReader? Find(string kind)
    {
        lock (s_lock)
            return s_readers.GetValueOrDefault(kind);
    }
}
