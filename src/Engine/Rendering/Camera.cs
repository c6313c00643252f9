using System.Numerics;

namespace Engine;

/// <summary>
/// A view into the 3D world: it looks along its transform's +z with +y up and +x to the right. Screen
/// positions are pixels, origin at the bottom-left of <see cref="Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in World.FindComponents<Camera>())
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (origin, direction) = Through(screen);
        return new Ray(origin + direction * NearClipPlane, Vector3.Normalize(direction));
    }

    /// <summary>The world point shown at screen (x, y) at screen.Z world units in front of the camera, along its viewing axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (origin, direction) = Through(new Vector2(screen.X, screen.Y));
        return origin + direction * screen.Z;
    }

    /// <summary>The screen point (pixels) and depth along the viewing axis at which the camera shows a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(rotation));
        float halfHeight = Orthographic ? OrthographicSize : local.Z * MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = Screen.Width / (float)Screen.Height;
        float nx = local.X / (halfHeight * aspect), ny = local.Y / halfHeight;
        return new Vector3((nx + 1) / 2 * Screen.Width, (ny + 1) / 2 * Screen.Height, local.Z);
    }

    /// <summary>Where the line through a screen point starts at depth 0 and how it moves per unit of depth.</summary>
    private (Vector3 Origin, Vector3 PerDepth) Through(Vector2 screen)
    {
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float aspect = Screen.Width / (float)Screen.Height;
        float nx = screen.X / Screen.Width * 2 - 1, ny = screen.Y / Screen.Height * 2 - 1;
        if (Orthographic)
            return (Transform.Position + right * (nx * OrthographicSize * aspect) + up * (ny * OrthographicSize), forward);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (Transform.Position, forward + right * (nx * tan * aspect) + up * (ny * tan));
    }
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
