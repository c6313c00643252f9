/*
 * Checks skinning on the CPU with a chain of two bones and three vertices. Chain builds the mesh
 * and its bind poses, a test then moves or destroys bones, and Baked reads back world positions
 * and normals to compare within a small tolerance.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(RunContextCollection.Name)]
public sealed class SkinnedMeshTests : IDisposable
{
    public SkinnedMeshTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>Three points along x bound to a root bone at the origin and a child bone at x = 1: the first to the root, the middle to both, the last to the child.</summary>
    private static (SkinnedMeshRenderer Renderer, Transform Root, Transform Child) Chain()
    {
        var root = new SceneObject("root").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(root, false);
        child.LocalPosition = new Vector3(1, 0, 0);
        var mesh = new Mesh("chain") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)] };
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        // Pairs of bone index and weight, one entry per vertex. The indices refer to positions in
        // both Bones and BindPoses, so those two must keep the same order.
        mesh.BoneWeights = [new(0, 1), new(0, 0.5f, 1, 0.5f), new(1, 1)];
        // A bind pose is the inverse of the bone's world matrix, so it has to be taken before a
        // test moves the bones. The child's shifts x by -1, which puts the last vertex at (1, 0,
        // 0) in child space.
        Matrix4x4.Invert(root.LocalToWorld, out var rootBind);
        Matrix4x4.Invert(child.LocalToWorld, out var childBind);
        mesh.BindPoses = [rootBind, childBind];
        var renderer = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [root, child];
        return (renderer, root, child);
    }

    private static Vector3[] Baked(SkinnedMeshRenderer renderer, out Vector3[] normals)
    {
        // Starts from empty arrays, so BakeWorld has to put arrays of the mesh's size in their
        // place through the refs.
        Vector3[] vertices = [];
        normals = [];
        renderer.BakeWorld(ref vertices, ref normals);
        return vertices;
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Vertices_follow_their_bones_by_weight_from_the_bind_pose()
    {
        var (renderer, root, child) = Chain();
        Assert.True(renderer.IsSkinned);
        var still = Baked(renderer, out _);
        Near(new(2, 0, 0), still[2]);

        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        root.Position = new Vector3(0, 0, 5);
        var bent = Baked(renderer, out var normals);
        Near(new(0, 0, 5), bent[0]);
        Near(new(1, 0, 5), bent[1]);
        // In child space the vertex is (1, 0, 0). The quarter turn makes it (0, 1, 0), the child's
        // offset (1, 1, 0) and the root's move (1, 1, 5).
        Near(new(1, 1, 5), bent[2]);
        Near(new(-1, 0, 0), normals[2]);
        // Half of (0, 1, 0) plus half of (-1, 0, 0) is shorter than 1, so both sides are
        // normalised and just the direction counts.
        Near(Vector3.Normalize(new(-1, 1, 0)), Vector3.Normalize(normals[1]));
    }

    [Fact]
    public void A_vertex_whose_bones_are_gone_stays_where_the_object_places_it_and_a_mesh_without_weights_is_rigid()
    {
        var (renderer, root, child) = Chain();
        renderer.Transform.Position = new Vector3(0, 3, 0);
        root.Position = new Vector3(0, 0, 5);
        EngineObject.DestroyImmediate(child.SceneObject);
        var baked = Baked(renderer, out _);
        // The root's weight of 0.5 has to count as the whole once the child is gone; unscaled, the
        // vertex would be pulled off (1, 0, 5).
        Near(new(1, 0, 5), baked[1]); // follows the root alone
        Near(new(2, 3, 0), baked[2]); // no bone left

        renderer.SharedMesh!.BoneWeights = [];
        Assert.False(renderer.IsSkinned);
        Near(new(0, 3, 0), Baked(renderer, out _)[0]);
    }
}
