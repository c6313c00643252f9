using System.Numerics;

namespace Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (the first for all triangles).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    public override Bounds Bounds => Mesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    internal override bool HasGeometry => IsAlive(Mesh) && Mesh!.Triangles.Length > 0;
}

/// <summary>
/// Draws a mesh that its bones bend: each vertex follows the bones of its <see cref="Mesh.BoneWeights"/> from their
/// bind poses to where they are now. A mesh without bone weights, or bound to bones it lacks, is drawn rigidly
/// where the renderer's object is.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    // Per bone: bind pose times the bone's place now, and whether the bone is there to move its vertices.
    private Matrix4x4[] _skin = [];
    private bool[] _live = [];

    public Mesh? SharedMesh { get; set; }

    public Transform[] Bones { get; set; } = [];

    public Transform? RootBone { get; set; }

    /// <summary>True when the mesh has bone weights and a bind pose for each bone: <see cref="BakeWorld"/> bends it.</summary>
    public bool IsSkinned =>
        IsAlive(SharedMesh) && SharedMesh!.BoneWeights.Length > 0 && Bones.Length > 0 && SharedMesh.BindPoses.Length >= Bones.Length;

    /// <summary>
    /// Writes the mesh's vertices and normals as its bones place them now, in world space, into the arrays (grown to
    /// the vertex count when shorter). A vertex follows the rest of its bones where one is missing or destroyed, and
    /// stays where the object places it when it has none left.
    /// </summary>
    public void BakeWorld(ref Vector3[] vertices, ref Vector3[] normals)
    {
        var mesh = SharedMesh!;
        int n = mesh.VertexCount;
        if (vertices.Length < n) vertices = new Vector3[n];
        if (normals.Length < n) normals = new Vector3[n];
        if (!IsSkinned)
        {
            var m = Transform.LocalToWorld;
            for (int i = 0; i < n; i++) vertices[i] = Vector3.Transform(mesh.Vertices[i], m);
            for (int i = 0; i < mesh.Normals.Length; i++) normals[i] = Vector3.TransformNormal(mesh.Normals[i], m);
            return;
        }
        if (_skin.Length < Bones.Length)
        {
            _skin = new Matrix4x4[Bones.Length];
            _live = new bool[Bones.Length];
        }
        for (int b = 0; b < Bones.Length; b++)
        {
            _live[b] = IsAlive(Bones[b]);
            if (_live[b]) _skin[b] = mesh.BindPoses[b] * Bones[b].LocalToWorld;
        }
        var rigid = Transform.LocalToWorld;
        var weights = mesh.BoneWeights;
        bool withNormals = mesh.Normals.Length > 0;
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            float total = 0;
            var m = default(Matrix4x4);
            Add(ref m, ref total, w.BoneIndex0, w.Weight0);
            Add(ref m, ref total, w.BoneIndex1, w.Weight1);
            Add(ref m, ref total, w.BoneIndex2, w.Weight2);
            Add(ref m, ref total, w.BoneIndex3, w.Weight3);
            m = total > 0 ? m * (1 / total) : rigid;
            vertices[i] = Vector3.Transform(mesh.Vertices[i], m);
            if (withNormals) normals[i] = Vector3.TransformNormal(mesh.Normals[i], m);
        }
    }

    private void Add(ref Matrix4x4 sum, ref float total, int bone, float weight)
    {
        if (weight <= 0 || (uint)bone >= (uint)Bones.Length || !_live[bone]) return;
        sum += _skin[bone] * weight;
        total += weight;
    }

    public override Bounds Bounds => SharedMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    internal override bool HasGeometry => IsAlive(SharedMesh) && SharedMesh!.Triangles.Length > 0;
}
