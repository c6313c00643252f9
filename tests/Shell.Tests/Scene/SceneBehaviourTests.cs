/*
 * Covers SwingBone chains, the scrolling BackGroundRoll, and components added and driven from Lua.
 * A test builds its transform hierarchy by hand, and the first Runner.Step lets the components set
 * themselves up: bones are created and linked, and the roll picks the tile it watches. Expected
 * positions then follow from speed or drag times 1/30 s a frame.
 */
using System.Numerics;
using Engine;
using Kov;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

[Collection(RunContextCollection.Name)]
public sealed class SceneBehaviourTests : WorldFixture
{
    // 30 frames a second.
    private static Quaternion TurnZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    [Fact]
    public void Swing_bone_gives_every_child_a_bone_with_its_drags_and_the_root_alone_drives_the_chain()
    {
        var pivot = new SceneObject("Pivot").Transform;
        var root = new SceneObject("Root").AddComponent<SwingBone>();
        root.Transform.SetParent(pivot);
        root.drag = 5;
        root.angelDrag = 7;
        var b1 = new SceneObject("B1").Transform;
        b1.SetParent(root.Transform, false);
        b1.LocalPosition = new Vector3(0, -1, 0);
        var b2 = new SceneObject("B2").Transform;
        b2.SetParent(b1, false);
        b2.LocalPosition = new Vector3(0, -1, 0);
        var own = b2.SceneObject.AddComponent<SwingBone>();
        // Differs from the root's 5 on purpose, to show that a bone which was already there is
        // overwritten too.
        own.drag = 1;

        Runner.Step();
        var bone1 = b1.SceneObject.GetComponent<SwingBone>()!;
        Assert.True(root.IsRoot);
        Assert.False(bone1.IsRoot);
        Assert.False(own.IsRoot);
        // A bone lists its direct children, so b2 appears under bone1 and not under the root.
        Assert.Equal([bone1], root.m_Bones);
        Assert.Equal([own], bone1.m_Bones);
        Assert.Equal((5f, 7f), (bone1.drag, bone1.angelDrag));
        Assert.Equal((5f, 7f), (own.drag, own.angelDrag)); // handed down by the chain each frame
        Assert.Same(b1, bone1.baseTransform);

        // The root's parent turns a quarter about z: the first bone swings back toward where it hung by
        // drag x frame time of the way (a sixth), and the next bone hangs from it.
        pivot.Rotation = TurnZ(90);
        Runner.Step();
        // Lerp normalizes a straight blend, so a sixth of the way to 90 degrees comes to about 14
        // degrees, not 15.
        var expected = Quaternion.Lerp(Quaternion.Identity, TurnZ(90), 5f / 30f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, b1.Rotation)) > 0.99999f, $"{b1.Rotation}");
        // The position follows the root's quarter turn at once, (0, −1) becoming (1, 0); the
        // rotation is what lags.
        AssertNear(new Vector3(1, 0, 0), b1.Position);
        AssertNear(b1.Position + Vector3.Transform(new Vector3(0, -1, 0), b1.Rotation), b2.Position);
    }

    /// <summary>
    /// The watched index steps up by one for negative speeds and down by one for positive ones,
    /// wrapping at the ends: 0 goes to 2 for +y, and 2 goes to 0 for −y.
    /// </summary>
    public static TheoryData<Vector3, int, int, Vector3> Rolls => new()
    {
        // speed, index watched at start, index watched after the jump, where the watched tile jumps to
        { new Vector3(-1, 0, 0), 0, 1, new Vector3(3, 0, 0) },
        { new Vector3(1, 0, 0), 2, 1, new Vector3(-3, 0, 0) },
        { new Vector3(0, 1, 0), 0, 2, new Vector3(0, -3, 0) },
        { new Vector3(0, -1, 0), 2, 0, new Vector3(0, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Background_roll_moves_the_watched_tile_to_the_far_edge_once_it_has_passed_the_near_one(Vector3 speed, int first, int next, Vector3 jumpedTo)
    {
        // Three tiles 2 apart along the scroll axis, centred on 0; the bounds reach 3 either side.
        var roll = new SceneObject("Background").AddComponent<BackGroundRoll>();
        var axis = speed.X != 0 ? Vector3.UnitX : Vector3.UnitY;
        var tiles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            tiles[i] = new SceneObject("Tile" + i).Transform;
            tiles[i].SetParent(roll.Transform, false);
            tiles[i].LocalPosition = axis * (2 * i - 2);
        }
        roll.bgs = tiles;
        roll.speed = speed * 3;
        roll.bounds = new Bounds(Vector3.Zero, new Vector3(3, 3, 0));

        Runner.Step();
        // The first step chooses the watched tile from the speed's direction, so positions are
        // recorded after it.
        Assert.Equal(first, roll.currentIndex);
        var before = tiles.Select(t => t.Position).ToArray();
        var start = roll.Transform.Position;
        // At 0.1 a frame, the tile watched on x has 1 unit to go to its edge, about 10 frames. On
        // y it starts at the opposite end and needs 5 units, about 50 frames, which the limit of
        // 60 must leave room for.
        Runner.RunUntil(() => roll.currentIndex != first, 60);

        Assert.Equal(next, roll.currentIndex);
        Assert.Equal(first, roll.lastIndex);
        // The tile lands exactly on the far bound; the distance it overshot the near one is not
        // carried over.
        AssertNear(jumpedTo, tiles[first].Position);
        for (int i = 0; i < 3; i++) // the other tiles only scrolled
            if (i != first) AssertNear(before[i] + roll.Transform.Position - start, tiles[i].Position);
    }

    [Fact]
    public void Background_roll_without_tiles_still_scrolls()
    {
        var roll = new SceneObject("Background").AddComponent<BackGroundRoll>();
        roll.speed = new Vector3(-3, 0, 0);
        Runner.Run(10);
        AssertNear(new Vector3(-1, 0, 0), roll.Transform.Position);
        // A lastIndex of −1 means that no tile has jumped yet.
        Assert.Equal((0, -1), (roll.currentIndex, roll.lastIndex));
    }

    [Fact]
    public void Scripts_add_and_drive_the_behaviours_they_are_given()
    {
        var results = LuaEnvSingleton.Instance.DoString("""
            local V3 = CS.System.Numerics.Vector3
            local go = CS.Engine.SceneObject("Scripted")
            local spin = go:AddComponent(CS.AutoRotate)
            spin.Speed = V3(0, 90, 0)
            spin.RotAxis = V3(0, 1, 0)
            local arc = go:AddComponent(CS.ParabolaObj)
            arc:DrawParabolaObj(V3(0, 0, 0), V3(50, 0, 0))
            local line = go:GetComponent(CS.Engine.LineRenderer)
            local parallax = go:AddComponent(CS.Kov.ParallaxOffset)
            return line.PositionCount, line:GetPosition(24).X, spin.Speed.Y, parallax ~= nil
            """);
        Runner.Step();
        // Point 24 is the last of 25 and lies on the end point in x. Floats are widened so they
        // compare with the double literals, while the point count arrives as a long.
        Assert.Equal([25L, 50.0, 90.0, true], results.Select(r => r is float f ? (double)f : r));
        Assert.NotNull(ParallaxOffset.CurrentParallaxOffset);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
