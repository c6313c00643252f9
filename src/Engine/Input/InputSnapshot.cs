using System.Numerics;

namespace Engine;

/// <summary>
/// What an input source sees at the start of a frame: where the mouse is, what is held, how far the wheel turned.
/// The source fills one and hands it to <see cref="Input.Apply"/>; presses and releases follow from two snapshots.
/// </summary>
public sealed class InputSnapshot
{
    public const int MouseButtonCount = 3;

    /// <summary>Mouse position in screen pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 MousePosition;

    /// <summary>Wheel movement since the last snapshot (y: away from the user is positive).</summary>
    public Vector2 Scroll;

    public readonly bool[] MouseButtons = new bool[MouseButtonCount];

    public readonly bool[] Keys = new bool[Input.KeyCount];

    public void CopyTo(InputSnapshot other)
    {
        other.MousePosition = MousePosition;
        other.Scroll = Scroll;
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtonCount);
        Array.Copy(Keys, other.Keys, Keys.Length);
    }

    public void Clear()
    {
        MousePosition = default;
        Scroll = default;
        Array.Clear(MouseButtons);
        Array.Clear(Keys);
    }
}
