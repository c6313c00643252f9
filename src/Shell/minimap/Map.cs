using System.Numerics;

namespace XMiniMap;

/// <summary>
/// The world-to-panel transform: rotate by <see cref="mapRotEuler"/>, then, with a scale, move the rotated centre
/// to the origin and scale. The panel's horizontal is the result's x, its vertical the result's z.
/// </summary>
public class Map
{
    private Quaternion _rotation;
    private Vector3 _rotatedCenter;

    public Map(Vector3 center, Vector3 rotEuler) : this(1, center, rotEuler)
    {
    }

    public Map(float ratio, Vector3 center, Vector3 rotEuler)
    {
        ratio_coordinate = ratio;
        MapCenter = center;
        mapRotEuler = rotEuler;
        _rotation = Euler.ToQuaternion(rotEuler);
        _rotatedCenter = Vector3.Transform(center, _rotation);
    }

    /// <summary>The world point at the panel's origin.</summary>
    public Vector3 MapCenter { get; }

    /// <summary>World-to-panel scale; 0 keeps the rotated world position as it is.</summary>
    public float ratio_coordinate;

    /// <summary>The rotation from world to panel, Euler angles in degrees.</summary>
    public Vector3 mapRotEuler { get; }

    public Vector3 PosTransform(Vector3 worldPos)
    {
        var v = Vector3.Transform(worldPos, _rotation);
        return ratio_coordinate == 0 ? v : (v - _rotatedCenter) * ratio_coordinate;
    }
}

/// <summary>Euler angles in degrees as the engine turns by them: about z, then x, then y.</summary>
internal static class Euler
{
    private const float Radians = MathF.PI / 180;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Radians, degrees.X * Radians, degrees.Z * Radians);
}
