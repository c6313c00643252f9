namespace Engine.UI;

/// <summary>
/// Draws a text in its rectangle, wrapped at the rectangle's width and aligned by <see cref="Alignment"/>.
/// Lines that do not fit the rectangle's height still draw, overflowing it.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Height of a line as a multiple of the font size, before <see cref="LineSpacing"/>.</summary>
    public const float LineHeightPerSize = 1.2f;

    private string _content = "";
    private int _fontSize = 14;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>
    /// The text shown; "\n" starts a new line. Characters are drawn left to right in the order given:
    /// right-to-left text (Arabic) arrives shaped into presentation forms and in visual order.
    /// </summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Size of the letters in canvas units; at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Multiplier of the distance between lines; 1 is the font's normal spacing.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font to draw with; null draws with the system fonts.</summary>
    public Font? Font { get; set; }

    /// <summary>Distance between the tops of two lines, in canvas units.</summary>
    public float LineHeight => _fontSize * LineHeightPerSize * LineSpacing;
}
