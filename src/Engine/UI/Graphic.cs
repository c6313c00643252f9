namespace Engine.UI;

/// <summary>Something a canvas draws in a rectangle: an image or a text. Its object needs a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Colour the graphic is drawn in (multiplied with a sprite's pixels).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when the pointer can hit the graphic; false lets the pointer through to what is behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle's transform, or null when the object was made without one.</summary>
    public RectTransform? RectTransform => SceneObject.RectTransform;
}
