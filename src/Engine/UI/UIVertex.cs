using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of a UI mesh: a position local to the graphic's rectangle (around its pivot, canvas units), a colour and texture coordinates.</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector2 UV);
