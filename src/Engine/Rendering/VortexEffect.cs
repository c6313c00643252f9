using System.Numerics;

namespace Engine;

/// <summary>
/// A camera's vortex screen effect: the rendered image twisted around <see cref="Center"/> by <see cref="Angle"/>
/// degrees, fully at the centre and fading out towards <see cref="Radius"/>. It sits on the camera's object; the
/// renderer applies it after the camera has drawn.
/// </summary>
public sealed class VortexEffect : Behaviour
{
    /// <summary>The twist at the centre, in degrees; 0 leaves the image as it is.</summary>
    public float Angle { get; set; }

    /// <summary>The centre of the twist, as a fraction of the screen (0.5, 0.5 is the middle).</summary>
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    /// <summary>How far the twist reaches from the centre, as a fraction of the screen on each axis.</summary>
    public Vector2 Radius { get; set; } = new(0.4f, 0.4f);
}
