/*
 * Checks the fill settings of an image through the triangles it builds in a unit square, from (0,
 * 0) at the bottom left to (1, 1). The tests set type, method, origin, direction and amount, call
 * BuildTriangles, and measure the result by its summed area or its outermost points. No canvas is
 * needed, because the triangles do not depend on a position on the screen.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class ImageFillTests : UIFixture
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float set, float read)
    {
        var image = new SceneObject("i", true).AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(read, image.FillAmount);
    }

    public static TheoryData<FillMethod, int, bool, float> Fills()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        // Radial fills match the amount in area only at whole eighths. A sweep of angle t from the
        // middle of an edge covers tan(t) / 8 of the square up to the corner: at 45 degrees that
        // is 0.125, but at 22.5 degrees it is about 0.052 instead of 0.0625. A new amount must
        // therefore be a multiple of 0.125.
        foreach (var amount in new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.75f, 0.875f, 1f })
        {
            data.Add(FillMethod.Horizontal, 0, true, amount);
            data.Add(FillMethod.Vertical, 1, true, amount);
            for (int origin = 0; origin < 4; origin++)
            {
                data.Add(FillMethod.Radial360, origin, true, amount);
                data.Add(FillMethod.Radial360, origin, false, amount);
            }
        }
        return data;
    }

    /// <summary>Every eighth of a turn of a radial fill covers one eighth of the square, so the covered area equals the amount.</summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_the_fill_amount_of_its_rectangle(FillMethod method, int origin, bool clockwise, float amount)
    {
        var image = new SceneObject("i", true).AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var triangles = new List<Vector2>();

        image.BuildTriangles(triangles);

        Assert.Equal(0, triangles.Count % 3);
        // This also passes for an empty list, which is a valid result for an amount of 0.
        Assert.All(triangles, p => Assert.True(p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1, $"{p} lies outside the rectangle"));
        Assert.Equal(amount, Area(triangles), 4);
    }

    [Fact]
    public void Fill_origins_pick_the_edge_the_fill_grows_from()
    {
        var image = new SceneObject("i", true).AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        var triangles = new List<Vector2>();

        image.FillMethod = FillMethod.Horizontal;
        // Origin 1 fills from the right, so a quarter covers x from 0.75 to 1. Vertical origin 0
        // below fills from the bottom, so it ends at y = 0.25.
        image.FillOrigin = 1;
        image.BuildTriangles(triangles);
        Assert.Equal(0.75f, triangles.Min(p => p.X));

        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        // The list is reused on purpose: BuildTriangles has to replace its content, or the
        // full-height triangles of the horizontal fill would raise the maximum to 1.
        image.BuildTriangles(triangles);
        Assert.Equal(0.25f, triangles.Max(p => p.Y));

        // A quarter turn clockwise from the bottom covers the bottom-left quarter.
        image.FillMethod = FillMethod.Radial360;
        // The direction is not set in this test, so the result also depends on clockwise being the
        // default.
        image.FillOrigin = 0;
        image.BuildTriangles(triangles);
        Assert.All(triangles, p => Assert.True(p.X <= 0.5f + 1e-5 && p.Y <= 0.5f + 1e-5, $"{p} is outside the bottom-left quarter"));

        // A simple image ignores the fill.
        image.Type = ImageType.Simple;
        image.BuildTriangles(triangles);
        Assert.Equal(1f, Area(triangles), 5);
    }

    /// <summary>
    /// Adds half the absolute cross product of two edges for each group of three points, so the
    /// winding does not matter. Overlapping triangles count twice and make the area too large. The
    /// count must be a multiple of 3, or the indexing throws; an empty list gives 0.
    /// </summary>
    private static float Area(List<Vector2> t)
    {
        float area = 0;
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = t[i + 1] - t[i];
            var b = t[i + 2] - t[i];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }
}
