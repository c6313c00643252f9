using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box: a centre and half its size on each axis.</summary>
public record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, (max - min) / 2);

    public bool Contains(Vector3 p) => Vector3.Min(p, Min) == Min && Vector3.Max(p, Max) == Max;

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) / 2;
        Extents = (max - min) / 2;
    }

    /// <summary>The box around this one's eight corners moved by the matrix.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}
