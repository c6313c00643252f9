/*
 * Compares the minimap's batch refresh with a hand-written loop over the same markers. Build
 * creates the markers under one container, configures the static minimap wrapper and registers the
 * markers through a first refresh. After that each invocation of either benchmark calls Move to
 * advance the shared positions and headings, then places the markers its own way. Move is part of
 * both timings, so the gap between the rows comes from the placing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using XMiniMap;

namespace Bench.Minimap;

/// <summary>
/// One minimap refresh of 1,000 moving markers (a batch of update records, converted with a centre and a scale and
/// placed and turned on the panel), against the reference: a plain loop that computes and sets the same anchored
/// positions and rotations from arrays.
/// </summary>
[MemoryDiagnoser]
public class MinimapBenchmark
{
    private const int Count = 1000;
    private static readonly Vector3 Center = new(50, 0, 50);
    private const float Scale = 2;

    private MapMailData[] _records = null!;
    private RectTransform[] _markers = null!;
    private Vector3[] _positions = null!;
    private float[] _headings = null!;
    private XMiniMap.Minimap _minimap = null!;
    private int _frame;

    [GlobalSetup]
    public void Build()
    {
        World.Reset();
        var container = new SceneObject("Markers", true).Transform;
        MinimapWaper.SetMinimapUIRect(container);
        MinimapWaper.SetParams(Center, Scale, Vector3.Zero);
        _minimap = XMiniMap.Minimap.Instance;
        _records = new MapMailData[Count];
        _markers = new RectTransform[Count];
        _positions = new Vector3[Count];
        _headings = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var marker = new SceneObject("marker" + i, true);
            marker.Transform.SetParent(container, false);
            _markers[i] = marker.RectTransform!;
            _records[i] = new MapMailData { renderObj = marker, state = FreshState.Create };
        }
        // The first refresh runs with the Create state, then the records are switched to Update,
        // so the measured refreshes do not include creation.
        _minimap.Fresh(_records);
        foreach (var record in _records) record.state = FreshState.Update;
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        Move();
        for (int i = 0; i < Count; i++)
        {
            // With the centre at (50, 0, 50) and a scale of 2, position (60, 0, 30) gives (20, 0,
            // -40), and the marker lands at (20, -40): world Z becomes panel Y.
            var panel = (_positions[i] - Center) * Scale;
            _markers[i].AnchoredPosition = new Vector2(panel.X, panel.Z);
            // The heading is in degrees about the vertical axis; it is negated and converted to
            // radians, so 90 becomes a turn of -π/2 about Z.
            _markers[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_headings[i] * (MathF.PI / 180));
        }
    }

    [Benchmark]
    public void MinimapFresh()
    {
        Move();
        for (int i = 0; i < Count; i++)
        {
            _records[i].worldPos = _positions[i];
            _records[i].worldEuler = new Vector3(0, _headings[i], 0);
        }
        _minimap.Fresh(_records);
    }

    private void Move()
    {
        // Advancing the frame moves the markers between invocations, so neither benchmark keeps
        // setting unchanged values.
        _frame++;
        for (int i = 0; i < Count; i++)
        {
            // For marker 10 in frame 5 this gives (15, 0, 35) and a heading of 15.
            _positions[i] = new Vector3((i + _frame) % 100, 0, (i * 3 + _frame) % 100);
            _headings[i] = (i + _frame) % 360;
        }
    }
}
