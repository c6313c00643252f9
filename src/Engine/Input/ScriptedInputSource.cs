using System.Numerics;

namespace Engine;

/// <summary>
/// An input source for tests: each call queues one frame of input, played back one per frame.
/// When the queue is empty the last state is held (buttons stay as they were, the wheel stops).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action<InputSnapshot>> _frames = new();
    private readonly InputSnapshot _state = new();

    /// <summary>Frames queued and not yet played.</summary>
    public int PendingFrames => _frames.Count;

    public void Sample()
    {
        _state.Scroll = Vector2.Zero;
        if (_frames.TryDequeue(out var frame)) frame(_state);
        Input.Apply(_state);
    }

    /// <summary>Queues a frame with the mouse at position (screen pixels, origin bottom-left).</summary>
    public ScriptedInputSource MoveTo(Vector2 position) => Queue(s => s.MousePosition = position);

    /// <summary>Queues a frame where the mouse is at position and the button goes down.</summary>
    public ScriptedInputSource Press(Vector2 position, int button = 0)
    {
        CheckButton(button);
        return Queue(s =>
        {
            s.MousePosition = position;
            s.MouseButtons[button] = true;
        });
    }

    /// <summary>Queues a frame where the mouse is at position and the button is released.</summary>
    public ScriptedInputSource Release(Vector2 position, int button = 0)
    {
        CheckButton(button);
        return Queue(s =>
        {
            s.MousePosition = position;
            s.MouseButtons[button] = false;
        });
    }

    /// <summary>Queues two frames: press at position, release at position.</summary>
    public ScriptedInputSource Click(Vector2 position, int button = 0) => Press(position, button).Release(position, button);

    /// <summary>Queues a press at from, steps frames of movement to to with the button held, and a release at to.</summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        Press(from, button);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        return Release(to, button);
    }

    /// <summary>Queues a frame with the wheel turned by amount.</summary>
    public ScriptedInputSource Scroll(Vector2 amount) => Queue(s => s.Scroll = amount);

    /// <summary>Queues a frame where the key is held (down) or released (up).</summary>
    public ScriptedInputSource Key(KeyCode key, bool held) => Queue(s => s.Keys[(int)key] = held);

    /// <summary>Queues frames with no change.</summary>
    public ScriptedInputSource Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Queue(static _ => { });
        return this;
    }

    private static void CheckButton(int button)
    {
        if ((uint)button >= InputSnapshot.MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), $"Mouse buttons are 0 to {InputSnapshot.MouseButtonCount - 1}, not {button}.");
    }

    private ScriptedInputSource Queue(Action<InputSnapshot> frame)
    {
        _frames.Enqueue(frame);
        return this;
    }
}
