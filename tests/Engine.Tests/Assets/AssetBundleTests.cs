/*
 * Checks bundles end to end: bytes are built with AssetBundleWriter, loaded from memory or from a
 * temporary file, and the resulting assets or logged errors are compared with what was written.
 * Icons() supplies the base bundle, and the prefab tests add a second bundle that depends on it.
 * Loaded bundles, the world and the list of Holder components are process-wide state, so the
 * constructor resets the world and the list before a test. Failed loads are expected to return
 * null and log an error, which the tests read from the memory sink.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.UI;

namespace Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    readonly TempFolder _folder = new();
    readonly MemoryLogSink _log = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before each one.
    /// Holder must be registered before a prefab is loaded, because the loader reports a component
    /// type it does not know as an error. Clearing Holder.Made keeps components made by an earlier
    /// test out of the checks that walk that list.
    /// </summary>
    public AssetBundleTests()
    {
        World.Reset();
        SceneObjectTypes.Register<Holder>();
        Holder.Made.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Returns a new writer on each call, so a test may add assets or dependencies without
    /// affecting another. Both sprites cut a 2x2 piece from the one atlas: red takes x 0 to 1, blue
    /// x 2 to 3. Blue leaves out its pivot and red its pixelsPerUnit, so blue also exercises the
    /// default pivot.
    /// </summary>
    static AssetBundleWriter Icons()
    {
        var writer = new AssetBundleWriter("android/ui/icons.ab");
        writer.AddAsset("atlas", "texture", "atlas.png", TestBundles.Png(2, Red, Red, Blue, Blue));
        writer.Json("red", "sprite", """{"texture": "atlas", "rect": [0, 0, 2, 2], "pivot": [0, 1]}""");
        writer.Json("blue", "sprite", """{"texture": "atlas", "rect": [2, 0, 2, 2], "pixelsPerUnit": 2}""");
        writer.Json("tinted", "material", """{"shader": "Unlit/Texture", "properties": {"_Color": {"color": [0, 1, 0]}, "_MainTex": {"texture": "atlas"}, "_Glossiness": 0.25}}""");
        writer.AddAsset("readme", "text", "readme.txt", Encoding.UTF8.GetBytes("町 town"));
        return writer;
    }

    [Fact]
    public void AssetsOfABundleFileLoadByNameAndShareTheirTexture()
    {
        string path = _folder.File("icons.ab");
        File.WriteAllBytes(path, Icons().ToArray());

        var bundle = TestBundles.Wait(AssetBundle.LoadFromFileAsync("file:///" + path)).AssetBundle!;
        var request = bundle.LoadAssetAsync("blue");
        // The request must still be pending right after the call, even though the bundle is in
        // memory; callers can therefore rely on completion coming later, when Wait has driven it.
        Assert.False(request.IsDone);
        var blue = (Sprite)TestBundles.Wait(request).Asset!;
        var red = bundle.LoadAsset<Sprite>("red")!;
        var material = bundle.LoadAsset<Material>("tinted")!;

        // Same instance, not merely equal: two sprites and a material that name "atlas" must not
        // each decode a texture of their own.
        Assert.Same(red.Texture, blue.Texture);
        Assert.Same(red.Texture, material.MainTexture);
        Assert.Equal((new Rect(2, 0, 2, 2), 2f, new Vector2(0.5f, 0.5f)), (blue.Rect, blue.PixelsPerUnit, blue.Pivot));
        Assert.Equal(new Vector2(0, 1), red.Pivot);
        // Pixel (3, 1) is in texture coordinates and lies inside blue's rect, which starts at x =
        // 2 and is 2 wide, so it shows that the rect matches the blue part of the atlas.
        Assert.Equal(Blue, blue.Texture.GetPixel(3, 1));
        Assert.Equal(("Unlit/Texture", new Color(0, 1, 0), 0.25f), (material.ShaderName, material.Color, material.GetFloat("_Glossiness")));
        Assert.Equal("町 town", bundle.LoadAsset<TextAsset>("readme")!.Text);
        Assert.Null(bundle.LoadAsset("missing"));
        // A second, separately built writer serves as the expected value, which works because
        // equal content gives an equal hash.
        Assert.Equal(Icons().ComputeHash(), bundle.Hash);
        // Holds only when no bundle of an earlier test is still loaded, so it also depends on the
        // reset in the constructor.
        Assert.Same(bundle, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
    }

    [Theory]
    [InlineData("text", "town map")]
    [InlineData("sprite", """{"texture": "atlas", "rect": [0, 0, 2, 2]}""")]
    [InlineData("material", """{"shader": "Unlit/Texture"}""")]
    [InlineData("prefab", """{"name": "Marked"}""")]
    [InlineData("scene", """{"roots": []}""")]
    [InlineData("manifest", """{"bundles": []}""")]
    public void AnAssetSavedWithAByteOrderMarkReadsAsIfItHadNone(string kind, string content)
    {
        var writer = Icons();
        // The preamble is the three UTF-8 mark bytes, put before the content. Decoded naively they
        // would become an extra first character in a text and could make a JSON asset unparsable.
        writer.AddAsset("marked", kind, "marked.txt", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(content)]);
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;

        var asset = bundle.LoadAsset("marked");
        Assert.NotNull(asset);
        // Text is the one kind whose content is compared; for the others a non-null asset and a
        // log without errors show that the JSON was parsed.
        if (asset is TextAsset text)
            Assert.Equal(content, text.Text);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WritingTheSameContentGivesTheSameBytesAndHash()
    {
        Assert.Equal(Icons().ToArray(), Icons().ToArray());
        var changed = Icons();
        // The assets stay the same here, so the differing hash shows that the dependency list is
        // hashed too.
        changed.AddDependency("android/ui/common.ab");
        Assert.NotEqual(Icons().ComputeHash(), changed.ComputeHash());
    }

    /// <summary>
    /// References come in two forms. {"object": path} names an object of the prefab itself,
    /// relative to its root, so "" is Screen and "Icon" its child; the field's type decides whether
    /// the object or one of its components is stored. {"asset": name} names an asset, here the
    /// sprite "red", which this bundle does not contain and finds through its dependency on the
    /// icons bundle.
    /// </summary>
    const string ScreenPrefab = """
        {
          "name": "Screen",
          "transform": {"type": "RectTransform", "sizeDelta": [960, 540]},
          "components": [
            {"type": "Canvas", "sortingOrder": 3},
            {"type": "Holder", "label": {"object": "Title"}, "items": [{"object": ""}, {"object": "Icon"}], "count": 2}
          ],
          "children": [
            {"name": "Title", "layer": 5, "transform": {"type": "RectTransform", "anchoredPosition": [0, -40]},
             "components": [{"type": "Text", "value": "Brass Canyon", "fontSize": 40, "alignment": "MiddleCenter", "color": [0.5, 0.25, 0, 1]}]},
            {"name": "Icon", "active": false, "transform": {"type": "RectTransform"},
             "components": [{"type": "Image", "sprite": {"asset": "red"}}]}
          ]
        }
        """;

    [Fact]
    public void APrefabIsAnInactiveTemplateAndEachInstanceALiveCopyWithItsOwnReferences()
    {
        var icons = TestBundles.Load(Icons());
        var writer = new AssetBundleWriter("android/ui/screen.ab");
        writer.AddDependency(icons.Name);
        var bundle = TestBundles.Load(writer.Json("Screen", "prefab", ScreenPrefab));

        var template = bundle.LoadAsset<GameObject>("Screen")!;
        Assert.Same(template, bundle.LoadAsset("Screen"));
        // The template must stay out of sight of scene lookups and must not awaken its components,
        // or loading a prefab would already act like placing it in the scene.
        Assert.Null(GameObject.Find("Screen"));
        Assert.Equal(0, template.GetComponent<Holder>()!.Awakened);

        var first = GameObject.Instantiate(template);
        var second = GameObject.Instantiate(template);
        World.Current.Step(1 / 30f);

        var holder = first.GetComponent<Holder>()!;
        // Exactly 1 after a whole frame: the instance awakens although its template was inactive,
        // and the step does not awaken it again.
        Assert.Equal(1, holder.Awakened);
        // The label must be the Text inside this copy. A reference still pointing into the
        // template, or shared by both copies, would fail here or at the NotSame check below.
        Assert.Same(first.Transform.Find("Title")!.GameObject.GetComponent<Text>(), holder.Label);
        Assert.Equal([first, first.Transform.Find("Icon")!.GameObject], holder.Items);
        Assert.NotSame(holder.Label, second.GetComponent<Holder>()!.Label);
        var title = holder.Label!;
        Assert.Equal(("Brass Canyon", 40, TextAnchor.MiddleCenter, 5), (title.Value, title.FontSize, title.Alignment, title.GameObject.Layer));
        Assert.Equal(new Vector2(0, -40), ((RectTransform)title.Transform).AnchoredPosition);
        var icon = first.Transform.Find("Icon")!.GameObject;
        Assert.False(icon.ActiveSelf);
        // Asset references behave the other way round from object references: the copy keeps the
        // shared sprite instead of getting its own.
        Assert.Same(icons.LoadAsset("red"), icon.GetComponent<Image>()!.Sprite);
        Assert.Equal(3, first.GetComponent<Canvas>()!.SortingOrder);
    }

    /// <summary>
    /// A row is the prefab, the expected path and part of the reason. The path joins object names
    /// with "/" and then gives the member, so a bad sprite on child B of A reads
    /// "A/B.components[0].sprite". The last row is cut-off JSON, which has no object to point at,
    /// hence the empty path. In the font size row a valid Holder precedes the faulty component, so
    /// something already built has to be cleaned up.
    /// </summary>
    public static TheoryData<string, string, string> BadPrefabs => new()
    {
        { """{"name": "A", "components": [{"type": "FileStream"}]}""", "A.components[0].type", "unknown type 'FileStream'" },
        { """{"name": "A", "components": [{"type": "Text", "colr": [1, 1, 1]}]}""", "A.components[0].colr", "unknown field 'colr' of Text" },
        { """{"name": "A", "children": [{"name": "B", "components": [{"type": "Image", "sprite": {"asset": "nope"}}]}]}""", "A/B.components[0].sprite", "no asset named 'nope'" },
        { """{"name": "A", "components": [{"type": "Holder", "label": {"object": "Missing"}}]}""", "A.components[0].label", "no scene object at 'Missing'" },
        { """{"name": "A", "components": [{"type": "Holder", "label": {"object": ""}}]}""", "A.components[0].label", "has no Text" },
        { """{"name": "A", "components": [{"type": "Text", "alignment": "Middle"}]}""", "A.components[0].alignment", "expected one of" },
        { """{"name": "A", "components": [{"type": "Holder"}, {"type": "Text", "fontSize": 0}]}""", "A.components[1].fontSize", "A font size is positive" },
        { """{"name": "A", "transform": {"type": "Image"}}""", "A.transform.type", "Image is not a transform" },
        { """{"name": "A", "size": 3}""", "A.size", "unknown field 'size'" },
        { """{"name": "A" """, "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadPrefabs))]
    public void ABadPrefabIsAnErrorNamingBundleAssetAndPathAndLeavesNoObject(string json, string path, string reason)
    {
        TestBundles.Load(Icons());
        var writer = new AssetBundleWriter("android/ui/bad.ab");
        writer.AddDependency("android/ui/icons.ab");
        var bundle = TestBundles.Load(writer.Json("Bad", "prefab", json));

        Assert.Null(bundle.LoadAsset("Bad"));

        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("bundle 'android/ui/bad.ab', asset 'Bad'", error);
        // Without a path the message goes straight from the asset name to a colon, so the colon is
        // part of the expected text.
        Assert.Contains(path.Length > 0 ? $"at '{path}'" : "asset 'Bad':", error);
        Assert.Contains(reason, error);
        // Holder.Made still lists components whose load failed, which lets the test reach objects
        // that no caller received. Rows that create no Holder pass this check with an empty list.
        Assert.All(Holder.Made, h => Assert.True(h.GameObject.IsDestroyed));
    }

    /// <summary>
    /// A damage turns good bytes into bad ones. Halving the file cuts off the zip directory, which
    /// is stored at the end. The rewritten cases remain valid archives, so they must be caught by
    /// comparing the entries with the table of contents and its hash, or by checking the table
    /// itself.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "not an archive", _ => Encoding.ASCII.GetBytes("PK but not really a zip file") },
        { "truncated", bytes => bytes[..(bytes.Length / 2)] },
        { "missing entry", bytes => Rewrite(bytes, (name, data) => name == "readme.txt" ? null : data) },
        { "wrong hash", bytes => Rewrite(bytes, (name, data) => name == "readme.txt" ? Encoding.UTF8.GetBytes("changed") : data) },
        { "bad table of contents", bytes => Rewrite(bytes, (name, data) => name == "bundle.json" ? Encoding.UTF8.GetBytes("{\"name\": 3}") : data) },
        { "empty file", _ => [] },
        { "table of contents without assets", bytes => Rewrite(bytes, (name, data) => name == "bundle.json" ? Encoding.UTF8.GetBytes("{\"name\": \"x\", \"hash\": \"00\"}") : data) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedBundleFileIsAnErrorLineAndAFailedLoad(string damage, Func<byte[], byte[]> spoil)
    {
        string path = _folder.File("damaged.ab");
        File.WriteAllBytes(path, spoil(Icons().ToArray()));

        var request = TestBundles.Wait(AssetBundle.LoadFromFileAsync(path));

        Assert.Null(request.AssetBundle);
        Assert.True(_log.Contains(LogLevel.Error, path), damage);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The undamaged bundle has the same name as the spoiled one, so this fails if the failed
        // load left that name taken.
        Assert.NotNull(TestBundles.Load(Icons()));
    }

    [Fact]
    public void AMissingFileOrASecondBundleOfTheSameNameFailsWithAnErrorLine()
    {
        Assert.Null(TestBundles.Wait(AssetBundle.LoadFromFileAsync(_folder.File("absent.ab"))).AssetBundle);
        Assert.True(_log.Contains(LogLevel.Error, "absent.ab"));

        var first = TestBundles.Load(Icons());
        Assert.Null(AssetBundle.LoadFromMemory(Icons().ToArray()));
        Assert.True(_log.Contains(LogLevel.Error, "already loaded"));
        // The refused duplicate must neither replace the first bundle nor appear beside it.
        Assert.Same(first, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
    }

    [Fact]
    public void UnloadingWithObjectsDestroysTheTemplatesButNotTheInstances()
    {
        TestBundles.Load(Icons());
        var writer = new AssetBundleWriter("android/ui/screen.ab");
        writer.AddDependency("android/ui/icons.ab");
        var bundle = TestBundles.Load(writer.Json("Screen", "prefab", ScreenPrefab));
        var template = bundle.LoadAsset<GameObject>("Screen")!;
        var copy = GameObject.Instantiate(template);

        bundle.Unload(unloadAllLoadedObjects: false);
        Assert.False(template.IsDestroyed);
        Assert.Null(bundle.LoadAsset("Screen"));

        // Loading the same writer again works because unloading freed the bundle's name, even
        // though the first template is still alive.
        var again = TestBundles.Load(writer);
        var secondTemplate = again.LoadAsset<GameObject>("Screen")!;
        again.Unload(unloadAllLoadedObjects: true);
        Assert.True(secondTemplate.IsDestroyed);
        // The copy was made from the first template; it outlives both unloads, with and without
        // their objects.
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void AManifestGivesEveryBundleItsHashAndItsDependenciesBeforeTheirDependents()
    {
        var manifest = new AssetBundleManifest([
            new ManifestBundle("a/scene/town.ab", new string('1', 32), ["a/scene/houses.ab", "a/scene/common.ab"]),
            new ManifestBundle("a/scene/houses.ab", new string('2', 32), ["a/scene/common.ab"]),
            new ManifestBundle("a/scene/common.ab", new string('3', 32), []),
        ]);
        var writer = new AssetBundleWriter("a/scene_mf");
        writer.AddAsset(AssetBundleManifest.AssetName, "manifest", "manifest.json", manifest.ToJson());
        var loaded = TestBundles.Load(writer).LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;

        Assert.Equal(["a/scene/town.ab", "a/scene/houses.ab", "a/scene/common.ab"], loaded.GetAllAssetBundles());
        // Town lists houses before common, yet common comes first in the result because houses
        // needs it too. Loading in the returned order therefore meets no missing dependency.
        Assert.Equal(["a/scene/common.ab", "a/scene/houses.ab"], loaded.GetAllDependencies("a/scene/town.ab"));
        Assert.Empty(loaded.GetAllDependencies("a/scene/other.ab"));
        Assert.Equal(new string('2', 32), loaded.GetAssetBundleHash("a/scene/houses.ab").ToString());
        // An unknown bundle yields a zero hash, and above an empty dependency list, rather than an
        // exception.
        Assert.Equal(Hash128.Zero, loaded.GetAssetBundleHash("a/scene/other.ab"));
    }

    /// <summary>
    /// Copies an archive entry by entry through the callback, which gets the entry's name and bytes
    /// and returns the bytes to write, or null to drop the entry. The table of contents is not
    /// adjusted, so a changed or dropped entry no longer matches it.
    /// </summary>
    static byte[] Rewrite(byte[] bundle, Func<string, byte[], byte[]?> change)
    {
        using var input = new ZipArchive(new MemoryStream(bundle));
        using var output = new MemoryStream();
        // The inner block must end before the output is read, because the archive writes its
        // directory on disposal.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in input.Entries)
            {
                using var source = entry.Open();
                using var copy = new MemoryStream();
                source.CopyTo(copy);
                if (change(entry.FullName, copy.ToArray()) is not { } data)
                    continue;
                using var target = zip.CreateEntry(entry.FullName).Open();
                target.Write(data);
            }
        }
        return output.ToArray();
    }
}
