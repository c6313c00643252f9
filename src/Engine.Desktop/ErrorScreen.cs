using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The development run's error screen over the game: the script error's message and traceback, with F5 to
/// reload and Ctrl+C to copy the text; and a short notice at the top (such as the file a reload came from).
/// Set from the frame thread.
/// </summary>
public sealed class ErrorScreen : IWindowOverlay
{
    private const int Margin = 24, TitleSize = 28, TextSize = 20, LineGap = 4;
    private static readonly TimeSpan NoticeTime = TimeSpan.FromSeconds(2.5);

    private string? _title;
    private string[] _lines = [];
    private string _text = "";
    private string? _notice;
    private DateTime _noticeUntil;
    private string? _fitFrom;
    private int _fitWidth;
    private string _fitted = "";

    /// <summary>Called on F5 while the error shows.</summary>
    public Action? ReloadRequested { get; set; }

    public bool IsShown => _title is not null;

    public void Show(string title, string text)
    {
        _title = title;
        _text = title + Environment.NewLine + text;
        _lines = text.Replace("\t", "    ").Split('\n');
    }

    public void Hide() => _title = null;

    public void Notice(string text)
    {
        _notice = text;
        _noticeUntil = DateTime.UtcNow + NoticeTime;
    }

    public void Draw(OverlayPainter painter)
    {
        if (_title is not null) DrawError(painter);
        if (_notice is not null && DateTime.UtcNow < _noticeUntil)
        {
            var notice = Fit(painter, _notice, painter.Width - 3 * Margin);
            int w = (int)painter.Measure(notice, TextSize) + Margin;
            painter.Rectangle(painter.Width - w - Margin, Margin / 2, w, TextSize + Margin / 2, new Raylib_cs.Color(20, 60, 30, 230));
            painter.Text(notice, painter.Width - w - Margin / 2, Margin / 2 + Margin / 4, TextSize, Raylib_cs.Color.White);
        }
    }

    /// <summary>The text, cut short with an ellipsis where it is wider than width pixels; the last cut is kept for the next frame.</summary>
    private string Fit(OverlayPainter painter, string text, int width)
    {
        if (text == _fitFrom && width == _fitWidth) return _fitted;
        var fitted = text;
        for (int keep = text.Length; keep > 0 && painter.Measure(fitted, TextSize) > width; keep--) fitted = text[..(keep - 1)] + "…";
        (_fitFrom, _fitWidth, _fitted) = (text, width, fitted);
        return fitted;
    }

    private void DrawError(OverlayPainter painter)
    {
        int width = painter.Width, height = painter.Height;
        if (Input.GetKeyDown(KeyCode.F5)) ReloadRequested?.Invoke();
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.C)) Raylib.SetClipboardText(_text);

        painter.Rectangle(0, 0, width, height, new Raylib_cs.Color(40, 8, 12, 235));
        int y = Margin;
        painter.Text(_title!, Margin, y, TitleSize, new Raylib_cs.Color(255, 120, 120, 255));
        y += TitleSize + 2 * LineGap;
        foreach (var line in _lines)
        {
            if (y + TextSize > height - 2 * Margin) break;
            painter.Text(line.TrimEnd('\r'), Margin, y, TextSize, new Raylib_cs.Color(235, 235, 240, 255));
            y += TextSize + LineGap;
        }
        painter.Text("F5 reload    Ctrl+C copy the error    save a file of the game to reload", Margin, height - Margin - TextSize, TextSize, new Raylib_cs.Color(170, 170, 180, 255));
    }
}
