using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A rewarded advert over the whole window: a moving picture, a countdown, and a close button (or Escape).
/// The reward is earned when the countdown ends; closing ends the advert, before or after. Shown and drawn on
/// the frame thread.
/// </summary>
public sealed class AdvertOverlay : IWindowOverlay
{
    private const int Margin = 24, TitleSize = 34, TextSize = 24, CloseWidth = 150, CloseHeight = 54;

    private string? _title;
    private TimeSpan _countdown;
    private readonly Stopwatch _shown = new();
    private Action? _rewarded, _closed;

    public bool IsShown => _title is not null;

    /// <summary>Shows the advert; rewarded runs once when the countdown ends, closed once when the player closes it.</summary>
    public void Show(string title, TimeSpan countdown, Action rewarded, Action closed)
    {
        _title = title;
        _countdown = countdown;
        _rewarded = rewarded;
        _closed = closed;
        _shown.Restart();
    }

    public void Draw(OverlayPainter painter)
    {
        if (_title is null) return;
        int width = painter.Width, height = painter.Height;
        var left = _countdown - _shown.Elapsed;
        if (left <= TimeSpan.Zero && _rewarded is { } rewarded)
        {
            _rewarded = null;
            rewarded();
        }

        painter.Rectangle(0, 0, width, height, new Raylib_cs.Color(12, 14, 28, 255));
        DrawPicture(painter, width, height);
        painter.Text("Advert · " + _title, Margin, Margin, TitleSize, Raylib_cs.Color.White);
        var status = left > TimeSpan.Zero
            ? $"Reward in {Math.Ceiling(left.TotalSeconds):0} s · closing now gives no reward"
            : "Reward earned · close the advert to go back to the game";
        painter.Text(status, Margin, height - Margin - TextSize, TextSize, new Raylib_cs.Color(230, 230, 240, 255));

        int x = width - CloseWidth - Margin, y = Margin;
        painter.Rectangle(x, y, CloseWidth, CloseHeight, new Raylib_cs.Color(200, 60, 60, 255));
        painter.Text("Close", x + (CloseWidth - painter.Measure("Close", TextSize)) / 2, y + (CloseHeight - TextSize) / 2f, TextSize, Raylib_cs.Color.White);
        if (Input.GetKeyDown(KeyCode.Escape) || ClickedIn(x, y, CloseWidth, CloseHeight, height)) Close();
    }

    /// <summary>A band of colour sweeping across the middle, so that the advert is seen to play.</summary>
    private void DrawPicture(OverlayPainter painter, int width, int height)
    {
        int bandWidth = width / 4, top = height / 4, bandHeight = height / 2;
        double t = _shown.Elapsed.TotalSeconds;
        int x = (int)((t * 0.35 % 1.0) * (width + bandWidth)) - bandWidth;
        painter.Rectangle(0, top, width, bandHeight, new Raylib_cs.Color(40, 60, 120, 255));
        painter.Rectangle(x, top, bandWidth, bandHeight, new Raylib_cs.Color(250, 190, 60, 255));
    }

    private static bool ClickedIn(int x, int y, int w, int h, int windowHeight)
    {
        if (!Input.GetMouseButtonDown(0)) return false;
        var p = Input.MousePosition; // from the bottom left
        float top = windowHeight - p.Y;
        return p.X >= x && p.X < x + w && top >= y && top < y + h;
    }

    private void Close()
    {
        var closed = _closed;
        _title = null;
        _rewarded = _closed = null;
        _shown.Stop();
        closed?.Invoke();
    }
}
