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
/// Draws a mesh that an animator moves with its object and bones. The mesh is drawn where the renderer's
/// object is; the bones are kept for the animator.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    public Transform[] Bones { get; set; } = [];

    public Transform? RootBone { get; set; }

    public override Bounds Bounds => SharedMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    internal override bool HasGeometry => IsAlive(SharedMesh) && SharedMesh!.Triangles.Length > 0;
}
