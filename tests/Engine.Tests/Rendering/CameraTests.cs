/*
 * Checks how a camera turns its position, rotation and settings into matrices, and how points
 * travel between world, viewport and screen. The constructor resets the world and fixes the screen
 * size, and the At helper makes a camera that draws to only part of that screen, so the offset and
 * scale of its rectangle enter every conversion to pixels. Points are sent through a conversion
 * and back, or compared with values worked out by hand. The last test covers how the main camera
 * is chosen.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Camera matrices and the conversions between world, viewport and screen.</summary>
[Collection(RunContextCollection.Name)]
public sealed class CameraTests : IDisposable
{
    public CameraTests()
    {
        World.Reset();
        Screen.Width = 800;
        Screen.Height = 400;
    }

    public void Dispose() => World.Reset();

    private static Camera At(Vector3 position, Quaternion rotation, bool orthographic)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        camera.Orthographic = orthographic;
        // On the 800x400 screen this rectangle starts at pixel 200 and is 400 wide and 400 high,
        // which gives an aspect ratio of 1.
        camera.Rect = new Rect(0.25f, 0, 0.5f, 1);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_viewport_and_screen_points_convert_there_and_back(bool orthographic)
    {
        var camera = At(new Vector3(1, 2, -10), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0), orthographic);
        var world = new Vector3(1.5f, 2.5f, 0);

        var viewport = camera.WorldToViewportPoint(world);
        var screen = camera.WorldToScreenPoint(world);

        // Only x and y are scaled to pixels; z passes through unchanged because it is a depth.
        Assert.Equal(new Vector3(200 + viewport.X * 400, viewport.Y * 400, viewport.Z), screen);
        AssertNear(world, camera.ViewportToWorldPoint(viewport));
        AssertNear(world, camera.ScreenToWorldPoint(screen));
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The distance is measured from the ray's own origin, so the check holds for both
        // projections, wherever the ray starts.
        AssertNear(world, ray.GetPoint(Vector3.Distance(ray.Origin, world)));
    }

    [Fact]
    public void The_view_centre_is_the_middle_of_the_viewport_and_points_behind_have_negative_depth()
    {
        var camera = At(Vector3.Zero, Quaternion.Identity, false);
        // An unrotated camera looks along +z, and the depth is the plain world distance of 7, not
        // a value scaled to the clip planes.
        AssertNear(new Vector3(0.5f, 0.5f, 7), camera.WorldToViewportPoint(new Vector3(0, 0, 7)));
        Assert.Equal(-3, camera.WorldToViewportPoint(new Vector3(0, 0, -3)).Z, 4);
        // Aspect 400 × 400: at depth 1 the top edge is tan(30°) up.
        Assert.Equal(1, camera.WorldToViewportPoint(new Vector3(0, MathF.Tan(MathF.PI / 6), 1)).Y, 4);
    }

    [Fact]
    public void The_projection_maps_the_near_and_far_planes_to_minus_one_and_one_and_can_be_overridden()
    {
        var camera = At(Vector3.Zero, Quaternion.Identity, false);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 50;
        float Ndc(float z)
        {
            // System.Numerics multiplies row vectors from the left, so the view matrix comes
            // before the projection. Dividing by W then gives the normalised depth.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1, Ndc(0.5f), 4);
        Assert.Equal(1, Ndc(50), 4);

        // The scale is applied after the projection and so flips x in clip space, which gives a
        // matrix that surely differs from the camera's own.
        var mirrored = camera.ProjectionMatrix * Matrix4x4.CreateScale(-1, 1, 1);
        camera.ProjectionMatrix = mirrored;
        Assert.Equal(mirrored, camera.ProjectionMatrix);
        camera.ResetProjectionMatrix();
        Assert.NotEqual(mirrored, camera.ProjectionMatrix);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_so()
    {
        var untagged = new SceneObject("plain").AddComponent<Camera>();
        var main = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // The untagged camera is still enabled but does not step in as the main one, and the
        // disabled camera also drops out of AllCameras.
        Assert.Null(Camera.Main);
        Assert.Equal([untagged], Camera.AllCameras);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
