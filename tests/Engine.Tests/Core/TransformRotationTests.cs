/*
 * Checks that a transform's world rotation agrees with its world matrix, both when read and after
 * being set. The two are compared by the directions they turn axes into, since q and -q are the
 * same rotation but unequal as values.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

[Collection(RunContextCollection.Name)]
public sealed class TransformRotationTests : IDisposable
{
    public TransformRotationTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void World_rotation_of_a_child_turns_its_axes_as_its_world_matrix_does()
    {
        var parent = new SceneObject("parent").Transform;
        // Two quarter turns about different axes show a wrong order of multiplication: child
        // first, Y goes to Z and stays there; parent first, Y would end at -X.
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertNear(Vector3.TransformNormal(axis, child.LocalToWorld), Vector3.Transform(axis, child.Rotation));

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 1.2f);
        // The setter has to take the parent's turn out of the stored local rotation, or the matrix
        // would apply it twice.
        child.Rotation = wanted;
        AssertNear(Vector3.Transform(Vector3.UnitY, wanted), Vector3.TransformNormal(Vector3.UnitY, child.LocalToWorld));
        AssertNear(Vector3.Transform(Vector3.UnitY, wanted), Vector3.Transform(Vector3.UnitY, child.Rotation));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
