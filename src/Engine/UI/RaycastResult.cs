using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One graphic a ray from the screen hit: the graphic, its object, where on the screen, and its place among the
/// hits (0 is the front-most). The default value is no hit.
/// </summary>
public readonly record struct RaycastResult(Graphic? Graphic, Vector2 ScreenPosition, int Depth)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic is not null;
}

/// <summary>A component on a graphic's object (or an ancestor of it) that can reject hits at some points of the rectangle.</summary>
public interface IRaycastFilter
{
    /// <summary>True when a pointer at the screen position may hit the graphic.</summary>
    bool IsRaycastLocationValid(Vector2 screenPosition);
}
