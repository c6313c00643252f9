using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The console over the game, opened and closed with F1 or the backquote: the latest log lines, coloured by
/// level, Tab to show all, all but debug, warnings and errors, or errors only; with an evaluator, a Lua prompt whose Enter
/// evaluates the line in the running game. Keys are read from the frame's input (a press and release within one
/// frame counts), after the world's step. It keeps the log from the moment it is added as a sink.
/// </summary>
public sealed class ConsoleOverlay : IWindowOverlay, ILogSink
{
    private const int Kept = 500, TextSize = 18, LineGap = 3, Margin = 12;

    private readonly Queue<(LogLevel Level, string Text)> _lines = new();
    private readonly StringBuilder _prompt = new();
    private LogLevel _least = LogLevel.Debug;

    /// <summary>Evaluates a prompt line in the running game; null for a console without a prompt.</summary>
    public Action<string>? Evaluate { get; init; }

    public bool IsOpen { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            foreach (var line in message.Split('\n'))
            {
                _lines.Enqueue((level, line.TrimEnd('\r').Replace("\t", "    ")));
                if (_lines.Count > Kept) _lines.Dequeue();
            }
        }
    }

    public void Draw(OverlayPainter painter)
    {
        int width = painter.Width, height = painter.Height;
        if (Input.GetKeyDown(KeyCode.F1) || Input.GetKeyDown(KeyCode.BackQuote)) IsOpen = !IsOpen;
        if (!IsOpen) return;
        TakeKeys();

        int bottom = height * 3 / 5;
        painter.Rectangle(0, 0, width, bottom, new Raylib_cs.Color(0, 0, 0, 215));
        int y = bottom - Margin - TextSize;
        if (Evaluate is not null)
        {
            painter.Text("> " + _prompt + "_", Margin, y, TextSize, Raylib_cs.Color.White);
            y -= TextSize + 2 * LineGap;
        }
        var filter = _least switch { LogLevel.Debug => "all", LogLevel.Info => "all but debug", LogLevel.Warning => "warnings and errors", _ => "errors" };
        var help = $"log: {filter} (Tab)    F1 or ` closes";
        painter.Text(help, width - Margin - painter.Measure(help, TextSize), Margin, TextSize, Raylib_cs.Color.Gray);

        (LogLevel Level, string Text)[] lines;
        lock (_lines) lines = [.. _lines];
        for (int i = lines.Length - 1; i >= 0 && y > Margin + TextSize; i--)
        {
            if (lines[i].Level < _least) continue;
            painter.Text(lines[i].Text, Margin, y, TextSize, Colour(lines[i].Level));
            y -= TextSize + LineGap;
        }
    }

    private void TakeKeys()
    {
        if (Input.GetKeyDown(KeyCode.Tab)) _least = _least == LogLevel.Error ? LogLevel.Debug : _least + 1;
        if (Evaluate is null) return;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c != '`') _prompt.Append(char.ConvertFromUtf32(c));
        if (Input.GetKeyDown(KeyCode.Backspace) && _prompt.Length > 0) _prompt.Length--;
        if (Input.GetKeyDown(KeyCode.Return) && _prompt.Length > 0)
        {
            var line = _prompt.ToString();
            _prompt.Clear();
            Evaluate(line);
        }
    }

    private static Raylib_cs.Color Colour(LogLevel level) => level switch
    {
        LogLevel.Error => new Raylib_cs.Color(255, 110, 110, 255),
        LogLevel.Warning => new Raylib_cs.Color(255, 205, 90, 255),
        LogLevel.Debug => new Raylib_cs.Color(176, 180, 188, 255),
        _ => new Raylib_cs.Color(220, 222, 228, 255),
    };
}
