using System.Numerics;
using Engine;
using Scripting;

namespace Wraper;

/// <summary>
/// A blob shadow projected onto a plane: each frame it gives its renderers' own materials this object's position,
/// the light's direction and the plane and fade settings, for the shadow-projecting shader to draw with.
/// </summary>
[ScriptExport]
public class ShadowInterface : Behaviour
{
    private static readonly int WorldPosId = Shader.PropertyToID("_WorldPos");
    private static readonly int ProjDirId = Shader.PropertyToID("_ShadowProjDir");
    private static readonly int PlaneId = Shader.PropertyToID("_ShadowPlane");
    private static readonly int FadeParamsId = Shader.PropertyToID("_ShadowFadeParams");
    private static readonly int FalloffId = Shader.PropertyToID("_ShadowFalloff");

    public SkinnedMeshRenderer[] renders = [];

    /// <summary>When set, its forward direction becomes <see cref="lightDir"/> at start.</summary>
    public Transform? light;

    public Vector3 lightDir = new(0.5f, -0.7071068f, 0.5f);

    /// <summary>The plane the shadow falls on: normal (x, y, z) and distance w.</summary>
    public Vector4 shadowPlane = new(0, 1, 0, 0.1f);

    public Vector4 shadowFadeParams = new(0, 1.5f, 0.7f, 0);

    public float shadowFalloff = 1.35f;

    protected override void Start()
    {
        if (IsAlive(light)) lightDir = Vector3.Transform(Vector3.UnitZ, light!.Rotation);
        if (lightDir.LengthSquared() > 0) lightDir = Vector3.Normalize(lightDir);
    }

    protected override void Update()
    {
        var position = new Vector4(Transform.Position, 0);
        var direction = new Vector4(lightDir, 0);
        foreach (var r in renders)
        {
            if (!IsAlive(r) || r.Material is not { } m) continue;
            m.SetVector(WorldPosId, position);
            m.SetVector(ProjDirId, direction);
            m.SetVector(PlaneId, shadowPlane);
            m.SetVector(FadeParamsId, shadowFadeParams);
            m.SetFloat(FalloffId, shadowFalloff);
        }
    }
}
