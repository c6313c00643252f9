namespace Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle (as drawn, its axis-aligned bounds when turned): graphics
/// are cut at its edges and the pointer cannot hit them outside it. Masks inside masks clip to where they overlap.
/// </summary>
public sealed class RectMask : Behaviour
{
}
