using Engine;
using Engine.Assets;
using Engine.Diagnostics;

namespace Tools.Content.Bundles;

/// <summary>Reads every asset of freshly packed bundles with the engine, as the game will, and fails on the first errors.</summary>
static class BundleValidator
{
    /// <param name="bundles">Each bundle's name and file bytes, in dependency order.</param>
    /// <exception cref="InvalidDataException">Some asset could not be read; the message has the engine's errors.</exception>
    public static void Check(IEnumerable<(string Name, byte[] Bytes)> bundles)
    {
        Host.HostComposition.Compose();
        World.Reset();
        using var log = new ThreadLogSink();
        try
        {
            foreach (var (name, bytes) in bundles)
            {
                var bundle = AssetBundle.LoadFromMemory(bytes, name);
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
        if (log.Errors.Count > 0)
            throw new InvalidDataException("the content has bad assets:\n  " + string.Join("\n  ", log.Errors));
    }

    // The errors logged by the reading thread only: other threads of the process log their own business.
    sealed class ThreadLogSink : ILogSink, IDisposable
    {
        readonly int _thread = Environment.CurrentManagedThreadId;

        public ThreadLogSink() => EngineLog.AddSink(this);

        public List<string> Errors { get; } = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && Environment.CurrentManagedThreadId == _thread)
                Errors.Add(entry.Message);
        }

        public void Dispose() => EngineLog.RemoveSink(this);
    }
}
