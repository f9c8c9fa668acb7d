using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>Small bundles written with the engine's writer, and a frame loop that waits for their loads.</summary>
static class TestBundles
{
    /// <summary>A PNG whose columns are coloured left to right by <paramref name="columns"/>.</summary>
    public static byte[] Png(int height, params Color[] columns)
    {
        var texture = new Texture2D(columns.Length, height);
        for (int x = 0; x < columns.Length; x++)
        {
            for (int y = 0; y < height; y++)
                texture.SetPixel(x, y, columns[x]);
        }
        return texture.EncodeToPNG();
    }

    public static AssetBundleWriter Json(this AssetBundleWriter writer, string name, string kind, string json)
    {
        writer.AddAsset(name, kind, $"{kind}/{name}.json", Encoding.UTF8.GetBytes(json));
        return writer;
    }

    public static AssetBundle Load(AssetBundleWriter writer) =>
        AssetBundle.LoadFromMemory(writer.ToArray()) ?? throw new InvalidOperationException("The test bundle did not load.");

    /// <summary>Steps frames until <paramref name="operation"/> is done.</summary>
    public static T Wait<T>(T operation) where T : AsyncOperation
    {
        for (int frame = 0; !operation.IsDone; frame++)
        {
            if (frame > 2000)
                throw new TimeoutException("The operation did not finish.");
            World.Current.Step(1 / 30f);
            Thread.Sleep(1);
        }
        World.Current.Step(1 / 30f);
        return operation;
    }
}

/// <summary>A component that content may make, with references to objects of its tree.</summary>
public sealed class Holder : Behaviour
{
    public static readonly List<Holder> Made = [];

    public Holder() => Made.Add(this);

    public Engine.UI.Text? Label { get; set; }

    public GameObject[] Items = [];

    public int Count { get; set; }

    public int Awakened { get; private set; }

    protected override void Awake() => Awakened++;
}
