using System.Text;
using Core.Resource;
using Engine;
using Engine.Assets;

namespace Host.Tests.Bundles;

/// <summary>
/// A packaged root and a writable root in a temporary folder with bundles written under "android/", the
/// folder manifests beside them; the file store and a fresh world are set up for them.
/// </summary>
sealed class BundleRoots : IDisposable
{
    public const string Platform = "android";

    readonly string _root = Directory.CreateTempSubdirectory("bundles-").FullName;
    readonly Dictionary<string, List<(AssetBundleWriter Writer, string[] Dependencies)>> _groups = new(StringComparer.Ordinal);

    public BundleRoots()
    {
        World.Reset();
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Writable);
        FileUtil.SetReadOnlyDirectory(Packaged);
        FileUtil.SetWriteDirectory(Writable);
        AppConst.isCanLog = true;
    }

    public string Packaged => Path.Combine(_root, "packaged");

    public string Writable => Path.Combine(_root, "data");

    public ResourcesManager Manager => ResourcesManager.Instance;

    /// <summary>
    /// Writes bundle "android/<paramref name="name"/>" into the packaged root; <paramref name="assets"/> are
    /// (name, kind, json) and dependencies are names below the platform folder.
    /// </summary>
    public AssetBundleWriter Bundle(string name, (string Name, string Kind, string Json)[] assets, params string[] dependencies)
    {
        var writer = new AssetBundleWriter($"{Platform}/{name}");
        foreach (string dependency in dependencies)
            writer.AddDependency($"{Platform}/{dependency}");
        foreach (var (asset, kind, json) in assets)
            writer.AddAsset(asset, kind, $"{asset}.json", Encoding.UTF8.GetBytes(json));
        return Add(writer);
    }

    /// <summary>Writes a bundle into the packaged root and lists it in the manifest of its folder.</summary>
    public AssetBundleWriter Add(AssetBundleWriter writer)
    {
        WriteFile(Packaged, writer.Name, writer.ToArray());
        string group = writer.Name.Split('/')[1];
        if (!_groups.TryGetValue(group, out var list))
            _groups[group] = list = [];
        list.Add((writer, [.. writer.Dependencies]));
        return writer;
    }

    /// <summary>Writes the manifest bundle "android/&lt;group&gt;_mf" listing the group's bundles.</summary>
    public void Manifest(string group, string? name = null)
    {
        var manifest = new AssetBundleManifest(_groups.GetValueOrDefault(group, [])
            .Select(b => new ManifestBundle(b.Writer.Name, b.Writer.ComputeHash().ToString(), b.Dependencies)));
        var writer = new AssetBundleWriter($"{Platform}/{name ?? group + "_mf"}");
        writer.AddAsset(AssetBundleManifest.AssetName, "manifest", "m.json", manifest.ToJson());
        WriteFile(Packaged, writer.Name, writer.ToArray());
    }

    public static void WriteFile(string root, string relative, byte[] content)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after five seconds.</summary>
    public static void FramesUntil(Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting for the bundle manager");
            World.Current.Step(1 / 30f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="frames"/> more frames, each long enough for a file load to finish.</summary>
    public static void Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Current.Step(1 / 30f);
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        World.Reset();
        FileUtil.SetReadOnlyDirectory("");
        FileUtil.SetWriteDirectory("");
        Directory.Delete(_root, recursive: true);
    }
}
