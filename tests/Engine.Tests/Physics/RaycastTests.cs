/*
 * Checks ray queries against 3D and 2D boxes: the nearest hit and its details, rotation and scale,
 * and the reasons for a miss. Box and Box2D each put a unit collider on a new object, and the
 * tests then cast along an axis so that the expected distances follow from simple geometry. The
 * two kinds differ on one point: a ray starting inside a box misses in 3D but hits at distance 0
 * in 2D.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    public RaycastTests() => World.Reset();

    static BoxCollider Box(string name, Vector3 position, int layer = 0, float scale = 1, float yawDegrees = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        go.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        return go.AddComponent<BoxCollider>();
    }

    static BoxCollider2D Box2D(string name, Vector2 position, int layer = 0, float rollDegrees = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0);
        go.Transform.EulerAngles = new Vector3(0, 0, rollDegrees);
        return go.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void RaycastFindsTheNearestBoxWithPointNormalAndDistance()
    {
        // The farther box is created first, so the order of creation cannot pass for nearness.
        Box("far", new Vector3(0, 0, 9));
        Box("near", new Vector3(0, 0, 5));

        // The direction has length 2, yet the distance comes out in world units: the face of the
        // box at 5 is at 5 - 0.5 = 4.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));

        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(0, Vector3.Distance(new Vector3(0, 0, 4.5f), hit.Point), 4);
        Assert.Equal(0, Vector3.Distance(-Vector3.UnitZ, hit.Normal), 4);
    }

    [Fact]
    public void RaycastMeetsARotatedScaledBoxAtItsCorner()
    {
        Box("diamond", new Vector3(0, 0, 10), scale: 2, yawDegrees: 45);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Scale 2 gives half a side of 1, and turned by 45 degrees an edge points at the ray, √2
        // nearer than the centre: about 8.586.
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 3);
    }

    /// <summary>
    /// Each row holds a reason, a change to the box, a distance and a mask. Unchanged, the box
    /// would be hit at 4.5, so a limit of 4 falls short. Rows about other causes use AllLayers, so
    /// that the mask cannot explain the miss.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>, float, int> Misses => new()
    {
        { "beyond the distance", _ => { }, 4f, Engine.Physics.DefaultRaycastLayers },
        { "layer outside the mask", b => b.GameObject.Layer = 3, 100f, ~(1 << 3) },
        { "ignore-raycast layer by default", b => b.GameObject.Layer = Engine.Physics.IgnoreRaycastLayer, 100f, Engine.Physics.DefaultRaycastLayers },
        { "disabled collider", b => b.Enabled = false, 100f, Engine.Physics.AllLayers },
        { "inactive object", b => b.GameObject.SetActive(false), 100f, Engine.Physics.AllLayers },
        { "ray starts inside", b => b.Transform.Position = Vector3.Zero, 100f, Engine.Physics.AllLayers },
        { "box behind the origin", b => b.Transform.Position = new Vector3(0, 0, -5), 100f, Engine.Physics.AllLayers },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void RaycastMisses(string reason, Action<BoxCollider> change, float maxDistance, int mask)
    {
        var box = Box("box", new Vector3(0, 0, 5));
        // Applied after the collider exists, so the query has to see its current layer, state and
        // position.
        change(box);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance, mask), reason);
    }

    [Fact]
    public void Raycast2DFindsTheNearestBoxAndRespectsDistanceAndMask()
    {
        Box2D("near", new Vector2(3, 0), layer: 4);
        Box2D("far", new Vector2(6, 0));

        // The length of 5 does not limit the ray; only the distance argument does.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(5, 0));
        Assert.True(hit);
        Assert.Equal(("near", 2.5f), (hit.Collider!.Name, hit.Distance));
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);

        // The mask leaves out layer 4 and with it the nearer box, so the ray goes on to the one
        // behind.
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, ~(1 << 4)).Collider!.Name);
        // The face is at 2.5, beyond the limit of 2.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY));
    }

    [Fact]
    public void Raycast2DStartingInsideHitsAtTheOriginAndRotationCounts()
    {
        Box2D("around", Vector2.Zero);
        var inside = Physics2D.Raycast(new Vector2(0.1f, 0), Vector2.UnitX);
        Assert.Equal(("around", 0f, new Vector2(0.1f, 0)), (inside.Collider!.Name, inside.Distance, inside.Point));

        // The box around the origin would otherwise be hit first, at distance 0.
        World.Reset();
        Box2D("diamond", new Vector2(5, 0), rollDegrees: 45);
        // Half the diagonal of a unit square is √0.5, so the corner is met at about 4.293.
        Assert.Equal(5 - MathF.Sqrt(0.5f), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 4);
    }
}
