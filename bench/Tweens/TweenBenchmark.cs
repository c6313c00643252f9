using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Tweens;

/// <summary>
/// One frame of 10,000 running scale tweens (endless, alternating, ease-out quad), stepped by the world, against the
/// reference: a plain loop over arrays that holds each value's own start, end and time and eases and writes the same
/// 10,000 scales.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Count = 10_000;
    private const float Frame = 1f / 60f;

    private Transform[] _transforms = null!;
    private Vector3[] _from = null!;
    private Vector3[] _to = null!;
    private float[] _duration = null!;
    private float[] _position = null!;
    private int[] _loop = null!;

    [GlobalSetup]
    public void Build()
    {
        World.Reset();
        // As in the headless player: nobody reads what the frame would have drawn.
        Graphics.Headless.Recording = false;
        _transforms = new Transform[Count];
        _from = new Vector3[Count];
        _to = new Vector3[Count];
        _duration = new float[Count];
        _position = new float[Count];
        _loop = new int[Count];
        for (int i = 0; i < Count; i++)
        {
            _transforms[i] = new SceneObject("t" + i).Transform;
            _from[i] = Vector3.One;
            _to[i] = new Vector3(2f);
            _duration[i] = 0.5f + i % 7 * 0.1f;
            Engine.Tweens.Scale(_transforms[i], 2f, _duration[i]).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int i = 0; i < Count; i++)
        {
            float position = _position[i] + Frame;
            if (position >= _duration[i])
            {
                position -= _duration[i];
                _loop[i]++;
            }
            _position[i] = position;
            float p = position / _duration[i];
            if ((_loop[i] & 1) == 1) p = 1 - p;
            float s = 1 - (1 - p) * (1 - p);
            _transforms[i].LocalScale = Vector3.Lerp(_from[i], _to[i], s);
        }
    }

    [Benchmark]
    public void TweenFrame() => World.Step(Frame);
}
