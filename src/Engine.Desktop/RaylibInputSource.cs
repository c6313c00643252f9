using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Samples the window's mouse, wheel and keyboard into the engine's input, and keeps the screen size current.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly InputSnapshot _snapshot = new();

    public void Sample()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        _snapshot.MousePosition = new Vector2(mouse.X, Screen.Height - mouse.Y);
        _snapshot.Scroll = Raylib.GetMouseWheelMoveV();
        for (int i = 0; i < Buttons.Length; i++) _snapshot.MouseButtons[i] = Raylib.IsMouseButtonDown(Buttons[i]);
        foreach (var (key, raylib) in Keys) _snapshot.Keys[(int)key] = Raylib.IsKeyDown(raylib);
        Input.Apply(_snapshot);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
