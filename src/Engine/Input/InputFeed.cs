using System.Numerics;

namespace Engine;

/// <summary>How an input source hands the window's events to <see cref="Input"/>: one frame at a time, in arrival order.</summary>
public static class InputFeed
{
    /// <summary>
    /// Starts the frame's input: clears this frame's presses, releases, wheel and pointer samples, and moves
    /// the touches on (ended ones leave, the rest are stationary until an event says otherwise). The input
    /// source calls it first in <see cref="IInputSource.Sample"/>, then posts what arrived since.
    /// </summary>
    public static void BeginFrame()
    {
        var s = Input.S;
        s.Keys.ClearEdges();
        s.Mouse.ClearEdges();
        s.Scroll = default;
        s.FrameStartMouse = s.MousePosition;
        s.Samples.Clear();
        s.Touches.BeginFrame();
    }

    /// <summary>The mouse moved to position.</summary>
    public static void PostMouseMove(Vector2 position)
    {
        var s = Input.S;
        if (position == s.MousePosition) return;
        s.MousePosition = position;
        int held = Array.IndexOf(s.Mouse.Held, true);
        s.Samples.Add(new PointerSample(Input.MousePointerId, PointerAction.Move, position, held));
        if (s.Mouse.Held[0]) s.Touches.Move(0, position);
    }

    /// <summary>A mouse button (0 left, 1 right, 2 middle) went down or up at position.</summary>
    public static void PostMouseButton(int button, bool down, Vector2 position)
    {
        if (!Input.IsButton(button)) return;
        var s = Input.S;
        PostMouseMove(position);
        if (!s.Mouse.Set(button, down)) return;
        s.Samples.Add(new PointerSample(Input.MousePointerId, down ? PointerAction.Down : PointerAction.Up, position, button));
        if (button != 0) return;
        if (down) s.Touches.Down(0, position);
        else s.Touches.Up(0, position);
    }

    /// <summary>A finger (id from the device, not 0, which is the mouse's) touched, moved or left the screen.</summary>
    public static void PostTouch(int fingerId, PointerAction action, Vector2 position)
    {
        var s = Input.S;
        s.Samples.Add(new PointerSample(fingerId, action, position, 0));
        switch (action)
        {
            case PointerAction.Down: s.Touches.Down(fingerId, position); break;
            case PointerAction.Move: s.Touches.Move(fingerId, position); break;
            case PointerAction.Up: s.Touches.Up(fingerId, position); break;
        }
    }

    /// <summary>The system stopped tracking a finger: it is reported as cancelled and never ends.</summary>
    public static void PostTouchCancel(int fingerId) => Input.S.Touches.Cancel(fingerId);

    public static void PostKey(KeyCode key, bool down)
    {
        if (key != KeyCode.None) Input.S.Keys.Set((int)key, down);
    }

    public static void PostScroll(Vector2 amount) => Input.S.Scroll += amount;
}
