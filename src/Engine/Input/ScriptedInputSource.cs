using System.Numerics;

namespace Engine;

/// <summary>
/// An input source for tests: each call queues one frame of input events, played back one frame per call
/// of <see cref="Sample"/>. When the queue is empty nothing happens (held buttons stay held).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action> _frames = new();

    /// <summary>Frames queued and not yet played.</summary>
    public int PendingFrames => _frames.Count;

    public void Sample()
    {
        InputFeed.BeginFrame();
        if (_frames.TryDequeue(out var frame)) frame();
    }

    /// <summary>Queues a frame with the mouse at position (screen pixels, origin bottom-left).</summary>
    public ScriptedInputSource MoveTo(Vector2 position) => Queue(() => InputFeed.PostMouseMove(position));

    /// <summary>Queues a frame where the mouse is at position and the button goes down.</summary>
    public ScriptedInputSource Press(Vector2 position, int button = 0)
    {
        CheckButton(button);
        return Queue(() => InputFeed.PostMouseButton(button, true, position));
    }

    /// <summary>Queues a frame where the mouse is at position and the button is released.</summary>
    public ScriptedInputSource Release(Vector2 position, int button = 0)
    {
        CheckButton(button);
        return Queue(() => InputFeed.PostMouseButton(button, false, position));
    }

    /// <summary>Queues two frames: press at position, release at position.</summary>
    public ScriptedInputSource Click(Vector2 position, int button = 0) => Press(position, button).Release(position, button);

    /// <summary>Queues one frame in which the button goes down and up at position.</summary>
    public ScriptedInputSource ClickInOneFrame(Vector2 position, int button = 0)
    {
        CheckButton(button);
        return Queue(() =>
        {
            InputFeed.PostMouseButton(button, true, position);
            InputFeed.PostMouseButton(button, false, position);
        });
    }

    /// <summary>Queues a press at from, steps frames of movement to to with the button held, and a release at to.</summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        Press(from, button);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        return Release(to, button);
    }

    /// <summary>Queues a frame with the wheel turned by amount.</summary>
    public ScriptedInputSource Scroll(Vector2 amount) => Queue(() => InputFeed.PostScroll(amount));

    /// <summary>Queues a frame where the key is held (down) or released (up).</summary>
    public ScriptedInputSource Key(KeyCode key, bool held) => Queue(() => InputFeed.PostKey(key, held));

    /// <summary>Queues a frame of finger events: (finger id, action, position) in order.</summary>
    public ScriptedInputSource Touches(params (int FingerId, PointerAction Action, Vector2 Position)[] events) =>
        Queue(() =>
        {
            foreach (var (id, action, position) in events) InputFeed.PostTouch(id, action, position);
        });

    /// <summary>Queues a frame in which the system cancels a finger.</summary>
    public ScriptedInputSource CancelTouch(int fingerId) => Queue(() => InputFeed.PostTouchCancel(fingerId));

    /// <summary>Queues frames with no change.</summary>
    public ScriptedInputSource Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Queue(static () => { });
        return this;
    }

    private static void CheckButton(int button)
    {
        if ((uint)button >= Input.MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), $"Mouse buttons are 0 to {Input.MouseButtonCount - 1}, not {button}.");
    }

    private ScriptedInputSource Queue(Action frame)
    {
        _frames.Enqueue(frame);
        return this;
    }
}
