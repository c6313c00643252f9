using System.Collections.Immutable;
using System.Numerics;

namespace Engine;

/// <summary>
/// The input the current frame reads: mouse, wheel, keys, touches and the frame's pointer events. An
/// <see cref="IInputSource"/> feeds it through <see cref="InputFeed"/> at the start of each frame, with the
/// events that arrived since the last frame, in order. A press and a release inside one frame are both seen.
/// Positions are screen pixels with the origin at the bottom-left corner and y up. The mouse is pointer -1;
/// its left button is also touch 0.
/// </summary>
public static class Input
{
    public const int MouseButtonCount = 3;

    /// <summary>The pointer id of the mouse in <see cref="PointerSamples"/>.</summary>
    public const int MousePointerId = -1;

    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    internal static InputState S => RunContext.Current.Input;

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => S.MousePosition;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta => S.MousePosition - S.FrameStartMouse;

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public static Vector2 MouseScrollDelta => S.Scroll;

    /// <summary>The frame's pointer events in arrival order; empty when nothing happened.</summary>
    public static ReadOnlySpan<PointerSample> PointerSamples => S.Samples.AsSpan();

    /// <summary>True while the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => IsButton(button) && S.Mouse.Held[button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => IsButton(button) && S.Mouse.Down[button];

    /// <summary>True in the frame the mouse button was released.</summary>
    public static bool GetMouseButtonUp(int button) => IsButton(button) && S.Mouse.Up[button];

    public static bool GetKey(KeyCode key) => S.Keys.Held[(int)key];

    public static bool GetKeyDown(KeyCode key) => S.Keys.Down[(int)key];

    public static bool GetKeyUp(KeyCode key) => S.Keys.Up[(int)key];

    /// <summary>The key with this name (see <see cref="KeyNames"/>) is held; an unknown name logs one error and reads false.</summary>
    public static bool GetKey(string name) => Key(name) is { } k && GetKey(k);

    public static bool GetKeyDown(string name) => Key(name) is { } k && GetKeyDown(k);

    public static bool GetKeyUp(string name) => Key(name) is { } k && GetKeyUp(k);

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => Array.IndexOf(S.Keys.Held, true) >= 0 || Array.IndexOf(S.Mouse.Held, true) >= 0;

    /// <summary>Fingers on the screen this frame, including those that ended or were cancelled this frame.</summary>
    public static int TouchCount => S.Touches.Count;

    public static Touch GetTouch(int index) =>
        index >= 0 && index < S.Touches.Count
            ? S.Touches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"There are {S.Touches.Count} touches this frame; index {index} is out of range.");

    public static ReadOnlySpan<Touch> Touches => S.Touches.AsSpan();

    /// <summary>
    /// A named axis, without smoothing: "Horizontal" and "Vertical" (arrow keys or WASD, -1, 0 or 1),
    /// "Mouse X" and "Mouse Y" (mouse movement in pixels this frame), "Mouse ScrollWheel" (wheel this frame).
    /// An unknown name logs one error and reads 0.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case InputMap.MouseX: return MouseDelta.X;
            case InputMap.MouseY: return MouseDelta.Y;
            case InputMap.ScrollWheel: return S.Scroll.Y;
        }
        if (InputMap.Axes.TryGetValue(axisName, out var axis))
            return (AnyHeld(axis.Positive) ? 1f : 0f) - (AnyHeld(axis.Negative) ? 1f : 0f);
        ReportUnknown($"Input axis '{axisName}' is not defined; it reads 0. Defined axes: {InputMap.AxisList}.");
        return 0f;
    }

    /// <summary>The named virtual button ("Fire1" to "Fire3", "Jump", "Submit", "Cancel") is held.</summary>
    public static bool GetButton(string buttonName) => AnyOf(buttonName, static (k, b) => k.Held[b]);

    /// <summary>One of the named button's keys or mouse buttons went down this frame.</summary>
    public static bool GetButtonDown(string buttonName) => AnyOf(buttonName, static (k, b) => k.Down[b]);

    /// <summary>One of the named button's keys or mouse buttons went up this frame.</summary>
    public static bool GetButtonUp(string buttonName) => AnyOf(buttonName, static (k, b) => k.Up[b]);

    /// <summary>Forgets all input of the current run.</summary>
    public static void Reset() => RunContext.Current.Input.Clear();

    private static KeyCode? Key(string name)
    {
        if (KeyNames.TryParse(name, out var key)) return key;
        ReportUnknown($"Key name '{name}' is not known; it reads as not pressed. Use names such as \"a\", \"7\", \"space\", \"left shift\", \"up\", \"f1\".");
        return null;
    }

    private static bool AnyOf(string buttonName, Func<ButtonSet, int, bool> test)
    {
        if (!InputMap.Buttons.TryGetValue(buttonName, out var b))
        {
            ReportUnknown($"Input button '{buttonName}' is not defined; it reads as not pressed. Defined buttons: {InputMap.ButtonList}.");
            return false;
        }
        var s = S;
        foreach (var k in b.Positive)
            if (test(s.Keys, (int)k)) return true;
        foreach (var m in b.MouseButtons)
            if (test(s.Mouse, m)) return true;
        return false;
    }

    private static bool AnyHeld(ImmutableArray<KeyCode> keys)
    {
        foreach (var k in keys)
            if (S.Keys.Held[(int)k]) return true;
        return false;
    }

    private static void ReportUnknown(string message)
    {
        if (S.Reported.Add(message)) HostLog.Error(message);
    }

    internal static bool IsButton(int button) => (uint)button < MouseButtonCount;
}

/// <summary>Held state and this frame's presses and releases of a set of keys or buttons.</summary>
internal sealed class ButtonSet(int count)
{
    public readonly bool[] Held = new bool[count];
    public readonly bool[] Down = new bool[count];
    public readonly bool[] Up = new bool[count];

    /// <summary>Records a change; false when the button already was in that state.</summary>
    public bool Set(int i, bool down)
    {
        if (Held[i] == down) return false;
        Held[i] = down;
        (down ? Down : Up)[i] = true;
        return true;
    }

    public void ClearEdges()
    {
        Array.Clear(Down);
        Array.Clear(Up);
    }

    public void Clear()
    {
        ClearEdges();
        Array.Clear(Held);
    }
}

/// <summary>The input state of a run.</summary>
internal sealed class InputState
{
    public readonly ButtonSet Keys = new(Input.KeyCount);
    public readonly ButtonSet Mouse = new(Input.MouseButtonCount);
    public readonly TouchTracker Touches = new();
    public readonly SampleList Samples = new();
    public readonly HashSet<string> Reported = new();
    public Vector2 MousePosition, FrameStartMouse, Scroll;

    public void Clear()
    {
        Keys.Clear();
        Mouse.Clear();
        Touches.Clear();
        Samples.Clear();
        Reported.Clear();
        MousePosition = FrameStartMouse = Scroll = default;
    }
}

/// <summary>A reusable list of the frame's pointer samples.</summary>
internal sealed class SampleList
{
    private PointerSample[] _items = new PointerSample[16];
    private int _count;

    public void Add(PointerSample sample)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = sample;
    }

    public void Clear() => _count = 0;

    public ReadOnlySpan<PointerSample> AsSpan() => _items.AsSpan(0, _count);
}
