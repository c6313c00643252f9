/*
 * Checks two ways of making shadows: a caster that renders a depth map and publishes a matrix for
 * shaders, and a component that sets up a camera and a projector around one texture. The caster
 * tests start from NewCaster, change its fields or its camera, step a frame and read either the
 * caster or the global shader values. The fast shadow tests build the scene object themselves and
 * let a frame, or a direct SetPara call, do the setup.
 */
using System.Numerics;
using Engine;

namespace Shell.Tests.Effects;

/// <summary>The shadow map caster's depth map and matrix, and the fast shadow's camera and projector.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ShadowTests : IDisposable
{
    private readonly EffectFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Adds the camera before the caster, then calls OnValidate by hand so that targetSize takes
    /// effect. depthTarget and cam can therefore be read straight away, before a frame has run.
    /// </summary>
    private static ShadowMapCaster NewCaster(int targetSize)
    {
        var go = new SceneObject("Light");
        go.AddComponent<Camera>();
        var caster = go.AddComponent<ShadowMapCaster>();
        caster.targetSize = targetSize;
        caster.OnValidate();
        return caster;
    }

    [Fact]
    public void A_target_size_under_16_makes_a_16x16_depth_map_that_the_camera_renders_into_first()
    {
        // A size of 8 is raised to the floor of 16, for width and height alike. The third 16 in
        // the check is the number of depth bits, not a size.
        var caster = NewCaster(8);
        var map = caster.depthTarget!;
        Assert.Equal((16, 16, 16, RenderTextureFormat.Depth), (map.Width, map.Height, map.DepthBits, map.Format));
        Assert.Equal((TextureWrapMode.Clamp, FilterMode.Bilinear, false, true), (map.WrapMode, map.FilterMode, map.UseMipMap, map.Linear));
        Assert.Same(map, caster.cam!.TargetTexture);
        // The low depth value puts this camera ahead of the others, so the map is filled before a
        // later camera can use it; the pass order below confirms it.
        Assert.Equal(-1000, caster.cam.Depth);

        _run.Frame();
        Assert.Same(map, caster.depthTarget);
        Assert.Equal(caster.cam, _run.Backend.CameraPasses.First().Camera);
    }

    [Fact]
    public void Changing_the_target_size_replaces_the_depth_map_once_and_leaving_it_makes_nothing_new()
    {
        var caster = NewCaster(512);
        _run.Frame();
        var first = caster.depthTarget!;

        // OnValidate is not called here, so the frame itself has to notice the new size. It must
        // then destroy the old map and point the camera at the new one.
        caster.targetSize = 1024;
        _run.Frame();
        var second = caster.depthTarget!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1024, second.Width);
        Assert.Same(second, caster.cam!.TargetTexture);

        // Neither another OnValidate nor further frames may replace the map while the size stays
        // at 1024.
        caster.OnValidate();
        _run.Frame();
        _run.Frame();
        Assert.Same(second, caster.depthTarget);
    }

    [Fact]
    public void A_camera_at_the_origin_with_an_identity_projection_maps_the_world_origin_to_the_middle_of_the_depth_map()
    {
        var caster = NewCaster(64);
        caster.shadowBias = 0.01f;
        // With an identity projection the origin stays at 0 on each axis in clip space. The matrix
        // then maps -1..1 to 0..1, so 0 * 0.5 + 0.5 gives 0.5.
        caster.cam!.ProjectionMatrix = Matrix4x4.Identity;
        _run.Frame();

        var matrix = Shader.GetGlobalMatrix("_ShadowMatrix");
        // Vector4.Transform treats the vector as a row, so the matrix must apply the view first,
        // then the projection, then the shift to 0..1.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), Vector4.Transform(new Vector4(0, 0, 0, 1), matrix));
        Assert.Same(caster.depthTarget, Shader.GetGlobalTexture("_ShadowTex"));
        Assert.Equal(0.01f, Shader.GetGlobalFloat("_ShadowBias"));
    }

    [Fact]
    public void The_shadow_matrix_maps_the_near_and_far_corners_of_the_view_to_the_corners_of_the_unit_cube()
    {
        var caster = NewCaster(64);
        var cam = caster.cam!;
        cam.Orthographic = true;
        // The orthographic size is half the height, so 2 gives a view from y = -2 to y = 2.
        cam.OrthographicSize = 2;
        cam.NearClipPlane = 1;
        cam.FarClipPlane = 11;
        cam.Transform.Position = new Vector3(5, 0, 0);
        _run.Frame();

        var matrix = Shader.GetGlobalMatrix("_ShadowMatrix");
        // The view is 4 high and, the depth map being square, 4 wide, looking along +z from x = 5.
        const float halfWidth = 2;
        // The near corner is (3, -2, 1) and the far one (7, 2, 11), and they must land on (0, 0,
        // 0) and (1, 1, 1). Depth 1 thus becomes 0 and depth 11 becomes 1. An orthographic
        // projection keeps w at 1, so no division by w is needed.
        var near = Vector4.Transform(new Vector4(5 - halfWidth, -2, 1, 1), matrix);
        var far = Vector4.Transform(new Vector4(5 + halfWidth, 2, 11, 1), matrix);
        Assert.Equal(new Vector3(0, 0, 0), new Vector3(MathF.Round(near.X, 4), MathF.Round(near.Y, 4), MathF.Round(near.Z, 4)));
        Assert.Equal(new Vector3(1, 1, 1), new Vector3(MathF.Round(far.X, 4), MathF.Round(far.Y, 4), MathF.Round(far.Z, 4)));
    }

    [Fact]
    public void FastShadow_sets_its_camera_and_projector_up_in_its_first_frame_then_disables_itself()
    {
        var go = new SceneObject("Shadow");
        var camera = go.AddComponent<Camera>();
        var projector = go.AddComponent<Projector>();
        projector.Material = new Material("shadow");
        var shadow = go.AddComponent<FastShadow.FastShadow>();
        shadow.Size = 3;
        shadow.Depth = 40;
        shadow.CameraLayerMask = 1 << 9;
        shadow.ProjectorLayerMask = 1 << 2;
        shadow.ShadowColor = new Color(0, 0, 0, 0.4f);
        // The texture starts with settings that differ from the expected ones, so the later check
        // for Clamp and an aniso level of 0 shows that the setup overwrote them.
        shadow.sRenderTexture = new RenderTexture(256, 256) { AnisoLevel = 4, WrapMode = TextureWrapMode.Repeat };
        _run.Frame();

        Assert.False(shadow.Enabled);
        // The size 3 and the far plane 40 come from Size and Depth. The near plane 0.01 and the
        // camera depth -10 are the component's own values, as the test sets neither.
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 0), 1 << 9, true, 3f, 0.01f, 40f, -10f),
            (camera.ClearFlags, camera.BackgroundColor, camera.CullingMask, camera.Orthographic, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane, camera.Depth));
        Assert.Same(shadow.sRenderTexture, camera.TargetTexture);
        Assert.Equal((TextureWrapMode.Clamp, FilterMode.Bilinear, 0), (shadow.sRenderTexture.WrapMode, shadow.sRenderTexture.FilterMode, shadow.sRenderTexture.AnisoLevel));
        // IgnoreLayers is the complement of ProjectorLayerMask: with 1 << 2 given, the projector
        // ignores every layer but layer 2.
        Assert.Equal((true, 3f, 0.01f, 40f, 1f, ~(1 << 2)),
            (projector.Orthographic, projector.OrthographicSize, projector.NearClipPlane, projector.FarClipPlane, projector.AspectRatio, projector.IgnoreLayers));
        Assert.Equal(new Color(0, 0, 0, 0.4f), projector.Material.GetColor("_Color"));
        Assert.Same(shadow.sRenderTexture, projector.Material.GetTexture("_MainTex"));

        // The component is disabled by now, so this frame shows that the camera goes on filling
        // the texture without it.
        _run.Frame();
        Assert.Contains(_run.Backend.CameraPasses, p => p.Camera == camera && p.Target == shadow.sRenderTexture);
    }

    [Fact]
    public void FastShadow_throws_a_given_shadow_texture_instead_of_its_cameras_own()
    {
        var go = new SceneObject("Shadow");
        var projector = go.AddComponent<Projector>();
        projector.Material = new Material("shadow");
        var shadow = go.AddComponent<FastShadow.FastShadow>();
        var given = new RenderTexture(64, 64);
        shadow.shadowTexture = given;
        // SetPara is called directly, so no frame is needed, and the object has no camera added by
        // the test.
        shadow.SetPara();
        Assert.Same(given, projector.Material.GetTexture("_MainTex"));
    }
}
