/*
 * Builds a small content tree into bundles in a temporary folder, then opens the results to check
 * what was packed. The constructor writes the sources, Build runs the content builder and returns
 * its report, Files reads the output as bytes and Open loads one bundle from them. Tests change a
 * source between or before builds and compare the outputs or the error. xUnit makes a new instance
 * for each test, so each one starts from the same sources and an empty package.
 */
using System.Security.Cryptography;
using Engine;
using Engine.Assets;
using Tools.Content;

namespace Host.Tests.Bundles;

[Collection("World")]
public sealed class BundlePackerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("bundle-pack-").FullName;
    readonly RSA _key = RSA.Create(1024);

    public BundlePackerTests()
    {
        WritePng("android/ui/hud/icons.png", new Color(1, 0, 0));
        // The two sprites split the two-pixel texture: coin is the left pixel and gem the right.
        // Hud names gem, so its image must end up with the rectangle at x = 1.
        Write("android/ui/hud/icons.atlas.json", """{"texture": "icons", "sprites": {"coin": {"rect": [0, 0, 1, 1]}, "gem": {"rect": [1, 0, 1, 1]}}}""");
        Write("android/ui/hud/Hud.prefab.json", """{"name": "Hud", "components": [{"type": "Image", "sprite": {"asset": "gem"}}]}""");
        WritePng("android/scene/shared/tiles.png", new Color(0, 1, 0));
        Write("android/scene/shared/bundle.json", """{"assets": {"tiles": {"filterMode": "Point"}}}""");
        // The dependencies form a chain, town to houses to shared, which lets the tests check
        // indirect dependencies and close the chain into a cycle.
        Write("android/scene/houses/bundle.json", """{"dependencies": ["scene/shared"]}""");
        Write("android/scene/houses/readme.txt", "houses");
        Write("android/scene/town/bundle.json", """{"dependencies": ["scene/houses"]}""");
        Write("android/scene/town/town.scene.json", """{"roots": [{"name": "Ground", "components": [{"type": "SpriteRenderer"}]}]}""");
        Write("main.lua", "return 1");
    }

    string Content => Path.Combine(_folder, "content");

    string Packaged => Path.Combine(_folder, "packaged");

    public void Dispose()
    {
        World.Reset();
        _key.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writes a two-by-one picture whose right pixel is blue, so the colour passed in is the only
    /// difference between two versions of a file.
    /// </summary>
    void WritePng(string relative, Color left)
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, left);
        texture.SetPixel(1, 0, Color.Blue);
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture.EncodeToPNG());
    }

    string Build()
    {
        var report = new StringWriter();
        new ContentBuilder(Content, Packaged, _key, report: report).Build();
        return report.ToString();
    }

    /// <summary>
    /// Covers only the android folder, so main.lu is not among the keys. Separators are turned into
    /// forward slashes to match the expected names on Windows too.
    /// </summary>
    Dictionary<string, byte[]> Files() =>
        Directory.EnumerateFiles(Path.Combine(Packaged, "android"), "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Packaged, f).Replace('\\', '/'), File.ReadAllBytes);

    static AssetBundle Open(Dictionary<string, byte[]> files, string key) => AssetBundle.LoadFromMemory(files[key], key)!;

    [Fact]
    public void BundleFoldersBecomeBundlesWithManifestsAndAnEditedPngChangesOnlyItsBundle()
    {
        string report = Build();
        var first = Files();

        // The role group gets a manifest although the sources contain no role folder.
        Assert.Equal(["android/role_mf", "android/scene/houses.ab", "android/scene/shared.ab", "android/scene/town.ab", "android/scene_mf", "android/ui/hud.ab", "android/ui_mf"], first.Keys.Order(StringComparer.Ordinal));
        // The four assets are the texture, its two sprites and the prefab.
        Assert.Contains("packed android/ui/hud.ab: 4 assets, hash ", report);
        // The source picture must not be copied beside its bundle, while the loose script is
        // packaged under the .lu extension.
        Assert.False(File.Exists(Path.Combine(Packaged, "android/ui/hud/icons.png")));
        Assert.True(File.Exists(Path.Combine(Packaged, "main.lu")));

        World.Reset();
        var manifest = Open(first, "android/scene_mf").LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // Bundles are listed with dependencies before the bundles that need them, not by name. The
        // next check shows that town also gets shared, which it reaches only through houses.
        Assert.Equal(["android/scene/shared.ab", "android/scene/houses.ab", "android/scene/town.ab"], manifest.GetAllAssetBundles());
        Assert.Equal(["android/scene/shared.ab", "android/scene/houses.ab"], manifest.GetAllDependencies("android/scene/town.ab"));
        var shared = Open(first, "android/scene/shared.ab");
        // The hash in the manifest and the one in the bundle must agree. This is also why editing
        // one bundle changes its group's manifest below.
        Assert.Equal(manifest.GetAssetBundleHash("android/scene/shared.ab"), shared.Hash);
        Assert.Equal(FilterMode.Point, shared.LoadAsset<Texture2D>("tiles")!.FilterMode);
        var hud = Open(first, "android/ui/hud.ab");
        Assert.Equal(["Hud", "coin", "gem", "icons"], hud.GetAllAssetNames().Order(StringComparer.Ordinal));
        Assert.Equal(new Rect(1, 0, 1, 1), hud.LoadAsset<GameObject>("Hud")!.GetComponent<Engine.UI.Image>()!.Sprite!.Rect);

        // A second build from the same sources must report the bundle as unchanged and leave the
        // same bytes in every file.
        Assert.Contains("unchanged android/ui/hud.ab", Build());
        Assert.Equal(first, Files());

        // Changes the left pixel from green to yellow and nothing else.
        WritePng("android/scene/shared/tiles.png", new Color(1, 1, 0));
        Build();
        var second = Files();
        // Only the edited bundle and the manifest of its group may differ. Houses and town depend
        // on shared, directly or through the chain, yet keep their bytes.
        Assert.Equal(["android/scene/shared.ab", "android/scene_mf"], second.Keys.Where(k => !second[k].AsSpan().SequenceEqual(first[k])).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void SourcesSavedWithAByteOrderMarkPackAsIfTheyHadNone()
    {
        // One file of each JSON kind: atlas, prefab and bundle settings. The asserts below need
        // all three to be parsed, as they use the gem rectangle, the Hud prefab and the Point
        // filter.
        foreach (string file in (string[])["android/ui/hud/icons.atlas.json", "android/ui/hud/Hud.prefab.json", "android/scene/shared/bundle.json"])
        {
            string path = Path.Combine(Content, file);
            // ReadAllText drops any mark already there, so the file ends up with exactly one.
            File.WriteAllText(path, File.ReadAllText(path), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        }
        Build();

        World.Reset();
        var files = Files();
        var hud = Open(files, "android/ui/hud.ab");
        Assert.Equal(new Rect(1, 0, 1, 1), hud.LoadAsset<GameObject>("Hud")!.GetComponent<Engine.UI.Image>()!.Sprite!.Rect);
        Assert.Equal(FilterMode.Point, Open(files, "android/scene/shared.ab").LoadAsset<Texture2D>("tiles")!.FilterMode);
    }

    /// <summary>
    /// Each case replaces a source from the constructor or adds one. In the cycle case shared
    /// depends on town, which leads through houses back to shared. In the settings case "icon" is
    /// one letter short of the real asset "icons".
    /// </summary>
    [Theory]
    [InlineData("android/ui/hud/Hud.prefab.json", """{"name": "Hud", "components": [{"type": "Image", "sprite": {"asset": "ruby"}}]}""",
        "bundle 'android/ui/hud.ab', asset 'Hud', at 'Hud.components[0].sprite': no asset named 'ruby'")]
    [InlineData("android/scene/town/bundle.json", """{"dependencies": ["scene/castle"]}""", "no bundle folder for the dependency android/scene/castle.ab")]
    [InlineData("android/scene/shared/bundle.json", """{"dependencies": ["scene/town"]}""", "bundles depend on each other in a cycle")]
    [InlineData("android/ui/hud/notes.doc", "?", "no asset kind is made from a file of this name")]
    [InlineData("android/ui/loose.png", "?", "is packed only inside a bundle folder android/<group>/<bundle>/")]
    [InlineData("android/loose.txt", "?", "is packed only inside a bundle folder android/<group>/<bundle>/")]
    [InlineData("android/ui/hud/bundle.json", """{"assets": {"icon": {"filterMode": "Point"}}}""", "settings for 'icon', which is no asset of the bundle")]
    [InlineData("android/ui/hud/bundle.json", """{"assets": {"icons": {"filterMode": "Sharp"}}}""", "at 'filterMode': expected one of Point, Bilinear")]
    public void BadBundleSourcesFailTheBuildWithAClearMessageAndWriteNoBundle(string file, string text, string message)
    {
        Write(file, text);
        var error = Assert.Throws<InvalidDataException>(() => Build());
        Assert.Contains(message, error.Message);
        // The whole folder must be absent, so the sound bundles are not written either when one
        // source is bad.
        Assert.False(Directory.Exists(Path.Combine(Packaged, "android")));
    }

    [Fact]
    public void AModelWhoseNodesChainTenThousandDeepFailsTheBuildNamingItsLimit()
    {
        // Each node is the child of the one before. The build has to refuse the depth with an
        // ordinary InvalidDataException that names the bundle, the asset and the limit.
        string path = Path.Combine(Content, "android/scene/shared/chain.glb");
        File.WriteAllBytes(path, TestModels.Glb(10_000, chain: true));

        var error = Assert.Throws<InvalidDataException>(() => Build());

        Assert.Contains($"bundle 'android/scene/shared.ab', asset 'chain', at 'nodes': the model has 10000 nodes; a model may have at most {AssetLimits.ModelNodes}", error.Message);
    }

    [Fact]
    public void ARemovedBundleFolderTakesItsBundleOutOfThePackage()
    {
        // The first build puts the hud bundle in the package; without it the final check would
        // prove nothing about removal.
        Build();
        Directory.Delete(Path.Combine(Content, "android/ui/hud"), recursive: true);
        Build();
        Assert.DoesNotContain("android/ui/hud.ab", Files().Keys);
    }
}
