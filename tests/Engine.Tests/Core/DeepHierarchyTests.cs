/*
 * Runs the engine's hierarchy operations on a chain of 30,000 nested objects: world placement,
 * activation, search, copying, change of scene, destruction and canvas layout. Each test builds
 * its chain inside SmallStack.Run and then looks at the deepest object, since a result there shows
 * that the walk got through all levels. The loops that build and inspect the chains are iterative
 * for the same reason the engine's walks must be. World is reset before and after each test,
 * because the objects live in static state.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// Walks of a hierarchy far deeper than the stack could hold one frame per level: they run on a thread
/// with a small stack, so that a walk that recurses per level ends the test process.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class DeepHierarchyTests : IDisposable
{
    private const int Depth = 30_000;

    public DeepHierarchyTests() => World.Reset();

    public void Dispose() => World.Reset();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>n0/n1/.../n29999: the root at x = 5 with scale 2, every other level one unit along x from its parent.</summary>
    private static SceneObject[] Chain()
    {
        var chain = new SceneObject[Depth];
        for (int i = 0; i < Depth; i++)
        {
            chain[i] = new SceneObject("n" + i);
            // Set before parenting; the false passed to SetParent below keeps these local values,
            // which thereby become offsets from the parent.
            chain[i].Transform.LocalPosition = new Vector3(i == 0 ? 5 : 1, 0, 0);
        }
        chain[0].Transform.LocalScale = new Vector3(2, 2, 2);
        // Bottom up, so that each new parent is still a root and the build stays quick.
        for (int i = Depth - 1; i > 0; i--) chain[i].Transform.SetParent(chain[i - 1].Transform, false);
        return chain;
    }

    [Fact]
    public void World_placement_of_a_deep_object_is_computed_without_a_frame_per_level()
    {
        SmallStack.Run(() =>
        {
            var chain = Chain();
            var leaf = chain[^1].Transform;
            // The root's scale of 2 doubles each of the 29,999 unit steps: 5 + 2 * 29,999 =
            // 60,003. Whole numbers of this size are exact in a float, so no tolerance is needed.
            Assert.Equal(new Vector3(5 + 2 * (Depth - 1), 0, 0), leaf.Position);
            Assert.Equal(new Vector3(5 + 2 * (Depth - 1), 0, 0), leaf.LocalToWorld.Translation);
            Assert.Equal(Quaternion.Identity, leaf.Rotation);

            leaf.Position = new Vector3(5, 0, 0);
            // The parent stands at 5 + 2 * 29,998 = 60,001, so reaching x = 5 takes (5 - 60,001) /
            // 2 = -29,998 in local units.
            Assert.Equal(new Vector3(-(Depth - 2), 0, 0), leaf.LocalPosition);
            leaf.Rotation = Quaternion.Identity;
            Assert.Equal(Quaternion.Identity, leaf.LocalRotation);

            var other = new SceneObject("other");
            // A new object stands at the origin and must stay there, although its parent is now at
            // x = 5 under a scale of 2.
            other.Transform.SetParent(leaf, worldPositionStays: true);
            Assert.Equal(Vector3.Zero, other.Transform.Position);
        });
    }

    [Fact]
    public void Activation_search_copy_persistence_and_destruction_reach_the_deepest_object()
    {
        SmallStack.Run(() =>
        {
            var chain = Chain();
            var root = chain[0];
            var recorder = chain[^1].AddComponent<Recorder>();

            root.SetActive(false);
            Assert.False(chain[^1].ActiveInHierarchy);
            root.SetActive(true);
            Assert.True(chain[^1].ActiveInHierarchy);
            // The first OnEnable comes from adding the component to an active object, the other
            // two calls from switching the root off and on.
            Assert.Equal(["OnEnable", "OnDisable", "OnEnable"], recorder.Calls);

            Assert.Same(recorder, root.GetComponentInChildren<Recorder>());
            Assert.Equal([recorder], root.GetComponentsInChildren<Recorder>());
            // The path is relative to the root, so it leaves out n0 and begins with n1.
            Assert.Same(chain[^1].Transform, root.Transform.Find(string.Join("/", chain.Skip(1).Select(o => o.Name))));

            var copy = SceneObject.Instantiate(root);
            var copyLeaf = copy.Transform;
            // Goes down the copy level by level, checking that each object has exactly one child
            // and the name of its counterpart.
            for (int i = 1; i < Depth; i++)
            {
                Assert.Equal(1, copyLeaf.ChildCount);
                copyLeaf = copyLeaf.GetChild(0);
                Assert.Equal("n" + i, copyLeaf.SceneObject.Name);
            }
            Assert.Equal(0, copyLeaf.ChildCount);
            Assert.NotSame(recorder, copyLeaf.SceneObject.GetComponent<Recorder>());
            Assert.Equal(chain[^1].Transform.Position, copyLeaf.Position);

            EngineObject.DontDestroyOnLoad(root);
            // Only the root was made persistent; the leaf has to follow it into that scene.
            Assert.Same(SceneManager.PersistentScene, chain[^1].Scene);

            EngineObject.DestroyImmediate(root);
            Assert.True(chain[^1].IsDestroyed);
            Assert.Equal("OnDestroy", recorder.Calls[^1]);
            Assert.DoesNotContain(chain[^1], World.AllObjects);
        });
    }

    [Fact]
    public void A_deep_interface_is_laid_out_and_drawn_down_to_its_deepest_graphic()
    {
        SmallStack.Run(() =>
        {
            var canvas = new SceneObject("canvas", true).AddComponent<Canvas>();
            var chain = new SceneObject[Depth];
            for (int i = 0; i < Depth; i++) chain[i] = new SceneObject("u" + i, true);
            for (int i = Depth - 1; i > 0; i--) chain[i].Transform.SetParent(chain[i - 1].Transform, false);
            chain[0].Transform.SetParent(canvas.Transform, false);
            var image = chain[^1].AddComponent<Image>();

            var elements = new List<UIElement>();
            CanvasLayout.Collect(elements);
            Assert.Same(image, Assert.Single(elements).Graphic);
            chain[Depth / 2].SetActive(false);
            // The same list is passed again without being cleared, so an empty result also shows
            // that Collect replaces the old contents. The image's own object is still switched on;
            // an inactive ancestor halfway up is enough to leave it out.
            CanvasLayout.Collect(elements);
            Assert.Empty(elements);
        });
    }
}
