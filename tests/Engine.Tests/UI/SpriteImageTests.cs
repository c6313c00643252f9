/*
 * Checks sprite lookup in an atlas and the meshes an image builds from a sprite in sliced and
 * tiled mode. NewAtlas supplies two sprites, a bordered 100x50 panel and a plain 16x16 dot, on a
 * 256x128 texture. Each mesh test calls BuildMesh directly with a size, then uses Grid to reduce
 * the vertices to their distinct edges and compares these with hand-worked positions.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Sprite atlases, nine-slice and tiled images.</summary>
[Collection(RunContextCollection.Name)]
public sealed class SpriteImageTests : UIFixture
{
    private static SpriteAtlas NewAtlas()
    {
        var atlas = new SpriteAtlas(new Texture2D(256, 128) { Name = "ui" }, "ui");
        atlas.Add("panel", new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f), new Vector4(10, 5, 20, 15));
        atlas.Add("dot", new Rect(100, 0, 16, 16), new Vector2(0.5f, 0.5f));
        return atlas;
    }

    [Fact]
    public void An_atlas_finds_sprites_by_exact_name_and_names_what_it_holds_when_asked_for_another()
    {
        var atlas = NewAtlas();
        var panel = atlas.GetSprite("panel");
        Assert.Equal(new Rect(0, 0, 100, 50), panel.Rect);
        Assert.Equal("panel", panel.Name);
        Assert.Same(atlas.Texture, panel.Texture);

        var missing = Assert.Throws<KeyNotFoundException>(() => atlas.GetSprite("Panel"));
        // Names are listed in alphabetical order, not in the order they were added.
        Assert.Equal("The atlas 'ui' has no sprite named 'Panel'; it holds dot, panel.", missing.Message);
        Assert.Throws<ArgumentException>(() => atlas.Add("dot", new Rect(0, 0, 1, 1), Vector2.Zero));
        Assert.Equal(2, atlas.SpriteCount);
        // 200 + 100 runs past the texture's width of 256. A refused sprite must leave the count
        // unchanged, as must the duplicate name above.
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Add("huge", new Rect(200, 0, 100, 10), Vector2.Zero));
        Assert.Equal(2, atlas.SpriteCount);
    }

    /// <summary>
    /// Turns a mesh into its sorted grid lines, so n values on an axis mean n - 1 columns or rows.
    /// Rounding to four decimals merges edges that differ only by float error.
    /// </summary>
    private static (float[] Xs, float[] Ys, float[] Us, float[] Vs) Grid(MeshBuilder mesh)
    {
        var v = mesh.Vertices;
        float[] Distinct(Func<UIVertex, float> f) => v.Select(f).Select(x => MathF.Round(x, 4)).Distinct().Order().ToArray();
        return (Distinct(p => p.Position.X), Distinct(p => p.Position.Y), Distinct(p => p.UV.X), Distinct(p => p.UV.Y));
    }

    [Fact]
    public void A_nine_slice_image_keeps_its_borders_and_stretches_the_middle()
    {
        var image = NewImage("panel", NewCanvas(), 0, 0, 300, 100);
        image.Sprite = NewAtlas().GetSprite("panel");
        image.Type = ImageType.Sliced;
        var mesh = new MeshBuilder();
        image.BuildMesh(mesh, new Vector2(300, 100));

        Assert.True(image.UsesMesh);
        Assert.Equal(9, mesh.TriangleCount / 2);
        var (xs, ys, us, vs) = Grid(mesh);
        // Pivot (0, 0): from the corner; borders left 10, right 20, bottom 5, top 15.
        Assert.Equal([0f, 10, 280, 300], xs);
        Assert.Equal([0f, 5, 85, 100], ys);
        // UVs are fractions of the 100x50 panel: 10/100 and 80/100 across, 5/50 and 35/50 up.
        Assert.Equal([0f, 0.1f, 0.8f, 1], us);
        Assert.Equal([0f, 0.1f, 0.7f, 1], vs);

        // Narrower than its borders: they shrink together and the middle column goes.
        image.BuildMesh(mesh, new Vector2(15, 100));
        Assert.Equal([0f, 5, 15], Grid(mesh).Xs);
        Assert.Equal(6, mesh.TriangleCount / 2);
    }

    [Fact]
    public void A_tiled_image_repeats_the_sprite_and_cuts_the_last_row_and_column()
    {
        var image = NewImage("floor", NewCanvas(), 0, 0, 250, 100);
        image.Sprite = NewAtlas().GetSprite("panel");
        image.Type = ImageType.Tiled;
        image.RectTransform!.SetPivot(0.5f, 0.5f);
        var mesh = new MeshBuilder();
        image.BuildMesh(mesh, new Vector2(250, 120));

        // Width 250 holds tiles of 100, 100 and 50, and height 120 holds 50, 50 and 20. The cut
        // tiles end at UV 50/100 and 20/50, and the centred pivot shifts positions by -125 and
        // -60.
        Assert.Equal(3 * 3, mesh.TriangleCount / 2);
        var (xs, ys, us, vs) = Grid(mesh);
        Assert.Equal([-125f, -25, 75, 125], xs);
        Assert.Equal([-60f, -10, 40, 60], ys);
        Assert.Equal([0f, 0.5f, 1], us);
        Assert.Equal([0f, 0.4f, 1], vs);

        // A dot over a huge rectangle stays a bounded mesh of larger tiles.
        image.Sprite = NewAtlas().GetSprite("dot");
        image.BuildMesh(mesh, new Vector2(10000, 10000));
        // At its own size the dot would need 625 x 625 tiles. The limit of 4226 has room for 65 x
        // 65, which is 4225.
        Assert.InRange(mesh.TriangleCount / 2, 1, 4096 + 2 * 65);
    }
}
