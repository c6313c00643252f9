using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// Counts in the hundred thousands: each add, move and removal costs the same however many there are (the
/// benchmarks in bench/Core measure that); here, the orders the rest of the engine relies on hold at that scale.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class ManyObjectsTests : IDisposable
{
    private const int Many = 100_000;

    public ManyObjectsTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void Roots_keep_the_order_they_were_made_in_through_moves_and_destruction()
    {
        var objects = Enumerable.Range(0, Many).Select(i => new SceneObject("r" + i)).ToArray();
        var scene = objects[0].Scene;
        var parent = objects[^1].Transform;

        for (int i = 0; i < Many - 1; i += 2) objects[i].Transform.SetParent(parent); // every even one leaves the roots
        for (int i = 1; i < Many - 1; i += 4) EngineObject.DestroyImmediate(objects[i]);
        objects[0].Transform.SetParent(null); // back among the roots, as the last

        var expected = Enumerable.Range(0, Many).Where(i => i % 4 == 3 || i == Many - 1).Select(i => objects[i]).Append(objects[0]).ToList();
        Assert.Equal(expected, scene.RootObjects);
        Assert.Equal(expected.Count - 1, objects[0].Transform.GetSiblingIndex());
        Assert.Equal(1, objects[7].Transform.GetSiblingIndex());
        Assert.Equal(Many / 2 - 1, parent.ChildCount);

        World.Reset();
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void Children_of_one_parent_keep_the_order_they_were_added_in_and_all_go_with_it()
    {
        var parent = new SceneObject("parent").Transform;
        var children = new Transform[Many];
        for (int i = 0; i < Many; i++)
        {
            children[i] = new SceneObject("c" + i).Transform;
            children[i].SetParent(parent);
        }
        children[5].SetParent(null);
        children[5].SetParent(parent);

        Assert.Equal(children.Where((_, i) => i != 5).Append(children[5]), Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Assert.Equal(Many - 1, children[5].GetSiblingIndex());
        Assert.Equal([parent.SceneObject], parent.SceneObject.Scene.RootObjects);

        EngineObject.DestroyImmediate(parent.SceneObject);
        Assert.All(children, c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.Empty(World.AllObjects);
    }

    [Fact]
    public void Many_listeners_are_called_in_the_order_added_and_changes_made_during_a_call_wait_for_the_next()
    {
        var e = new UIEvent();
        var calls = new List<int>();
        var listeners = new Action[Many];
        for (int i = 0; i < Many; i++)
        {
            int n = i;
            listeners[i] = () => calls.Add(n);
            e.AddListener(listeners[i]);
        }
        bool nested = false;
        e.AddListener(() =>
        {
            e.RemoveListener(listeners[0]);
            e.AddListener(() => calls.Add(-1));
            if (nested) return;
            nested = true;
            e.Invoke(); // a listener may call the event again: that call sees the changes, the outer one does not
        });

        e.Invoke();

        var first = Enumerable.Range(0, Many);
        var again = Enumerable.Range(1, Many - 1).Append(-1);
        Assert.Equal(first.Concat(again), calls);
        Assert.Equal(Many + 2, e.ListenerCount); // the first listener went once, two were added
    }
}
