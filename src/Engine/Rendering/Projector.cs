using System.Numerics;

namespace Engine;

/// <summary>
/// Throws its material onto the renderers in its frustum, like a slide projector: it looks along its
/// transform's +z. Receivers are renderers whose object's layer is not in <see cref="IgnoreLayers"/>.
/// </summary>
public sealed class Projector : Behaviour
{
    public Material? Material { get; set; }

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 100f;

    /// <summary>Vertical field of view in degrees (perspective projectors).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float AspectRatio { get; set; } = 1f;

    public bool Orthographic { get; set; }

    /// <summary>Half the projected height in world units (orthographic projectors).</summary>
    public float OrthographicSize { get; set; } = 2f;

    /// <summary>Layers that receive nothing: bit n set leaves objects of layer n alone.</summary>
    public int IgnoreLayers { get; set; }

    /// <summary>World to projector clip space (row vectors, −1..1 on every axis inside the frustum).</summary>
    public Matrix4x4 WorldToProjectorClip
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out var view);
            view *= Matrix4x4.CreateScale(1, 1, -1);
            return view * (Orthographic
                ? Projection.Orthographic(OrthographicSize, AspectRatio, NearClipPlane, FarClipPlane)
                : Projection.Perspective(FieldOfView, AspectRatio, NearClipPlane, FarClipPlane));
        }
    }

    protected internal override void OnEnable() => Rendering.State.Projectors.Add(this);

    protected internal override void OnDisable() => Rendering.State.Projectors.Remove(this);
}
