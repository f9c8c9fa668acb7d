/*
 * Checks the helpers that look up objects by name or path and read the terrain height. The
 * constructor resets the world and builds the tree again for each test, as xUnit makes a new
 * instance every time. The current world is shared, so the class belongs to the "World"
 * collection.
 */
using System.Numerics;
using Core.Util;
using Engine;

namespace Host.Tests.Util;

[Collection("World")]
public sealed class SceneTreeTests
{
    readonly GameObject _root;
    readonly Transform _leaf;

    public SceneTreeTests()
    {
        World.Reset();
        // root / ui / panel / button, plus root / other / button (inactive)
        _root = new GameObject("root");
        var ui = Child(_root, "ui");
        var panel = Child(ui, "panel");
        _leaf = Child(panel, "button").Transform;
        var other = Child(_root, "other");
        Child(other, "button").SetActive(false);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// The strong check wants the names to match the leaf and its direct ancestors without a gap.
    /// The weak one allows gaps but keeps the order: "ui/button" may skip panel, while
    /// "panel/ui/button" fails both because ui lies above panel.
    /// </summary>
    [Theory]
    [InlineData("button", true, true)]
    [InlineData("panel/button", true, true)]
    [InlineData("root/ui/panel/button", true, true)]
    [InlineData("ui/button", false, true)]
    [InlineData("root/button", false, true)]
    [InlineData("panel/ui/button", false, false)]
    [InlineData("other/button", false, false)]
    public void PathChecksWalkUpFromTheTransform(string path, bool strong, bool weak)
    {
        var names = path.Split('/');
        Assert.Equal(strong, Utils.StrongFindPathCheck(_leaf, names));
        Assert.Equal(weak, Utils.WeakFindPathCheck(_leaf, names));
    }

    [Fact]
    public void FindPrefersTheExactPathAndSeesInactiveObjects()
    {
        Assert.Same(_leaf, Utils.Find<Transform>(_root, "panel/button"));
        // No button sits directly under ui, so this result comes from the looser match with gaps.
        Assert.Same(_leaf, Utils.Find<Transform>(_root, "ui/button"));
        // This button is inactive and is still found; the parent's name tells it from the other
        // button.
        Assert.Equal("other", Utils.Find<Transform>(_root, "other/button")!.Parent!.GameObject.Name);
        Assert.Null(Utils.Find<Transform>(_root, ""));
        Assert.Null(Utils.Find<Transform>(_root, "missing"));
    }

    [Fact]
    public void ChildrenByNameAndPaths()
    {
        // The search includes the transform it starts from.
        Assert.Same(_root.Transform, Utils.GetChildByName(_root.Transform, "root"));
        // Of the two buttons, the one under panel is returned, although the other lies nearer the
        // root.
        Assert.Same(_leaf, Utils.GetChildByName(_root.Transform, "button"));
        Assert.Equal("root/ui/panel/button", Utils.GetAbsulotePath(_leaf.GameObject));
    }

    [Fact]
    public void TerrainHeightComesFromTheTerrainLayer()
    {
        // With no terrain below the point the result is 20.
        Assert.Equal(20f, Utils.GetTerrainHeight(0, 0));

        var ground = new GameObject("ground") { Layer = 10 };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 2, 10);
        // The box is 2 high and centred on the origin, so its top is at 1. It reaches 5 units to
        // each side, so (50, 50) misses it.
        Assert.Equal(1f, Utils.GetTerrainHeight(0, 0), 3);
        Assert.Equal(20f, Utils.GetTerrainHeight(50, 50));

        // Only the layer changes, from 10 to 9, and the same box no longer counts as terrain.
        ground.Layer = 9;
        Assert.Equal(20f, Utils.GetTerrainHeight(0, 0));
    }
}
