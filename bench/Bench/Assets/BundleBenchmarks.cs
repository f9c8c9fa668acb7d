/*
 * Measures two pairs of equal work over assets made once in a temporary folder. SetUp writes the
 * same PNG bytes as loose files and into one bundle, then reads the bundle back and keeps its
 * prefab in a field. The loading pair reads either the loose files or the bundle on each call,
 * while the object pair works only from the kept prefab. Each benchmark that makes engine objects
 * in the world, or loads a bundle, removes them before it returns, so calls start from the same
 * state.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Bench.Assets;

/// <summary>
/// Loading a bundle of 200 small sprites (each its own 16x16 PNG) against reading the same PNGs straight
/// from disk, and instantiating a prefab of 100 UI objects against building the same objects in C#.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BundleBenchmarks
{
    const int Sprites = 200;
    const int Objects = 100;

    string _folder = "";
    string _bundlePath = "";
    string[] _pngPaths = [];
    /// <summary>
    /// Outlives the bundle it was loaded from. InstantiatePrefab copies it and BuildInCode borrows
    /// its sprites, so it must stay alive until CleanUp.
    /// </summary>
    GameObject _template = null!;

    [GlobalSetup]
    public void SetUp()
    {
        World.Reset();
        _folder = Directory.CreateTempSubdirectory("bundle-bench-").FullName;
        var writer = new AssetBundleWriter("bench/sprites.ab");
        _pngPaths = new string[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            var texture = new Texture2D(16, 16);
            // Only the diagonal is set, and its red value is the index, so the 200 images differ.
            // Indices run to 199 and fit a byte without wrapping.
            for (int x = 0; x < 16; x++)
                texture.SetPixel(x, x, Color.FromBytes((byte)i, 100, 200, 255));
            byte[] png = texture.EncodeToPNG();
            _pngPaths[i] = Path.Combine(_folder, $"icon{i}.png");
            File.WriteAllBytes(_pngPaths[i], png);
            writer.AddAsset($"icon{i}", "texture", $"icon{i}.png", png);
            // The sprite refers to its texture by asset name, "icon7" for sprite7, not by the file
            // name with its extension.
            writer.AddAsset($"sprite{i}", "sprite", $"sprite{i}.json", Encoding.UTF8.GetBytes($$"""{"texture": "icon{{i}}", "rect": [0, 0, 16, 16]}"""));
        }
        writer.AddAsset("Screen", "prefab", "Screen.json", Encoding.UTF8.GetBytes(PrefabJson()));
        _bundlePath = Path.Combine(_folder, "sprites.ab");
        File.WriteAllBytes(_bundlePath, writer.ToArray());

        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(_bundlePath))!;
        _template = bundle.LoadAsset<GameObject>("Screen")!;
        // Passing false keeps the loaded prefab and the sprites it uses; with true, the template
        // would go with the bundle.
        bundle.Unload(unloadAllLoadedObjects: false);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        World.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    static string PrefabJson()
    {
        var children = new JsonArray();
        // The root counts as one of the 100 objects, so 99 children are made, using sprite0 to
        // sprite98. Child 3 sits at x = 12. BuildInCode repeats these names, sizes, positions and
        // colours, and a change here has to be made there too.
        for (int i = 0; i < Objects - 1; i++)
        {
            children.Add(new JsonObject
            {
                ["name"] = $"Item{i}",
                ["transform"] = new JsonObject { ["type"] = "RectTransform", ["sizeDelta"] = new JsonArray(40, 40), ["anchoredPosition"] = new JsonArray(i * 4, 0) },
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Image", ["sprite"] = new JsonObject { ["asset"] = $"sprite{i}" }, ["color"] = new JsonArray(1, 0.5, 0.5, 1) }),
            });
        }
        return new JsonObject { ["name"] = "Screen", ["transform"] = new JsonObject { ["type"] = "RectTransform" }, ["children"] = children }.ToJsonString();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Load 200 sprites")]
    public int ReadPngsFromDisk()
    {
        int pixels = 0;
        foreach (string path in _pngPaths)
        {
            var texture = Texture2D.FromImageBytes(File.ReadAllBytes(path));
            // Summing the widths gives the benchmark a result that depends on each sprite: 200
            // times 16 is 3200, the same total LoadBundle returns.
            pixels += (int)Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)).Rect.Width;
        }
        return pixels;
    }

    [Benchmark, BenchmarkCategory("Load 200 sprites")]
    public int LoadBundle()
    {
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(_bundlePath))!;
        int pixels = 0;
        for (int i = 0; i < Sprites; i++)
            pixels += (int)bundle.LoadAsset<Sprite>($"sprite{i}")!.Rect.Width;
        // Passing true drops the loaded sprites as well, so the next call has to load them again
        // and nothing piles up between calls.
        bundle.Unload(unloadAllLoadedObjects: true);
        return pixels;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Make 100 objects")]
    public void BuildInCode()
    {
        var root = GameObject.Create<RectTransform>("Screen");
        for (int i = 0; i < Objects - 1; i++)
        {
            var item = GameObject.Create<RectTransform>($"Item{i}");
            var rect = (RectTransform)item.Transform;
            rect.SetParent(root.Transform, worldPositionStays: false);
            rect.SizeDelta = new Vector2(40, 40);
            rect.AnchoredPosition = new Vector2(i * 4, 0);
            var image = item.AddComponent<Image>();
            // Takes the sprite from the template's child at the same index, so no asset loading
            // enters the time. This relies on the prefab keeping its children in the order
            // PrefabJson wrote them.
            image.Sprite = _template.Transform.GetChild(i).GameObject.GetComponent<Image>()!.Sprite;
            image.Color = new Color(1, 0.5f, 0.5f, 1);
        }
        EngineObject.DestroyImmediate(root);
    }

    [Benchmark, BenchmarkCategory("Make 100 objects")]
    public void InstantiatePrefab() => EngineObject.DestroyImmediate(GameObject.Instantiate(_template));
}
