/*
 * Places a tagged main camera at various angles, lets CameraFacingBillboard run for one frame and
 * reads the billboard's world axes. Its +z must oppose the camera's view direction and its up must
 * match the camera's up, whatever its parent's rotation. A second case shows that without a main
 * camera the target stays null and the rotation is left alone.
 */
using System.Numerics;
using Engine;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

[Collection(RunContextCollection.Name)]
public sealed class CameraFacingBillboardTests : WorldFixture
{
    /// <summary>
    /// Camera Euler angles in degrees, then a flag for the turned parent. At 90 and −90 the view
    /// runs parallel to world up, so a facing built from world up would have no defined roll there.
    /// </summary>
    public static TheoryData<float, float, float, float> CameraTurns => new()
    {
        { 0, 0, 0, 0 }, // in front, looking along +z
        { 0, 180, 0, 0 }, // from behind
        { 0, 90, 0, 0 }, // from the side
        { 90, 0, 0, 0 }, // from above, looking down
        { -90, 0, 0, 0 }, // from below
        { 30, 135, 20, 0 }, // at a slant, rolled
        { 0, 0, 0, 1 }, // the billboard under a turned parent
    };

    [Theory]
    [MemberData(nameof(CameraTurns))]
    public void The_billboard_faces_back_along_the_camera_view_with_the_camera_up(float x, float y, float z, float parentTurned)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var cameraTurn = SceneMath.FromEuler(new Vector3(x, y, z));
        camera.Transform.Rotation = cameraTurn;
        camera.Transform.Position = Vector3.Transform(new Vector3(0, 0, -10), cameraTurn);
        var billboard = new SceneObject("Billboard").AddComponent<CameraFacingBillboard>();
        // Off the camera's axis on purpose: turning toward the camera's position would give a
        // different result from turning against its view direction.
        billboard.Transform.Position = new Vector3(1, 2, 3);
        if (parentTurned != 0)
        {
            var parent = new SceneObject("Parent").Transform;
            parent.Rotation = SceneMath.FromEuler(new Vector3(40, 70, 10));
            billboard.Transform.SetParent(parent);
        }

        Runner.Step();

        // As drawn: the axes of its world matrix.
        var world = billboard.Transform.LocalToWorld;
        // World axes include the parent's rotation, and normalizing takes out scale.
        AssertNear(-Vector3.Transform(Vector3.UnitZ, cameraTurn), Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world)));
        AssertNear(Vector3.Transform(Vector3.UnitY, cameraTurn), Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, world)));
        Assert.Same(camera.Transform, billboard.target);
    }

    [Fact]
    public void Without_a_main_camera_the_billboard_stays_as_it_is()
    {
        var billboard = new SceneObject("Billboard").AddComponent<CameraFacingBillboard>();
        var turn = SceneMath.FromEuler(new Vector3(10, 20, 30));
        billboard.Transform.Rotation = turn;
        Runner.Run(3);
        Assert.Null(billboard.target);
        Assert.Equal(turn, billboard.Transform.Rotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
