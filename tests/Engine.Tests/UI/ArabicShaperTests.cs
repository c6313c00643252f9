namespace Engine.Tests.UI;

public sealed class ArabicShaperTests
{
    // Expected texts are written as presentation-form code points, in display order, left to right.
    [Theory]
    [InlineData("بب", "\uFE90\uFE91")]                                  // initial then final
    [InlineData("ببب", "\uFE90\uFE92\uFE91")]                           // medial between them
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]                          // lam-alef joined to the seen before it; meem after an alef stands alone
    [InlineData("لا", "\uFEFB")]                                        // lam-alef on its own
    [InlineData("لإ", "\uFEF9")]
    [InlineData("لَا", "\uFEFB\u064E")]                                  // a mark between lam and alef follows the ligature
    [InlineData("بَب", "\uFE90\uFE91\u064E")]                           // a mark neither breaks the joining nor leaves its letter
    [InlineData("بـ", "\u0640\uFE91")]                                  // tatweel joins
    [InlineData("پ", "\uFB56")]                                         // a letter whose forms are only in Presentation Forms-A
    [InlineData("عدد 25", "25 \uFEA9\uFEAA\uFECB")]                     // digits stay left to right, on the left
    [InlineData("مرحبا Lua 5.4", "Lua 5.4 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")] // a Latin run with its inner space and digits
    [InlineData("(نص)", "(\uFEBA\uFEE7)")]                              // brackets mirror in a right-to-left run
    [InlineData("ok نص", "ok \uFEBA\uFEE7")]                            // a line that starts in Latin reads left to right
    [InlineData("نص\nلا", "\uFEBA\uFEE7\n\uFEFB")]                      // each line on its own
    [InlineData("Updating... (3/40)", "Updating... (3/40)")]
    [InlineData("", "")]
    public void Shapes_letters_and_orders_runs_for_display(string logical, string visual) =>
        Assert.Equal(visual, ArabicShaper.Shape(logical));

    [Fact]
    public void Vowel_marks_and_Hindu_digits_are_optional()
    {
        const string text = "بَ 12";
        Assert.Equal("12 \uFE8F\u064E", ArabicShaper.Shape(text, vowelMarks: true, hinduDigits: false));
        Assert.Equal("\u0661\u0662 \uFE8F", ArabicShaper.Shape(text, vowelMarks: false, hinduDigits: true));
    }

    [Fact]
    public void A_missing_text_is_an_argument_error() =>
        Assert.Throws<ArgumentNullException>(() => ArabicShaper.Shape(null!));
}
