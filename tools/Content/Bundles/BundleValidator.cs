using Engine;
using Engine.Assets;
using Engine.Diagnostics;

namespace Tools.Content.Bundles;

/// <summary>Reads every asset of freshly packed bundles with the engine, as the game will, and fails on the first errors.</summary>
static class BundleValidator
{
    /// <param name="bundles">In dependency order.</param>
    /// <exception cref="InvalidDataException">Some asset could not be read; the message has the engine's errors.</exception>
    public static void Check(IEnumerable<AssetBundleWriter> bundles)
    {
        Core.Resource.ContentTypes.Register();
        World.Reset();
        using var log = new MemoryLogSink();
        try
        {
            foreach (var writer in bundles)
            {
                var bundle = AssetBundle.LoadFromMemory(writer.ToArray(), writer.Name);
                if (bundle is null)
                    continue;
                foreach (string asset in bundle.GetAllAssetNames())
                    bundle.LoadAsset(asset);
            }
        }
        finally
        {
            World.Reset();
        }
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        if (errors.Count > 0)
            throw new InvalidDataException("the content has bad assets:\n  " + string.Join("\n  ", errors));
    }
}
