using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.UI;

namespace Bench.Core;

/// <summary>
/// Costs that must not grow with the count: making Count root objects and destroying them in the order made; putting
/// Count objects under one parent and destroying it; adding Count listeners to one event and calling it. Every
/// invocation goes through 100,000 items, Count at a time, so that each row's "Per item" compares directly and should
/// stay flat from 1,000 to 100,000. The references are the structures these replaced, written here as
/// they were: for objects, only their bookkeeping (a root list checked with Contains and emptied with Remove, a child
/// list emptied with Remove, the world's list emptied with Remove), so they skip the objects' own work; for listeners,
/// the event that copied its array on every add. Each pair gives the same count, checked once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 7)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[Config(typeof(Columns))]
public class ManyObjectsBenchmark
{
    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new PerItemColumn());
    }

    /// <summary>Items one invocation goes through.</summary>
    public const int Items = 100_000;

    [Params(1_000, 100_000)]
    public int Count;

    private int Rounds => Items / Count;

    private object[] _tokens = null!;

    [GlobalSetup]
    public void Check()
    {
        _tokens = Enumerable.Range(0, Count).Select(_ => new object()).ToArray();
        if (RootsReference() != Roots() || ChildrenReference() != Children() || ListenersReference() != Listeners())
            throw new InvalidOperationException("A reference and the engine differ in their counts.");
    }

    private int Repeat(Func<int> once)
    {
        int sum = 0;
        for (int i = 0; i < Rounds; i++) sum += once();
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true), BenchmarkCategory("Roots")]
    public int RootsReference() => Repeat(RootsReferenceOnce);

    private int RootsReferenceOnce()
    {
        var roots = new List<object>();
        var all = new List<object>();
        foreach (var o in _tokens)
        {
            if (!roots.Contains(o)) roots.Add(o);
            all.Add(o);
        }
        int made = roots.Count;
        foreach (var o in _tokens)
        {
            roots.Remove(o);
            all.Remove(o);
        }
        return made + roots.Count;
    }

    [Benchmark, BenchmarkCategory("Roots")]
    public int Roots() => Repeat(RootsOnce);

    private int RootsOnce()
    {
        World.Reset();
        var objects = new SceneObject[Count];
        for (int i = 0; i < Count; i++) objects[i] = new SceneObject("r");
        var scene = objects[0].Scene;
        int made = scene.RootObjects.Count;
        foreach (var o in objects) EngineObject.DestroyImmediate(o);
        return made + scene.RootObjects.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Children")]
    public int ChildrenReference() => Repeat(ChildrenReferenceOnce);

    private int ChildrenReferenceOnce()
    {
        var roots = new List<object>();
        var all = new List<object>();
        var children = new List<object>();
        foreach (var o in _tokens)
        {
            if (!roots.Contains(o)) roots.Add(o);
            all.Add(o);
            roots.Remove(o);
            children.Add(o);
        }
        int made = children.Count;
        for (int i = _tokens.Length - 1; i >= 0; i--) // a parent destroys its children last first
        {
            children.Remove(_tokens[i]);
            all.Remove(_tokens[i]);
        }
        return made + children.Count;
    }

    [Benchmark, BenchmarkCategory("Children")]
    public int Children() => Repeat(ChildrenOnce);

    private int ChildrenOnce()
    {
        World.Reset();
        var parent = new SceneObject("parent").Transform;
        for (int i = 0; i < Count; i++) new SceneObject("c").Transform.SetParent(parent);
        int made = parent.ChildCount;
        EngineObject.DestroyImmediate(parent.SceneObject);
        return made + parent.ChildCount;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Listeners")]
    public int ListenersReference() => Repeat(ListenersReferenceOnce);

    private int ListenersReferenceOnce()
    {
        var e = new CopyOnAddEvent();
        int calls = 0;
        for (int i = 0; i < Count; i++) e.AddListener(() => calls++);
        e.Invoke();
        return calls;
    }

    [Benchmark, BenchmarkCategory("Listeners")]
    public int Listeners() => Repeat(ListenersOnce);

    private int ListenersOnce()
    {
        var e = new UIEvent();
        int calls = 0;
        for (int i = 0; i < Count; i++) e.AddListener(() => calls++);
        e.Invoke();
        return calls;
    }

    /// <summary>The event as it was: a new array for every listener added.</summary>
    private sealed class CopyOnAddEvent
    {
        private Action[] _listeners = [];

        public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

        public void Invoke()
        {
            foreach (var listener in _listeners) listener();
        }
    }
}
