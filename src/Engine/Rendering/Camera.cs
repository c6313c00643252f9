using System.Numerics;

namespace Engine;

/// <summary>What a camera clears its view to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The background colour, and depth.</summary>
    SolidColor,
    /// <summary>Depth only: what earlier cameras drew stays.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view into the 3D world: it looks along its transform's +z with +y up and +x to the right. Each frame
/// the enabled cameras draw in order of <see cref="Depth"/>, lowest first, into their target texture or the
/// screen; the canvases are drawn over them. Screen positions are pixels, origin at the bottom-left of
/// <see cref="Screen"/>; viewport positions run 0..1 across the camera's <see cref="Rect"/>.
/// Matrices follow System.Numerics: row vectors, a world point p reaches clip space as
/// Vector4.Transform(p, WorldToCameraMatrix * ProjectionMatrix); camera space looks along −z, and clip
/// space runs −1..1 on every axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;
    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective cameras), a finite number of 0 or more.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = ValueChecks.Check(value, float.IsFinite(value) && value >= 0, "Camera.FieldOfView", "a finite number of degrees, 0 or more");
    }

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic cameras), a finite number of 0 or more.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = ValueChecks.Check(value, float.IsFinite(value) && value >= 0, "Camera.OrthographicSize", "a finite number of 0 or more");
    }

    /// <summary>Draw order: lower depths draw first, so higher ones end on top.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>The layers drawn: bit n set draws renderers on objects of layer n. -1 draws all.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the target drawn into, as fractions of it (0, 0, 1, 1 is all of it).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera's view in pixels of its target (of the screen without one).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Width over height of the view.</summary>
    public float Aspect => PixelRect is var r && r.Height > 0 ? r.Width / r.Height : 1f;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Rendering.State.Cameras)
                if (c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Rendering.State.Cameras;

    /// <summary>The camera drawing now, or null outside a camera's drawing.</summary>
    public static Camera? Current => Rendering.State.CurrentCamera;

    /// <summary>World to camera space (camera space looks along −z); set to override, <see cref="ResetWorldToCameraMatrix"/> to go back.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? DefaultWorldToCamera();
        set => _worldToCamera = value;
    }

    /// <summary>Camera to clip space; set to override, <see cref="ResetProjectionMatrix"/> to go back to the one of the settings.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public void ResetProjectionMatrix() => _projection = null;

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)).AsVector2());

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (origin, direction) = Through(viewport);
        return new Ray(origin + direction * NearClipPlane, Vector3.Normalize(direction));
    }

    /// <summary>The world point shown at screen (x, y) at screen.Z world units in front of the camera, along its viewing axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world point shown at viewport (x, y) at viewport.Z world units in front of the camera, along its viewing axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (origin, direction) = Through(new Vector2(viewport.X, viewport.Y));
        return origin + direction * viewport.Z;
    }

    /// <summary>The screen point (pixels) and depth along the viewing axis at which the camera shows a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>
    /// The viewport point (0..1 across the view) at which the camera shows a world point, z being its distance
    /// in front of the camera along the viewing axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix * ProjectionMatrix);
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -view.Z);
    }

    /// <summary>Where the line through a viewport point starts at depth 0 and how it moves per unit of depth.</summary>
    private (Vector3 Origin, Vector3 PerDepth) Through(Vector2 viewport)
    {
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float aspect = Aspect;
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        if (Orthographic)
            return (Transform.Position + right * (nx * OrthographicSize * aspect) + up * (ny * OrthographicSize), forward);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (Transform.Position, forward + right * (nx * tan * aspect) + up * (ny * tan));
    }

    private Matrix4x4 DefaultWorldToCamera()
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(cameraToWorld, out var worldToLocal);
        return worldToLocal * Matrix4x4.CreateScale(1, 1, -1);
    }

    private Matrix4x4 DefaultProjection() => Orthographic
        ? Projection.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    protected internal override void OnEnable() => Rendering.State.Cameras.Add(this);

    protected internal override void OnDisable() => Rendering.State.Cameras.Remove(this);
}

/// <summary>Projection matrices with clip space −1..1 on every axis, for a view looking along −z (row vectors).</summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) => new(
        1f / (halfHeight * aspect), 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
