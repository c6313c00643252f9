using System.Numerics;

namespace Engine.UI;

/// <summary>One extra drawing of a graphic beneath it: its shape moved by <see cref="Offset"/> and drawn in <see cref="Color"/>.</summary>
/// <param name="Offset">How far the copy lies from the graphic, in the graphic's own units (y up).</param>
public readonly record struct EffectCopy(Vector2 Offset, Color Color);

/// <summary>
/// A component that changes how the graphic on its object is drawn; switching it off draws the graphic plain.
/// The effects of an object apply in component order.
/// </summary>
public abstract class UIEffect : Behaviour
{
    /// <summary>Appends the copies this effect draws beneath the graphic, back to front.</summary>
    public abstract void AddCopies(Graphic graphic, List<EffectCopy> copies);

    /// <summary>Fills copies with what the enabled effects on the graphic's object draw beneath it, back to front.</summary>
    public static void CollectCopies(Graphic graphic, List<EffectCopy> copies)
    {
        copies.Clear();
        var components = graphic.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIEffect { IsDestroyed: false, IsActiveAndEnabled: true } effect) effect.AddCopies(graphic, copies);
    }
}
