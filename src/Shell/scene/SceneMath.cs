using System.Numerics;

/// <summary>
/// The arithmetic the camera and scene behaviours share: Euler angles in degrees applied about z, then x, then y;
/// look rotations; near-equality of rotations and points; a clamp that tolerates crossed bounds.
/// </summary>
internal static class SceneMath
{
    private const float ToRadians = MathF.PI / 180f, ToDegrees = 180f / MathF.PI;

    /// <summary>The rotation that turns about z, then x, then y by the angles, in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRadians, degrees.X * ToRadians, degrees.Z * ToRadians);

    /// <summary>The Euler angles (degrees, each in [0, 360)) that <see cref="FromEuler"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = Math.Clamp(-2 * (q.Y * q.Z - q.W * q.X), -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Looking straight up or down: the turns about y and z are one; put it all on y.
            y = MathF.Atan2(-2 * (q.X * q.Z - q.W * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            y = MathF.Atan2(2 * (q.X * q.Z + q.W * q.Y), 1 - 2 * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2 * (q.X * q.Y + q.W * q.Z), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    /// <summary>The rotation whose +z points along forward and whose +y leans toward up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) return Engine.Rotations.FromTo(Vector3.UnitZ, z); // up along forward: any roll will do
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>True when a and b turn alike (within float rounding).</summary>
    public static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    /// <summary>True when a and b lie within float rounding of each other.</summary>
    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>A clamp whose lower bound lies above its upper bound gives the lower bound for values below it, else the upper bound for values above it.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
