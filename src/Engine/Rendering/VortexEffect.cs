using System.Numerics;

namespace Engine;

/// <summary>
/// A camera's vortex screen effect: the rendered image twisted around <see cref="Center"/> by <see cref="Angle"/>
/// degrees, fully at the centre and fading out towards <see cref="Radius"/>. It sits on the camera's object and
/// post-processes the camera's image through the shader "Engine/Vortex"; at angle 0 the image is copied as it is.
/// </summary>
public sealed class VortexEffect : Behaviour, IImageEffect
{
    private static readonly int AngleId = Shader.PropertyToID("_Angle");
    private static readonly int CenterId = Shader.PropertyToID("_Center");
    private static readonly int RadiusId = Shader.PropertyToID("_Radius");

    private Material? _material;

    /// <summary>The twist at the centre, in degrees; 0 leaves the image as it is.</summary>
    public float Angle { get; set; }

    /// <summary>The centre of the twist, as a fraction of the screen (0.5, 0.5 is the middle).</summary>
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    /// <summary>How far the twist reaches from the centre, as a fraction of the screen on each axis.</summary>
    public Vector2 Radius { get; set; } = new(0.4f, 0.4f);

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Angle == 0)
        {
            Graphics.Blit(source, destination);
            return;
        }
        _material ??= new Material(Shader.Find("Engine/Vortex"));
        _material.SetFloat(AngleId, Angle);
        _material.SetVector(CenterId, new Vector4(Center, 0, 0));
        _material.SetVector(RadiusId, new Vector4(Radius, 0, 0));
        Graphics.Blit(source, destination, _material, 0);
    }
}
