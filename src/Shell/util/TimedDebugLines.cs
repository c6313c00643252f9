using System.Numerics;
using Core;
using Engine;

/// <summary>Debug lines the scripts draw for a number of seconds: drawn again every frame until their time is up.</summary>
public sealed class TimedDebugLines : PersistentSingleton<TimedDebugLines>
{
    private readonly List<(DebugLine Line, double Until, int Frame)> _lines = new();

    public static void Add(Vector3 start, Vector3 end, Color color, float duration)
    {
        var line = new DebugLine(start, end, color, false);
        DebugDraw.Line(start, end, color);
        if (duration > 0) Instance._lines.Add((line, Time.TimeSinceStart + duration, Time.FrameCount));
    }

    protected override void LateUpdate()
    {
        double now = Time.TimeSinceStart;
        _lines.RemoveAll(l => l.Until <= now);
        int frame = Time.FrameCount;
        foreach (var (line, _, added) in _lines)
            if (added != frame) DebugDraw.Line(line.Start, line.End, line.Color);
    }
}
