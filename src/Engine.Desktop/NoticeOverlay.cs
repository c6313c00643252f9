/*
 * Show appends a notice with its expiry time, and Draw drops the expired ones and stacks the rest
 * from the top, oldest first. One lock guards the list, since the two may run on different
 * threads.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Short notices at the top of the window, such as notifications where the desktop shows none; shown from any thread.</summary>
public sealed class NoticeOverlay : IWindowOverlay
{
    private const int Margin = 16, TitleSize = 22, TextSize = 18, Width = 460;
    private static readonly TimeSpan ShowTime = TimeSpan.FromSeconds(5);

    private readonly object _lock = new();
    private readonly List<(string Title, string Message, DateTime Until)> _notices = new();

    public void Show(string title, string message)
    {
        lock (_lock) _notices.Add((title, message, DateTime.UtcNow + ShowTime));
    }

    public void Draw(OverlayPainter painter)
    {
        lock (_lock)
        {
            _notices.RemoveAll(n => n.Until <= DateTime.UtcNow);
            int y = Margin;
            foreach (var (title, message, _) in _notices)
            {
                // The height is 22 + 18 + 24 = 64 pixels, and the next box starts 8 below it, so
                // boxes begin at y 16, 88 and 160.
                int x = (painter.Width - Width) / 2, h = TitleSize + TextSize + 3 * Margin / 2;
                painter.Rectangle(x, y, Width, h, new Raylib_cs.Color(30, 34, 48, 235));
                painter.Text(title, x + Margin, y + Margin / 2, TitleSize, Raylib_cs.Color.White);
                painter.Text(message, x + Margin, y + Margin / 2 + TitleSize + 4, TextSize, new Raylib_cs.Color(200, 205, 220, 255));
                y += h + Margin / 2;
            }
        }
    }
}
