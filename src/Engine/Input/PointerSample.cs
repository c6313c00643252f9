using System.Numerics;

namespace Engine;

/// <summary>What happened to a pointer (a finger, or the mouse with a button).</summary>
public enum PointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>One pointer event of the frame, in arrival order. The mouse is pointer -1; touches carry their finger id.</summary>
public readonly record struct PointerSample(int PointerId, PointerAction Action, Vector2 Position, int Button);
