/*
 * Checks the Utils helpers that work on live scene objects: path matching, component and name
 * lookup, path text and terrain height. The tests build small hierarchies with Chain and compare
 * the helpers' results by reference, so two objects with the same name can't be confused. The
 * scene is the static World, so it is reset before and after each test, and the shared collection
 * keeps these tests from running in parallel with others that use it.
 */
using System.Numerics;
using Core.Util;
using Engine;

namespace Shell.Tests.Util;

[Collection(RunContextCollection.Name)]
public sealed class UtilsSceneTests : IDisposable
{
    public UtilsSceneTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// Makes each new object a child of the one before and returns the deepest transform; callers
    /// reach the top through Root. It needs at least one name, since an empty list returns null.
    /// </summary>
    private static Transform Chain(params string[] names)
    {
        Transform? parent = null;
        foreach (var n in names)
        {
            var go = new SceneObject(n);
            if (parent is not null) go.Transform.SetParent(parent, false);
            parent = go.Transform;
        }
        return parent!;
    }

    public sealed class Marker : Behaviour;

    [Fact]
    public void Path_checks_match_the_nearest_ancestors_or_any_ancestors_in_order()
    {
        var c = Chain("A", "B", "C");
        Assert.True(Utils.StrongFindPathCheck(c, ["B", "C"]));
        // A is an ancestor of C but not its direct parent, so the strict check fails where the
        // loose one, which allows gaps, passes.
        Assert.False(Utils.StrongFindPathCheck(c, ["A", "C"]));
        Assert.True(Utils.WeakFindPathCheck(c, ["A", "C"]));
        Assert.False(Utils.WeakFindPathCheck(c, ["C", "A"]));
        Assert.Equal("A/B/C", Utils.GetAbsulotePath(c));
    }

    [Fact]
    public void Find_prefers_the_strict_path_then_the_loose_one_and_sees_inactive_objects()
    {
        var root = Chain("root");
        var loose = Chain("A", "x", "C");
        loose.Root.SetParent(root, false);
        var strict = Chain("A", "C");
        // Taken before the re-parenting, because Root afterwards leads to the common root object.
        var strictTop = strict.Root;
        strictTop.SetParent(root, false);
        loose.SceneObject.AddComponent<Marker>();
        strict.SceneObject.AddComponent<Marker>();
        strictTop.SceneObject.SetActive(false);

        // Both C objects match A/C loosely, and the loose one comes first among the children. The
        // strict one still wins, even below an inactive parent.
        Assert.Same(strict.SceneObject, Utils.Find<Marker>(root, "A/C")!.SceneObject);
        Assert.Same(loose.SceneObject, Utils.Find<Marker>(root, "x/C")!.SceneObject);
        Assert.Same(loose.SceneObject, Utils.Find<Marker>(root, "C")!.SceneObject);
        Assert.Null(Utils.Find<Marker>(root, "B/C"));
        Assert.Null(Utils.Find<Marker>(root, ""));
        Assert.Same(loose.Root.GetChild(0), Utils.GetChildTransformByName(root, "A"));
        Assert.Same(loose, Utils.GetChildTransformByName(root, "C"));
        // With both A objects inactive, the lookup by name finds neither C, unlike Find, which
        // looks into inactive branches.
        loose.Root.GetChild(0).SceneObject.SetActive(false);
        Assert.Null(Utils.GetChildTransformByName(root, "C"));
    }

    [Fact]
    public void Lookups_reach_the_bottom_of_a_hierarchy_deeper_than_the_stack_holds_frames()
    {
        // On a small stack, a lookup that recurses per level ends the test process.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            // An exception that leaves a thread's delegate ends the process, so it is carried out
            // in error and asserted after Join.
            try
            {
                const int depth = 30_000;
                var chain = new SceneObject[depth];
                for (int i = 0; i < depth; i++) chain[i] = new SceneObject(i == depth - 1 ? "leaf" : "n" + i);
                // Links from the bottom up, so each parent is itself still without a parent when
                // it takes its child.
                for (int i = depth - 1; i > 0; i--) chain[i].Transform.SetParent(chain[i - 1].Transform, false);
                var marker = chain[^1].AddComponent<Marker>();
                var root = chain[0].Transform;

                Assert.Same(chain[^1].Transform, Utils.GetChildTransformByName(root, "leaf"));
                Assert.Null(Utils.GetChildTransformByName(root, "absent"));
                Assert.Same(marker, Utils.Find<Marker>(root, $"n{depth - 2}/leaf"));
                Assert.EndsWith($"/n{depth - 2}/leaf", Utils.GetAbsulotePath(chain[^1].Transform));
            }
            catch (Exception e) { error = e; }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.Null(error);
    }

    [Fact]
    public void Terrain_height_comes_from_a_ray_down_against_layer_ten()
    {
        // With nothing to hit, the height falls back to 20.
        Assert.Equal(20f, Utils.GetTerrainHeight(0, 0));
        var ground = new SceneObject("ground") { Layer = 10 };
        ground.Transform.LocalPosition = new Vector3(0, 3, 0);
        // A box 2 high centred at y = 3 has its top at 3 + 1 = 4, which is the height expected
        // from the ray.
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 10);
        Assert.Equal(4f, Utils.GetTerrainHeight(1, 1), 3);
        ground.Layer = 0;
        Assert.Equal(20f, Utils.GetTerrainHeight(1, 1));
    }
}
