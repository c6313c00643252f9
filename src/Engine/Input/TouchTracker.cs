/*
 * Keeps the current touches packed at the front of a growing array, with a parallel flag array for
 * ends that must wait a frame. BeginFrame has to run before a frame's events are posted: it drops
 * finished touches, ages the rest and replays held-back events. Down, Move and Up all go through
 * Apply, which updates the finger's slot or queues the event for the next BeginFrame; Cancel
 * changes the slot directly.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the frame's finger events into touches with phases. A finger that goes down and up inside one
/// frame is Began in that frame and Ended in the next; a finger that goes down again in the frame it ended
/// begins in the next frame, so that every touch shows each of its phases.
/// </summary>
internal sealed class TouchTracker
{
    private Touch[] _touches = new Touch[4];
    /// <summary>
    /// Parallel to _touches: true when the finger was lifted while still Began, so BeginFrame turns
    /// it into Ended.
    /// </summary>
    private bool[] _endPending = new bool[4];
    private int _count;
    private readonly List<(int Id, PointerAction Action, Vector2 Position)> _deferred = new();
    private readonly List<(int Id, PointerAction Action, Vector2 Position)> _replay = new();

    public int Count => _count;

    public Touch this[int index] => _touches[index];

    /// <summary>
    /// The span views the live array, so later events show through it, and a growth in Append
    /// leaves it on the old array.
    /// </summary>
    public ReadOnlySpan<Touch> AsSpan() => _touches.AsSpan(0, _count);

    public void BeginFrame()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            // Compacts in place: kept never exceeds i, so no unread slot is overwritten.
            _touches[kept] = t with { DeltaPosition = Vector2.Zero, Phase = _endPending[i] ? TouchPhase.Ended : TouchPhase.Stationary };
            _endPending[kept] = false;
            kept++;
        }
        _count = kept;
        if (_deferred.Count == 0) return;
        // Copied first because Apply may defer again, which would change _deferred during
        // enumeration. Down, Up, Down replays as Began with a pending end, and the last Down waits
        // another frame.
        _replay.AddRange(_deferred);
        _deferred.Clear();
        foreach (var (id, action, position) in _replay) Apply(id, action, position);
        _replay.Clear();
    }

    public void Down(int id, Vector2 position) => Apply(id, PointerAction.Down, position);

    public void Move(int id, Vector2 position) => Apply(id, PointerAction.Move, position);

    public void Up(int id, Vector2 position) => Apply(id, PointerAction.Up, position);

    public void Cancel(int id)
    {
        int i = IndexOf(id);
        if (i >= 0 && !Finished(i)) _touches[i] = _touches[i] with { Phase = TouchPhase.Canceled };
    }

    public void Clear()
    {
        _count = 0;
        _deferred.Clear();
    }

    private void Apply(int id, PointerAction action, Vector2 position)
    {
        int i = IndexOf(id);
        // Once one event of a finger is deferred, its later ones must queue behind it to keep
        // their order.
        if (IsDeferred(id) || (action == PointerAction.Down && i >= 0 && Finished(i)))
        {
            _deferred.Add((id, action, position));
            return;
        }
        if (action == PointerAction.Down)
        {
            if (i < 0) i = Append(id);
            _touches[i] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
            return;
        }
        if (i < 0 || Finished(i)) return;
        var t = _touches[i];
        if (action == PointerAction.Move)
        {
            // Deltas add up over the frame: moves from x 10 to 13 to 18 give 3 + 5 = 8. A Began
            // touch keeps its phase and zero delta.
            _touches[i] = t.Phase == TouchPhase.Began
                ? t with { Position = position }
                : t with { Position = position, DeltaPosition = t.DeltaPosition + position - t.Position, Phase = TouchPhase.Moved };
        }
        else if (t.Phase == TouchPhase.Began)
        {
            _touches[i] = t with { Position = position };
            _endPending[i] = true;
        }
        else
        {
            _touches[i] = t with { Position = position, Phase = TouchPhase.Ended };
        }
    }

    private bool Finished(int i) => _endPending[i] || _touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled;

    private bool IsDeferred(int id)
    {
        foreach (var e in _deferred)
            if (e.Id == id) return true;
        return false;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_touches[i].FingerId == id) return i;
        return -1;
    }

    private int Append(int id)
    {
        if (_count == _touches.Length)
        {
            Array.Resize(ref _touches, _count * 2);
            Array.Resize(ref _endPending, _count * 2);
        }
        // A reused slot may still hold a flag from before Clear or compaction.
        _endPending[_count] = false;
        return _count++;
    }
}
