using System.Numerics;
using Engine;

namespace Shell.Tests.Widgets;

[Collection(RunContextCollection.Name)]
public sealed class SpriteNumTests : WidgetFixture
{
    private static Sprite[] Glyphs(int count = 14) => Enumerable.Range(0, count).Select(i => NewSprite($"g{i}")).ToArray();

    /// <summary>A number object with one child glyph renderer, which is also the template.</summary>
    private static SpriteNum NewSpriteNum(SpriteNumAlignment alignment = SpriteNumAlignment.Left)
    {
        var go = new SceneObject("gold");
        var glyph = new SceneObject("glyph");
        glyph.Transform.SetParent(go.Transform, false);
        glyph.Transform.LocalScale = new Vector3(2, 2, 1);
        var template = glyph.AddComponent<SpriteRenderer>();
        var num = go.AddComponent<SpriteNum>();
        num.numSprites = Glyphs();
        num.baseNumImage = template;
        num.alignmet = alignment;
        return num;
    }

    /// <summary>
    /// Leaves out disabled renderers, since unused glyphs stay in the list switched off. Three
    /// decimals hide float rounding, and the invariant culture keeps the decimal point the same on
    /// every machine.
    /// </summary>
    private static string Shown(SpriteNum num) => string.Join(" ", num.numImages.Where(r => r.Enabled).Select(r =>
        $"{r.Sprite!.Name}@{r.Transform.LocalPosition.X.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}"));

    /// <summary>
    /// The minus sign is sprite 12. Three glyphs 0.1 apart make a row 0.3 wide, so it starts at 0,
    /// at -0.3, or at half of that, -0.15.
    /// </summary>
    [Theory]
    [InlineData(SpriteNumAlignment.Left, "g12@0 g2@0.1 g5@0.2")]
    [InlineData(SpriteNumAlignment.Right, "g12@-0.3 g2@-0.2 g5@-0.1")]
    [InlineData(SpriteNumAlignment.Center, "g12@-0.15 g2@-0.05 g5@0.05")]
    public void The_digits_line_up_from_where_the_alignment_starts(SpriteNumAlignment alignment, string expected)
    {
        var num = NewSpriteNum(alignment);
        num.SetNum("-25");

        Assert.Equal(expected, Shown(num));
        Assert.All(num.numImages, r => Assert.Equal(new Vector3(2, 2, 1), r.Transform.LocalScale));
        Assert.All(num.numImages, r => Assert.Same(num.Transform, r.Transform.Parent));
    }

    [Fact]
    public void Shorter_numbers_switch_glyphs_off_and_longer_ones_reuse_them()
    {
        var num = NewSpriteNum();
        num.offset = new Vector3(0, 0.5f, 0);
        num.SetNum("123");
        // A copy, so that later changes to the list cannot alter what it is compared with.
        var made = num.numImages.ToArray();
        num.SetNum(7);
        Assert.Equal("g7@0", Shown(num));
        Assert.Equal(3, num.numImages.Count);

        num.SetNum("123");
        Assert.Equal(made, num.numImages);
        Assert.Equal("g1@0 g2@0.1 g3@0.2", Shown(num));
        Assert.Equal(0.5f, made[2].Transform.LocalPosition.Y);

        // The same text again changes nothing, even what other code changed meanwhile.
        made[0].Enabled = false;
        num.SetNum("123");
        Assert.False(made[0].Enabled);
    }

    [Fact]
    public void A_bad_text_or_a_short_digit_set_is_refused_and_the_number_stays()
    {
        var num = NewSpriteNum();
        num.SetNum("42");
        num.numSprites = Glyphs(10);

        // The first character is valid, so a SetNum that drew glyphs before checking the whole
        // text would be caught by the last two assertions.
        Assert.Contains("'x' has no glyph", Assert.Throws<FormatException>(() => num.SetNum("4x")).Message);
        Assert.Contains("numSprites[12], but numSprites holds 10", Assert.Throws<InvalidOperationException>(() => num.SetNum("-4")).Message);
        Assert.Equal("42", num.currentValue);
        Assert.Equal("g4@0 g2@0.1", Shown(num));
    }

    [Fact]
    public void IndicatorAngle_sets_the_angle_on_each_renderers_own_material()
    {
        var shared = new Material("dial");
        var renderers = Enumerable.Range(0, 2).Select(i =>
        {
            var r = new SceneObject("needle" + i).AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            return r;
        }).ToArray();
        var indicator = new SceneObject("indicator").AddComponent<IndicatorAngle>();
        Assert.Equal(24, indicator.angle);
        // No renderers have been assigned yet; the call must pass without throwing.
        indicator.setAngle(10);
        indicator.renders = renderers;
        indicator.setAngle(75);

        // Both needles start from one shared material. Reading Material must give each its own
        // instance, or the angle would show up on the shared one too.
        Assert.All(renderers, r => Assert.Equal(75, r.Material!.GetFloat("_Angle")));
        Assert.NotSame(renderers[0].Material, renderers[1].Material);
        Assert.False(shared.HasProperty("_Angle"));
    }
}
