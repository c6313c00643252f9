namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only a part of the sprite shows, set by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
    /// <summary>Nine-slice: the sprite's borders (<see cref="Sprite.Border"/>) keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>The sprite repeated at its own size across the rectangle, cut at the right and top edges.</summary>
    Tiled,
}

/// <summary>How a filled image grows from 0 to 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
