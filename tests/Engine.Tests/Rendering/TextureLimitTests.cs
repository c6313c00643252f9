/*
 * Checks the two limits on texture size: the longest side the device makes and the most bytes one
 * array can hold. Tests of the second raise the headless side limit first, so that the byte count
 * alone decides.
 */
namespace Engine.Tests.Rendering;

/// <summary>Textures the device cannot make, or whose pixels would not fit in memory, are refused when made.</summary>
[Collection(RunContextCollection.Name)]
public sealed class TextureLimitTests : IDisposable
{
    /// <summary>
    /// Some tests raise the headless size limit, so the reset has to restore it for the test that
    /// expects 16384.
    /// </summary>
    public TextureLimitTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void Without_a_window_the_device_makes_sides_up_to_16384()
    {
        Assert.Equal(16384, Graphics.MaxTextureSize);
        Assert.Equal(16384, new Texture2D(16384, 1).Width);
        Assert.Equal(16384, new RenderTexture(8, 16384).Height);
    }

    [Theory]
    [InlineData(16385, 1)]
    [InlineData(1, 16385)]
    [InlineData(32769, 32769)]
    [InlineData(65536, 65536)]
    [InlineData(1 << 30, 1 << 30)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_side_above_what_the_device_makes_is_refused_with_the_size_and_the_limit(int width, int height)
    {
        // The three ways to make a texture must refuse alike, with the size and the limit in the
        // message.
        foreach (var make in new Action[] { () => new Texture2D(width, height), () => new RenderTexture(width, height), () => RenderTexture.GetTemporary(width, height) })
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(make);
            Assert.Contains($"{width}x{height}", e.Message);
            Assert.Contains("16384", e.Message);
        }
    }

    [Theory]
    [InlineData(32769, 32769)] // 4 bytes a pixel: past 2^32, the product wraps to a small number
    [InlineData(46341, 46341)] // past 2^31: negative
    [InlineData(65536, 65536)] // exactly 2^34: wraps to 0
    [InlineData(30000, 30000)]
    public void A_texture_whose_pixels_would_not_fit_in_one_array_is_refused_even_where_the_device_makes_the_sides(int width, int height)
    {
        // Lets the sides of every row through. The last row, 30000x30000, needs 3,600,000,000
        // bytes, which does not wrap in 32 unsigned bits but is above int.MaxValue.
        Graphics.Headless.MaxTextureSize = 65536;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        Assert.Contains($"{width}x{height}", e.Message);
        // Widening before the multiplication keeps the expected byte count from wrapping.
        Assert.Contains($"{(long)width * height * 4}", e.Message);
    }

    [Fact]
    public void A_texture_holds_the_pixels_of_the_size_it_claims()
    {
        Graphics.Headless.MaxTextureSize = 65536;
        var t = new Texture2D(20000, 3);
        // 20000 by 3 at 4 bytes a pixel is 240,000 bytes.
        Assert.Equal((20000, 3, 20000 * 3 * 4), (t.Width, t.Height, t.Pixels.Length));
    }
}
