namespace Engine;

/// <summary>An RGBA colour of four bytes, 0 to 255 each.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The colour with each byte mapped to 0..1 (byte / 255).</summary>
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
