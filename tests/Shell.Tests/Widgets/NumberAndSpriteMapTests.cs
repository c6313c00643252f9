/*
 * Tests three widgets that pick sprites: ImageNum turns a number into a row of glyph images, and
 * SpriteMap and CostumeMap look entries up by sprite name. Objects and sprites come from the
 * WidgetFixture helpers. NewImageNum builds a number row around one base image, and Shown reads
 * back the sprite names, so the tests compare plain text. Much of the checking concerns refused
 * input: what is thrown or logged, and that the earlier display stays.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quilo;

namespace Shell.Tests.Widgets;

[Collection(RunContextCollection.Name)]
public sealed class NumberAndSpriteMapTests : WidgetFixture
{
    /// <summary>Glyph sprites 0 to 13: glyph i is (10 + i) wide and 30 high, named "g{i}".</summary>
    private static Sprite[] Glyphs(int count = 14) => Enumerable.Range(0, count).Select(i => NewSprite($"g{i}", 10 + i, 30)).ToArray();

    /// <summary>
    /// The base image is 40 high and a child of the row. Its height sets the scale of the glyphs,
    /// and its parent is where their images are expected.
    /// </summary>
    private ImageNum NewImageNum(Sprite[] glyphs)
    {
        var row = NewRect("row", Canvas, 300, 300, 400, 40);
        var baseImage = NewRect("digit", row, 0, 0, 40, 40).AddComponent<Image>();
        var num = row.AddComponent<ImageNum>();
        num.numSprites = glyphs;
        num.baseNumImage = baseImage;
        return num;
    }

    /// <summary>
    /// Hidden images are left out, since a shorter number keeps the surplus ones in numImages.
    /// </summary>
    private static string Shown(ImageNum num) =>
        string.Join(" ", num.numImages.Where(i => i.SceneObject.ActiveSelf).Select(i => i.Sprite!.Name));

    [Fact]
    public void ImageNum_sizes_each_glyph_to_its_sprites_shape_at_the_base_height()
    {
        var num = NewImageNum(Glyphs());
        num.SetNum("-2.5");

        Assert.Equal("g12 g2 g10 g5", Shown(num));
        // Index 12 is the minus sign and index 10 the point. Glyph 12 is 22 x 30, so at height 40
        // it becomes 22 * 40 / 30, about 29.3 wide; glyph 2 is 12 wide and becomes 16.
        Assert.Equal(new Vector2(22 * 40f / 30, 40), num.numImages[0].RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(12 * 40f / 30, 40), num.numImages[1].RectTransform!.SizeDelta);
        Assert.All(num.numImages, i => Assert.Equal(num.baseNumImage!.RectTransform!.Parent, i.RectTransform!.Parent));

        // A digit sprite 20 x 30 at the height 40: about 26.7 x 40.
        num.numSprites![7] = NewSprite("seven", 20, 30);
        num.SetNum(7.0);
        Assert.Equal(26.667f, num.numImages[0].RectTransform!.SizeDelta.X, 3);
        Assert.Equal("seven", Shown(num));
        // "-2.5" needed four images; showing "7" uses one and keeps the other three inactive.
        Assert.Equal(4, num.numImages.Count);
    }

    [Fact]
    public void A_script_gives_ImageNum_its_digit_sprites_and_shows_a_number()
    {
        var num = NewImageNum([]);
        num.SceneObject.Name = "ScriptRow";
        var glyphs = Glyphs(10);
        for (int i = 0; i < glyphs.Length; i++) LuaEnvSingleton.Instance.SetGlobal("glyph" + i, glyphs[i]);
        // Lua tables count from 1 while numSprites counts from 0, so digits[1] has to land at
        // index 0 for the glyph of 0.
        LuaEnvSingleton.Instance.DoString("""
            local digits = {}
            for i = 0, 9 do digits[#digits + 1] = _G["glyph" .. i] end
            local num = CS.Engine.SceneObject.Find('ScriptRow'):GetComponent(CS.ImageNum)
            num.numSprites = digits
            num:SetNum('907')
            """);

        Assert.Equal(glyphs, num.numSprites);
        Assert.Equal("g9 g0 g7", Shown(num));
    }

    [Fact]
    public void ImageNum_refuses_bad_text_or_a_short_digit_set_and_keeps_the_number_shown()
    {
        // Five glyphs cover the digits 0 to 4: "12" can be shown, "17" cannot.
        var num = NewImageNum(Glyphs(5));
        num.SetNum("12");

        var format = Assert.Throws<FormatException>(() => num.SetNum("1e5"));
        Assert.Contains("'e' has no glyph", format.Message);
        var missing = Assert.Throws<InvalidOperationException>(() => num.SetNum("17"));
        Assert.Contains("numSprites[7], but numSprites holds 5", missing.Message);
        Assert.Contains("ten digits", missing.Message);

        Assert.Equal("12", num.currentValue);
        // In "17" the 1 does have a glyph, so an unchanged row shows that a refused number is not
        // drawn in part.
        Assert.Equal("g1 g2", Shown(num));
    }

    [Fact]
    public void SpriteMap_swaps_by_exact_name_clears_on_none_and_keeps_the_sprite_on_a_missing_name()
    {
        var go = NewRect("icon", Canvas, 0, 0, 10, 10);
        var image = go.AddComponent<Image>();
        var map = go.AddComponent<SpriteMap>();
        map.Sprites = [NewSprite("gold"), NewSprite("gem")];

        Assert.True(map.SetSpriteByID("gem"));
        Assert.Equal("gem", image.Sprite!.Name);
        // Names match by case, so "Gold" does not find "gold": the call returns false, logs the
        // name and leaves the gem.
        Assert.False(map.SetSpriteByID("Gold"));
        Assert.Equal("gem", image.Sprite!.Name);
        Assert.Contains(Log.Lines, l => l.Message.Contains("no sprite named 'Gold'"));
        Assert.Same(map.Sprites[0], map.GetSpriteByName("gold"));
        Assert.Null(map.GetSpriteByName("silver"));

        // Null is a request to clear and counts as success, unlike an unknown name.
        Assert.True(map.SetSpriteByID(null));
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void CostumeMap_finds_costumes_by_sprite_name_and_reports_an_empty_map_once()
    {
        var map = new SceneObject("hero").AddComponent<CostumeMap>();
        var hat = new costume_table { sprite = NewSprite("hat"), offset = new Vector2(0, 3) };
        map.map = [hat, new costume_table { sprite = NewSprite("cape") }];
        Assert.Same(hat, map.GetCostumeByName("hat"));
        Assert.True(hat.nid_update_offset());
        // This costume was given no offset, so the answer is false, against true for the hat's (0,
        // 3).
        Assert.False(map.GetCostumeByName("cape")!.nid_update_offset());
        Assert.Null(map.GetCostumeByName("boots"));

        var empty = new SceneObject("nobody").AddComponent<CostumeMap>();
        // Only the first lookup on an empty map throws; the next one on the same component returns
        // null.
        Assert.Equal("服装map为空", Assert.Throws<InvalidOperationException>(() => empty.GetCostumeByName("hat")).Message);
        Assert.Null(empty.GetCostumeByName("hat"));

        var twice = new SceneObject("twin").AddComponent<CostumeMap>();
        twice.map = [new costume_table { sprite = NewSprite("hat") }, new costume_table { sprite = NewSprite("hat") }];
        Assert.Contains("'hat' appears twice", Assert.Throws<InvalidOperationException>(() => twice.GetCostumeByName("hat")).Message);
    }
}
