using BenchmarkDotNet.Attributes;
using Engine;
using Engine.BehaviourTrees;

namespace Bench.AI;

/// <summary>
/// One frame of 1,000 agents, each deciding by a behaviour tree (a selector of "target in sight, then chase it" and
/// "patrol"; the chase runs over several frames and is not re-checked while it runs), against the reference: the same
/// decisions as plain C# over arrays, with a flag per agent standing for the running chase.
/// </summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmark
{
    private const int Count = 1000;
    private const float Sight = 20, Speed = 0.5f, Reached = 0.5f;

    private BehaviourTree[] _trees = null!;
    private float[] _position = null!, _target = null!, _direction = null!;
    private bool[] _chasing = null!;
    private int _frame;

    [GlobalSetup]
    public void Build()
    {
        World.Reset();
        _trees = new BehaviourTree[Count];
        _position = new float[Count];
        _target = new float[Count];
        _direction = new float[Count];
        _chasing = new bool[Count];
        for (int i = 0; i < Count; i++)
        {
            int agent = i;
            _position[i] = i % 100;
            _direction[i] = 1;
            var tree = new SceneObject("agent" + i).AddComponent<BehaviourTree>();
            tree.Root = new Selector()
                .Add(new Sequence()
                    .Add(new FuncCondition(() => InSight(agent)))
                    .Add(new FuncAction(() => Chase(agent) ? TreeStatus.Success : TreeStatus.Running)))
                .Add(new FuncAction(() =>
                {
                    Patrol(agent);
                    return TreeStatus.Success;
                }));
            _trees[i] = tree;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true)]
    public void PlainCSharp()
    {
        MoveTargets();
        for (int i = 0; i < Count; i++)
        {
            if (_chasing[i] || InSight(i))
                _chasing[i] = !Chase(i);
            else
                Patrol(i);
        }
    }

    [Benchmark]
    public void BehaviourTrees()
    {
        MoveTargets();
        var trees = _trees;
        for (int i = 0; i < trees.Length; i++) trees[i].Tick();
    }

    private void MoveTargets()
    {
        _frame++;
        for (int i = 0; i < Count; i++) _target[i] = (i * 7 + _frame) % 100;
    }

    private bool InSight(int i) => MathF.Abs(_target[i] - _position[i]) < Sight;

    /// <summary>Steps toward the target; true once it is reached.</summary>
    private bool Chase(int i)
    {
        float gap = _target[i] - _position[i];
        _position[i] += Math.Clamp(gap, -Speed, Speed);
        return MathF.Abs(_target[i] - _position[i]) < Reached;
    }

    private void Patrol(int i)
    {
        _position[i] += _direction[i] * Speed;
        if (_position[i] is <= 0 or >= 100) _direction[i] = -_direction[i];
    }
}
