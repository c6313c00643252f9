using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

/// <summary>
/// World placement of shallow objects, as the renderer asks for it every frame: the loop up the parents
/// against the call per level it replaced (the reference, written here as it was).
/// </summary>
[MemoryDiagnoser]
public class HierarchyBenchmark
{
    [Params(1, 3)]
    public int Depth;

    private Transform _leaf = null!;

    [GlobalSetup]
    public void Build()
    {
        World.Reset();
        Transform? parent = null;
        for (int i = 0; i < Depth; i++)
        {
            var t = new SceneObject("n" + i).Transform;
            t.LocalPosition = new Vector3(1, 2, 3);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
            t.LocalScale = new Vector3(1.5f);
            if (parent is not null) t.SetParent(parent, false);
            parent = t;
        }
        _leaf = parent!;
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true)]
    public Matrix4x4 RecursiveReference() => Recursive(_leaf);

    [Benchmark]
    public Matrix4x4 LocalToWorld() => _leaf.LocalToWorld;

    private static Matrix4x4 Recursive(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Recursive(t.Parent);
    }
}
