/*
 * Checks that UIEffect.CollectCopies turns the enabled Shadow and Outline beside an image into
 * offset, tinted copies, listed in the order the components were added.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class UIEffectTests : UIFixture
{
    [Fact]
    public void Enabled_effects_add_their_copies_beneath_the_graphic_in_component_order()
    {
        var go = NewRect("g", NewCanvas(), 0, 0, 100, 100);
        var image = go.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.5f);
        var shadow = go.AddComponent<Shadow>();
        var outline = go.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 0, 0, 0.8f);
        outline.EffectDistance = new Vector2(2, 3);
        outline.UseGraphicAlpha = false;
        var copies = new List<EffectCopy>();

        UIEffect.CollectCopies(image, copies);
        // The untouched shadow gives one copy, its alpha brought to 0.25 by the image's 0.5; the
        // outline gives one per sign pair of (2, 3) and keeps its own 0.8.
        var red = new Color(1, 0, 0, 0.8f);
        Assert.Equal(
            [
                new EffectCopy(new Vector2(1, -1), new Color(0, 0, 0, 0.25f)),
                new EffectCopy(new Vector2(2, 3), red), new EffectCopy(new Vector2(2, -3), red),
                new EffectCopy(new Vector2(-2, 3), red), new EffectCopy(new Vector2(-2, -3), red),
            ],
            copies);

        outline.Enabled = false;
        // The list is passed again uncleared, so a count of one also proves that old copies are
        // dropped.
        UIEffect.CollectCopies(image, copies);
        Assert.Single(copies);
        shadow.Enabled = false;
        UIEffect.CollectCopies(image, copies);
        Assert.Empty(copies);
    }
}
