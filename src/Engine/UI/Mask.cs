namespace Engine.UI;

/// <summary>
/// A stencil mask: everything below its object shows only where the graphic on its object covers, in the shape of
/// that graphic's mesh (a hole in the mesh is a hole in the mask). Pointer hits below it are kept within its
/// rectangle. Masks inside masks show only where both cover.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>False draws the mask's graphic only into the stencil, not on the screen.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>What drawing a UI element does to the stencil of the masks.</summary>
public enum StencilRole
{
    /// <summary>A plain graphic: drawn where the stencil shows all <see cref="UIElement.StencilLevel"/> masks above it.</summary>
    Draw,
    /// <summary>A mask's graphic opening its mask: adds its shape to the stencil (and draws it if shown).</summary>
    Push,
    /// <summary>The same graphic again after everything below the mask: takes its shape back out of the stencil.</summary>
    Pop,
}
