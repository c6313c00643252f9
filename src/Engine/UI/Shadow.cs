using System.Numerics;

namespace Engine.UI;

/// <summary>Draws the graphic's shape once more beneath it, moved by <see cref="EffectDistance"/>, in <see cref="EffectColor"/>.</summary>
public class Shadow : UIEffect
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the shadow in the graphic's own units (canvas units for an unscaled graphic); y up.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>The shadow's alpha is multiplied by the graphic's, so it fades with it.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public override void AddCopies(Graphic graphic, List<EffectCopy> copies) => copies.Add(new EffectCopy(EffectDistance, CopyColor(graphic)));

    protected Color CopyColor(Graphic graphic)
    {
        var c = EffectColor;
        return UseGraphicAlpha ? c with { A = c.A * graphic.Color.A } : c;
    }
}
