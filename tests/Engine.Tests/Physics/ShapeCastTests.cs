/*
 * Checks ray, sphere, capsule and box casts against box, sphere and capsule colliders. Target
 * places a collider and Cast picks the query by name, so one theory can cover all the pairs with
 * the same expectations. The alias is needed because inside this namespace the plain name Physics
 * means the namespace and not the class. The last test covers 2D rays against circles.
 */
using System.Numerics;
using PhysicsQueries = Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ShapeCastTests
{
    public ShapeCastTests() => World.Reset();

    static Collider Target(string shape, Vector3 position, int layer = 0)
    {
        var go = new GameObject(shape) { Layer = layer };
        go.Transform.Position = position;
        return shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
    }

    /// <summary>
    /// Each moving shape reaches 0.25 ahead of its origin, and the ray reaches 0. The capsule's
    /// ends lie 1 above and below the origin, so its side meets the target. Other names give an
    /// unrotated box.
    /// </summary>
    static bool Cast(string cast, Vector3 origin, Vector3 direction, out RaycastHit hit, float max = 100, int mask = PhysicsQueries.DefaultRaycastLayers) => cast switch
    {
        "ray" => PhysicsQueries.Raycast(origin, direction, out hit, max, mask),
        "sphere" => PhysicsQueries.SphereCast(origin, 0.25f, direction, out hit, max, mask),
        "capsule" => PhysicsQueries.CapsuleCast(origin - Vector3.UnitY, origin + Vector3.UnitY, 0.25f, direction, out hit, max, mask),
        _ => PhysicsQueries.BoxCast(origin, new Vector3(0.25f), direction, out hit, Quaternion.Identity, max, mask),
    };

    // Every target is a unit shape at z = 10 whose face toward the origin is at z = 9.5 (the capsule stands along y).
    [Theory]
    [InlineData("ray", "box", 9.5f)]
    [InlineData("ray", "sphere", 9.5f)]
    [InlineData("ray", "capsule", 9.5f)]
    [InlineData("sphere", "box", 9.25f)]
    [InlineData("sphere", "sphere", 9.25f)]
    [InlineData("sphere", "capsule", 9.25f)]
    [InlineData("capsule", "box", 9.25f)]
    [InlineData("capsule", "sphere", 9.25f)]
    [InlineData("capsule", "capsule", 9.25f)]
    [InlineData("box", "box", 9.25f)]
    [InlineData("box", "sphere", 9.25f)]
    [InlineData("box", "capsule", 9.25f)]
    public void EachCastMeetsEachShapeAtItsFrontFace(string cast, string shape, float distance)
    {
        var target = Target(shape, new Vector3(0, 0, 10));
        Assert.True(Cast(cast, Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(target, hit.Collider);
        // The distance is how far the origin travels, not where contact is made: 9.5 - 0.25 = 9.25
        // for a shape and 9.5 for the ray.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(0, Vector3.Distance(-Vector3.UnitZ, hit.Normal), 3);
        // The point lies on the target's surface, so it is the same for all the casts.
        Assert.Equal(9.5f, hit.Point.Z, 3);
    }

    [Fact]
    public void RoundAndTurnedShapesTouchWhereTheirCurvesAndCornersMeet()
    {
        var sphere = Target("sphere", new Vector3(0, 0, 10));
        Assert.True(PhysicsQueries.SphereCast(new Vector3(0.8f, 0, 0), 0.5f, Vector3.UnitZ, out var hit));
        // The centres are 0.8 apart sideways and touch at 0.5 + 0.5 = 1, so they are √(1 - 0.64) =
        // 0.6 apart along z: 10 - 0.6 = 9.4.
        Assert.Equal(9.4f, hit.Distance, 3);
        // The normal points from the target's centre towards the moving sphere.
        Assert.Equal(0, Vector3.Distance(Vector3.Normalize(new Vector3(0.8f, 0, -0.6f)), hit.Normal), 3);

        // Takes the sphere out of the queries, since the box is put in the same place.
        sphere.GameObject.SetActive(false);
        Target("box", new Vector3(0, 0, 10));
        Assert.True(PhysicsQueries.SphereCast(new Vector3(0.8f, 0, 0), 0.5f, Vector3.UnitZ, out hit));
        // The sphere meets the front edge at x 0.5, which is 0.3 to the side: √(0.25 - 0.09) =
        // 0.4, and 9.5 - 0.4 = 9.1.
        Assert.Equal(9.1f, hit.Distance, 3);
        Assert.True(PhysicsQueries.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)));
        // Turned by 45 degrees, the moving box leads with an edge √0.5 ahead of its centre.
        Assert.Equal(9.5f - MathF.Sqrt(0.5f), hit.Distance, 3);
    }

    [Theory]
    [InlineData("ray")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void CastsMissWhatIsMaskedOutOfReachBehindOrAlreadyTouched(string cast)
    {
        Target("sphere", new Vector3(0, 0, 10), layer: 5);
        Assert.False(Cast(cast, Vector3.Zero, Vector3.UnitZ, out _, mask: ~(1 << 5)));
        // The nearest contact is at 9.25, or 9.5 for the ray, so 9 is too short for each cast.
        Assert.False(Cast(cast, Vector3.Zero, Vector3.UnitZ, out _, max: 9));
        Assert.False(Cast(cast, Vector3.Zero, -Vector3.UnitZ, out _));
        // Starting in the middle of the target counts as a miss, unlike in 2D.
        Assert.False(Cast(cast, new Vector3(0, 0, 10), Vector3.UnitZ, out _));
        // A direction of zero length gives a miss and does not throw.
        Assert.False(Cast(cast, Vector3.Zero, Vector3.Zero, out _));
        // The same target is found once its layer is in the mask, so the misses above are not due
        // to the setup.
        Assert.True(Cast(cast, Vector3.Zero, Vector3.UnitZ, out _, mask: 1 << 5));
    }

    [Fact]
    public void A2DRayMeetsACircleAndStartsInsideAtItsOrigin()
    {
        var go = new GameObject("circle");
        go.Transform.Position = new Vector3(5, 0, 0);
        go.AddComponent<CircleCollider2D>().Radius = 1;
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        // The start is 0.5 from the centre, inside the radius of 1, so the hit is at the origin of
        // the ray.
        Assert.Equal(0f, Physics2D.Raycast(new Vector2(5, 0.5f), Vector2.UnitX).Distance);
        // This ray runs at y 2, a full unit above the top of the circle.
        Assert.False(Physics2D.Raycast(new Vector2(0, 2), Vector2.UnitX));
    }
}
