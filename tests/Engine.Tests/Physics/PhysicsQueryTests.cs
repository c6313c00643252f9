/*
 * Checks the 3D physics queries (rays, and swept spheres, capsules and boxes) against a scene of
 * two colliders that is rebuilt for each test. The constructor resets the world and places the
 * floor and the ball, and Dispose resets the static world again so that nothing leaks into the
 * next test. A theory feeds shape descriptions through a private helper that turns each into a
 * real query, while two facts cover the filters and shapes that start in overlap. The descriptions
 * are plain strings, so the table and the helper's switch must carry identical text.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

[Collection(RunContextCollection.Name)]
public sealed class PhysicsQueryTests : IDisposable
{
    private readonly BoxCollider _floor;
    private readonly SphereCollider _ball;

    public PhysicsQueryTests()
    {
        World.Reset();
        // A floor 20x1x20 whose top is at y = 0, and a ball of radius 1 at (10, 3, 0) on layer 5.
        _floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        _floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        _floor.Size = new Vector3(20, 1, 20);
        _ball = new SceneObject("Ball") { Layer = 5 }.AddComponent<SphereCollider>();
        _ball.Transform.LocalPosition = new Vector3(10, 3, 0);
        _ball.Radius = 1;
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Each distance is how far the shape travels before its surface touches, not how far its
    /// centre is from the target. The sphere going down gives 10 - 1 = 9, and the sphere moving
    /// towards the ball gives 10 - 1 - 1 = 8. The rotated box leads with an edge that is half a
    /// diagonal below its centre, so it stops at about 10 - 0.707 = 9.293.
    /// </summary>
    public static TheoryData<string, string, float> Sweeps => new()
    {
        // shape, what it hits, distance moved
        { "ray down from y 10", "Floor", 10 },
        { "sphere r 1 down from y 10", "Floor", 9 },
        { "capsule lying at y 10, r 0.5, down", "Floor", 9.5f },
        { "capsule standing y 4..10, r 0.5, down", "Floor", 3.5f },
        { "box 1x1x1 down from y 10", "Floor", 9.5f },
        { "box rotated 45 degrees about z, down from y 10", "Floor", 10 - MathF.Sqrt(2) / 2 },
        { "sphere r 1 along +x at y 3 from x 0", "Ball", 8 },
        { "box 1x1x1 along +x at y 3 from x 0", "Ball", 8.5f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Casts_and_sweeps_report_the_first_collider_with_distance_point_and_normal(string shape, string expected, float distance)
    {
        Assert.True(Cast(shape, out var hit), shape + " hit nothing");

        Assert.Equal(expected, hit.Collider!.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        // Casts at the floor come straight down on its top, and casts at the ball run at the
        // height of its centre, so the side that is hit faces back along -x.
        var normal = expected == "Floor" ? Vector3.UnitY : -Vector3.UnitX;
        Assert.True(Vector3.Distance(normal, hit.Normal) < 0.01f, $"normal {hit.Normal}, not {normal}");
        // The point lies on the surface that was hit.
        Assert.True(Vector3.Distance(hit.Collider.ClosestPoint(hit.Point), hit.Point) < 1e-3f);
        if (expected == "Floor") Assert.Equal(0, hit.Point.Y, 0.01f);
        else Assert.Equal(9, hit.Point.X, 0.02f);
    }

    [Fact]
    public void Layer_masks_distance_and_inactive_objects_limit_what_is_hit()
    {
        var origin = new Vector3(0, 3, 0);
        // The mask holds one bit per layer, so 1 << 5 selects the ball's layer and 1 << 4 below
        // misses it on the same path.
        Assert.True(Engine.Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out var hit, 100, 1 << 5));
        Assert.Same(_ball, hit.Collider);
        Assert.False(Engine.Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out _, 100, 1 << 4));
        Assert.False(Engine.Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out _, 8, 1 << 5)); // touches at 8.5
        Assert.False(Engine.Physics.Raycast(origin, Vector3.UnitY, out _)); // nothing above
        _ball.SceneObject.SetActive(false);
        // At y = 3 this ray would meet the active ball at distance 9, well inside the limit of
        // 100, so only the inactive object explains the miss.
        Assert.False(Engine.Physics.Raycast(origin, Vector3.UnitX, out _, 100));
    }

    [Fact]
    public void A_shape_that_starts_inside_a_collider_hits_it_at_distance_zero()
    {
        // The box has half extents of 1 and the same centre as the floor, so the two overlap
        // before any movement.
        Assert.True(Engine.Physics.BoxCast(new Vector3(0, -0.5f, 0), Vector3.One, Vector3.UnitX, out var hit, Quaternion.Identity, 5));
        Assert.Equal((_floor, 0f), (hit.Collider, hit.Distance));
    }

    private static bool Cast(string shape, out RaycastHit hit)
    {
        var down = -Vector3.UnitY;
        var top = new Vector3(0, 10, 0);
        // Capsules are given by the centres of their two end spheres: the standing one has its
        // lower centre at y = 4 and radius 0.5, so it touches the floor after 3.5. A description
        // without a case throws, so a mistyped row cannot pass unnoticed.
        return shape switch
        {
            "ray down from y 10" => Engine.Physics.Raycast(top, down, out hit),
            "sphere r 1 down from y 10" => Engine.Physics.SphereCast(top, 1, down, out hit),
            "capsule lying at y 10, r 0.5, down" => Engine.Physics.CapsuleCast(top - Vector3.UnitX, top + Vector3.UnitX, 0.5f, down, out hit),
            "capsule standing y 4..10, r 0.5, down" => Engine.Physics.CapsuleCast(new Vector3(0, 4, 0), top, 0.5f, down, out hit),
            "box 1x1x1 down from y 10" => Engine.Physics.BoxCast(top, new Vector3(0.5f), down, out hit, Quaternion.Identity),
            "box rotated 45 degrees about z, down from y 10" =>
                Engine.Physics.BoxCast(top, new Vector3(0.5f), down, out hit, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4)),
            "sphere r 1 along +x at y 3 from x 0" => Engine.Physics.SphereCast(new Vector3(0, 3, 0), 1, Vector3.UnitX, out hit),
            "box 1x1x1 along +x at y 3 from x 0" => Engine.Physics.BoxCast(new Vector3(0, 3, 0), new Vector3(0.5f), Vector3.UnitX, out hit, Quaternion.Identity),
            _ => throw new ArgumentException(shape),
        };
    }
}
