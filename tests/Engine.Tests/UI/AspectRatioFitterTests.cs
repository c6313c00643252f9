/*
 * Checks how an aspect ratio fitter resizes a rectangle from its own width or height or from its
 * parent, and that the ratio setter refuses bad values. Each theory row sets a ratio and a mode,
 * runs one step and compares the screen rectangle.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class AspectRatioFitterTests : UIFixture
{
    /// <summary>
    /// The ratio is width over height, and the parent modes centre the result. Fitting ratio 4 is
    /// limited by the width: 1334 / 4 = 333.5 high, so y is (750 - 333.5) / 2 = 208.25. Enveloping
    /// at ratio 1 takes the longer side, so y is (750 - 1334) / 2 = -292.
    /// </summary>
    public static TheoryData<AspectMode, float, Rect> Fits => new()
    {
        // On the 1334x750 canvas, a 200x80 rectangle at (100, 100).
        { AspectMode.WidthControlsHeight, 2f, new Rect(100, 100, 200, 100) },
        { AspectMode.HeightControlsWidth, 2f, new Rect(100, 100, 160, 80) },
        { AspectMode.FitInParent, 1f, new Rect(292, 0, 750, 750) },
        { AspectMode.FitInParent, 4f, new Rect(0, 208.25f, 1334, 333.5f) },
        { AspectMode.EnvelopeParent, 1f, new Rect(0, -292, 1334, 1334) },
        { AspectMode.None, 1f, new Rect(100, 100, 200, 80) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_fitter_sizes_its_rectangle_to_the_ratio(AspectMode mode, float ratio, Rect expected)
    {
        var go = NewRect("r", NewCanvas(), 100, 100, 200, 80);
        var fitter = go.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.AspectMode = mode;
        Runner.Step();

        var r = CanvasLayout.GetScreenRect(go.RectTransform!);
        Assert.True(Vector2.Distance(new Vector2(r.X, r.Y), new Vector2(expected.X, expected.Y)) < 0.01f &&
                    Vector2.Distance(r.Size, expected.Size) < 0.01f, $"expected {expected}, got {r}");
    }

    [Fact]
    public void A_ratio_of_zero_or_below_is_refused()
    {
        var fitter = NewRect("r", NewCanvas(), 0, 0, 10, 10).AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 1.5f;
        Assert.Throws<ArgumentOutOfRangeException>(() => fitter.AspectRatio = 0);
        // NaN compares false with zero, so a plain "zero or below" check would let it through.
        // Both refusals must leave the earlier 1.5 in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => fitter.AspectRatio = float.NaN);
        Assert.Equal(1.5f, fitter.AspectRatio);
    }
}
