/*
 * Attaches screen effects and a mirroring component to the fixture's camera, steps frames and
 * checks what the headless backend recorded. A test adds a component, sets its public fields,
 * calls Frame and then reads Backend.Blits or Backend.CameraPasses. Blits holds the records of the
 * latest frame only, so read or copy what you need before stepping again. Several tests disable
 * the component at the end to check that its material, projection or child camera is undone.
 */
using System.Numerics;
using Engine;

namespace Shell.Tests.Effects;

/// <summary>The screen filters and the mirrored camera, read from the headless backend.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ScreenEffectTests : IDisposable
{
    private readonly EffectFixture _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void GrayScreen_draws_the_image_through_its_shader_with_the_grey_amount_and_without_a_shader_copies_it()
    {
        // No shader is set yet, so the first frame must fall back to a plain copy: one blit with a
        // null material, and no material created on the component.
        var gray = _run.Camera.SceneObject.AddComponent<GrayScreen>();
        _run.Frame();
        var copy = Assert.Single(_run.Backend.Blits);
        Assert.Null(copy.Material);
        Assert.Null(gray.material);

        gray.curShader = Shader.Find("Custom/GrayScreen");
        gray.grayScaleAmount = 0.6f;
        _run.Frame();
        var blit = Assert.Single(_run.Backend.Blits);
        Assert.Same(gray.material, blit.Material);
        Assert.Equal((0, 0.6f), (blit.Pass, blit.Values["_LuminosityAmount"].Float));
        Assert.Null(blit.Destination);

        // The reference is taken before disabling because the check is on the object itself. No
        // frame runs in between, so the material has to be destroyed by the time Enabled has been
        // set.
        var material = gray.material!;
        gray.Enabled = false;
        Assert.True(material.IsDestroyed);
    }

    [Fact]
    public void CRTEffect_draws_its_first_frame_without_an_after_image_and_each_later_one_over_a_copy_of_the_frame_before()
    {
        var crt = _run.Camera.SceneObject.AddComponent<CRTEffect>();
        crt.material = new Material(Shader.Find("Custom/CRT"));
        _run.Frame();

        // A CRT frame makes two blits from the same source: index 0 draws through the CRT
        // material, and index 1 copies without a material into ghostTex. The first frame has
        // nothing kept from before, so _GhostTex must be absent rather than empty.
        var first = _run.Backend.Blits.ToList();
        Assert.False(first[0].Values.ContainsKey("_GhostTex"));
        Assert.Equal([crt.material, null], first.Select(b => b.Material));
        var ghost = crt.ghostTex!;
        Assert.Same(ghost, first[1].Destination);
        Assert.Same(first[0].Source, first[1].Source);
        Assert.Equal((1280, 720), (ghost.Width, ghost.Height));

        _run.Frame();
        var second = _run.Backend.Blits.ToList();
        // The texture bound here is the one the first frame filled, and it stays the same object
        // while the size does not change.
        Assert.Same(ghost, second[0].Values["_GhostTex"].Texture);
        Assert.Same(ghost, crt.ghostTex);
    }

    [Fact]
    public void The_mirror_camera_flips_its_projection_left_to_right_and_inverts_culling_only_while_it_renders()
    {
        Screen.Width = 1000;
        Screen.Height = 1000;
        var mirror = _run.Camera.SceneObject.AddComponent<MirrorCamera>();
        var probe = _run.Camera.SceneObject.AddComponent<CullingProbe>();
        var right = new Vector3(3, 0, 10);
        // Viewport x runs from 0 to 1 with the middle at 0.5, so a mirrored point lands at 1 - x:
        // 0.65 would become 0.35.
        float before = _run.Camera.WorldToViewportPoint(right).X;
        _run.Frame();

        Assert.Same(_run.Camera, mirror.camera);
        Assert.True(before > 0.5f);
        Assert.Equal(1 - before, _run.Camera.WorldToViewportPoint(right).X, 5);
        // One entry shows that the camera rendered once in the frame, and true that culling was
        // already inverted by then. The static flag must be back to false once the frame is over.
        Assert.Equal([true], probe.SeenBeforeRender);
        Assert.False(Graphics.InvertCulling);

        // Each frame starts again from the default projection rather than flipping the flipped one.
        _run.Frame();
        Assert.Equal(1 - before, _run.Camera.WorldToViewportPoint(right).X, 5);

        mirror.Enabled = false;
        _run.Frame();
        Assert.Equal(before, _run.Camera.WorldToViewportPoint(right).X, 5);
    }

    /// <summary>Notes whether culling was inverted just before its camera rendered.</summary>
    private sealed class CullingProbe : Behaviour, ICameraNotices
    {
        public readonly List<bool> SeenBeforeRender = new();

        public void OnPreRender() => SeenBeforeRender.Add(Graphics.InvertCulling);
    }

    [Fact]
    public void OldFilmEffect_and_DistortEffect_draw_the_image_through_their_own_shaders()
    {
        var film = _run.Camera.SceneObject.AddComponent<OldFilmEffect>();
        film.oldFilmEffectAmount = 0.5f;
        // Equal bounds leave a random pick one possible result, 0.8, which allows an exact
        // comparison below.
        film.randomValueMin = film.randomValueMax = 0.8f;
        _run.Frame();
        var blit = Assert.Single(_run.Backend.Blits);
        Assert.Equal("Custom/OldFilm", blit.ShaderName);
        Assert.Equal((0.5f, 0.8f), (blit.Values["_OldFilmEffectAmount"].Float, blit.Values["_RandomValue"].Float));

        // The film effect is switched off first, or its blit would join the distort blit and
        // Assert.Single would fail.
        film.Enabled = false;
        var distort = _run.Camera.SceneObject.AddComponent<DistortEffect>();
        distort.DistortStrength = 0.05f;
        _run.Frame();
        // The effect hangs its own camera under the main one. That camera sees the mask layer
        // alone and must render first, since the distort blit reads its target as _MaskTex.
        var mask = _run.Camera.Transform.GetChild(0).GetComponent<Camera>()!;
        Assert.Equal(("DistortCamera", 1 << DistortEffect.MaskLayer), (mask.SceneObject.Name, mask.CullingMask));
        Assert.Equal([mask, _run.Camera], _run.Backend.CameraPasses.Select(p => p.Camera));
        blit = Assert.Single(_run.Backend.Blits);
        Assert.Equal("Custom/Distort", blit.ShaderName);
        Assert.Same(mask.TargetTexture, blit.Values["_MaskTex"].Texture);
        Assert.Equal(0.05f, blit.Values["_Distort"].Vector.Y);

        // The child camera must be gone at once, without another frame.
        distort.Enabled = false;
        Assert.Equal(0, _run.Camera.Transform.ChildCount);
    }
}
