using System.Numerics;

namespace Engine;

/// <summary>
/// The input state the current frame reads: mouse, wheel, keys and touches. An <see cref="IInputSource"/>
/// fills it at the start of each frame through <see cref="Apply"/>. Positions are screen pixels with the
/// origin at the bottom-left corner and y up. On the desktop the left mouse button is touch 0.
/// </summary>
public static class Input
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    private static InputState S => RunContext.Current.Input;
    private static InputSnapshot Current => S.Current;
    private static InputSnapshot Previous => S.Previous;
    private static Touch[] TouchSlot => S.TouchSlot;
    private static HashSet<string> UnknownAxes => S.UnknownAxes;

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => Current.MousePosition;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta { get => S.MouseDelta; private set => S.MouseDelta = value; }

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public static Vector2 MouseScrollDelta => Current.Scroll;

    /// <summary>True while the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => IsButton(button) && Current.MouseButtons[button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) =>
        IsButton(button) && Current.MouseButtons[button] && !Previous.MouseButtons[button];

    /// <summary>True in the frame the mouse button was released.</summary>
    public static bool GetMouseButtonUp(int button) =>
        IsButton(button) && !Current.MouseButtons[button] && Previous.MouseButtons[button];

    public static bool GetKey(KeyCode key) => Current.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => Current.Keys[(int)key] && !Previous.Keys[(int)key];

    public static bool GetKeyUp(KeyCode key) => !Current.Keys[(int)key] && Previous.Keys[(int)key];

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => Array.IndexOf(Current.Keys, true) >= 0 || Array.IndexOf(Current.MouseButtons, true) >= 0;

    /// <summary>Fingers on the screen this frame: the left mouse button while held and in the frame it is released.</summary>
    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index) =>
        index >= 0 && index < S.TouchCount
            ? TouchSlot[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"There are {S.TouchCount} touches this frame; index {index} is out of range.");

    public static ReadOnlySpan<Touch> Touches => TouchSlot.AsSpan(0, S.TouchCount);

    /// <summary>
    /// A named axis, without smoothing: "Horizontal" and "Vertical" (arrow keys or WASD, -1, 0 or 1),
    /// "Mouse X" and "Mouse Y" (mouse movement in pixels this frame), "Mouse ScrollWheel" (wheel this frame).
    /// An unknown name logs one warning and reads 0.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A);
            case "Vertical": return KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S);
            case "Mouse X": return MouseDelta.X;
            case "Mouse Y": return MouseDelta.Y;
            case "Mouse ScrollWheel": return Current.Scroll.Y;
        }
        if (UnknownAxes.Add(axisName))
            HostLog.Warning($"Input axis '{axisName}' is not defined; it reads 0. Defined axes: Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel.");
        return 0f;
    }

    /// <summary>Takes the state an input source sampled for the frame that is starting.</summary>
    public static void Apply(InputSnapshot sampled)
    {
        MouseDelta = sampled.MousePosition - Current.MousePosition;
        Current.CopyTo(Previous);
        sampled.CopyTo(Current);
        UpdateMouseTouch();
    }

    /// <summary>Forgets all input of the current run.</summary>
    public static void Reset()
    {
        Current.Clear();
        Previous.Clear();
        MouseDelta = default;
        S.TouchCount = 0;
        UnknownAxes.Clear();
    }

    private static void UpdateMouseTouch()
    {
        bool held = Current.MouseButtons[0], was = Previous.MouseButtons[0];
        if (!held && !was)
        {
            S.TouchCount = 0;
            return;
        }
        var phase = !was ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        TouchSlot[0] = new Touch(0, Current.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : MouseDelta, phase);
        S.TouchCount = 1;
    }

    private static float KeyAxis(KeyCode a, KeyCode b) => Current.Keys[(int)a] || Current.Keys[(int)b] ? 1f : 0f;

    private static bool IsButton(int button) => (uint)button < InputSnapshot.MouseButtonCount;
}

/// <summary>The input state of a run.</summary>
internal sealed class InputState
{
    public readonly InputSnapshot Current = new();
    public readonly InputSnapshot Previous = new();
    public readonly Touch[] TouchSlot = new Touch[1];
    public readonly HashSet<string> UnknownAxes = new();
    public Vector2 MouseDelta;
    public int TouchCount;
}
