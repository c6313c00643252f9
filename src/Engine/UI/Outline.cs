using System.Numerics;

namespace Engine.UI;

/// <summary>Draws the graphic's shape four times beneath it, moved diagonally by <see cref="Shadow.EffectDistance"/> each way, in the effect colour.</summary>
public sealed class Outline : Shadow
{
    public override void AddCopies(Graphic graphic, List<EffectCopy> copies)
    {
        var color = CopyColor(graphic);
        var d = EffectDistance;
        copies.Add(new EffectCopy(new Vector2(d.X, d.Y), color));
        copies.Add(new EffectCopy(new Vector2(d.X, -d.Y), color));
        copies.Add(new EffectCopy(new Vector2(-d.X, d.Y), color));
        copies.Add(new EffectCopy(new Vector2(-d.X, -d.Y), color));
    }
}
