/*
 * Turns the window's input state into posts to InputFeed, once per call of Sample. The constructor
 * decides for the object's lifetime whether mouse input comes from XPointerEvents or from polling,
 * while keys are handled the same way in both cases. Polled buttons and keys are posted only where
 * they differ from what Input reports, so Input serves as the memory of the previous state and
 * none is kept here.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Feeds the window's mouse, wheel and keyboard to the engine's input, and keeps the screen size current.
/// Mouse buttons, motion and wheel come from the window system's event queue where that can be read (<see cref="XPointerEvents"/>),
/// so that a press and release inside one frame both land; otherwise they are polled. Keys that went down and
/// up between two polls are taken from Raylib's queue of pressed keys.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    /// <summary>
    /// Static fields are initialised in the order written, so Keys has to stay above ByRaylib,
    /// which is built from it.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    /// <summary>
    /// ToDictionary throws on a repeated key, so a Raylib key may appear only once in the map; a
    /// second entry would make the type fail to initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);
    /// <summary>
    /// The position in this array is the button number the engine sees: 0 left, 1 right, 2 middle.
    /// </summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly XPointerEvents? _xEvents;

    public RaylibInputSource()
    {
        _xEvents = XPointerEvents.TryOpen();
        if (_xEvents is null) HostLog.Info("Mouse buttons are polled once per frame: a click shorter than a frame may be missed.");
    }

    /// <summary>True when mouse buttons come from the window system's events.</summary>
    public bool ReadsButtonEvents => _xEvents is not null;

    public void Sample()
    {
        // The size is refreshed before any mouse input is handled, because turning the pointer's y
        // over depends on the current height.
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        InputFeed.BeginFrame();
        if (_xEvents is not null) _xEvents.Post(Screen.Height);
        if (_xEvents is null)
        {
            var mouse = Raylib.GetMousePosition();
            // The window counts y downwards and the engine upwards: in a window 600 high, a mouse
            // y of 100 becomes 500.
            var position = new Vector2(mouse.X, Screen.Height - mouse.Y);
            for (int i = 0; i < Buttons.Length; i++)
            {
                bool down = Raylib.IsMouseButtonDown(Buttons[i]);
                if (down != Input.GetMouseButton(i)) InputFeed.PostMouseButton(i, down, position);
            }
            InputFeed.PostMouseMove(position);
            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero) InputFeed.PostScroll(wheel);
        }
        // The queue is drained until it yields Null. A key tapped between polls is posted as down
        // here, and once Input reports it as held, the loop below finds it up and posts the
        // release. With the loops swapped, that release would wait for the next call. Keys missing
        // from the map are dropped.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(k, out var key) && !Input.GetKey(key)) InputFeed.PostKey(key, true);
        foreach (var (key, raylib) in Keys)
        {
            bool down = Raylib.IsKeyDown(raylib);
            if (down != Input.GetKey(key)) InputFeed.PostKey(key, down);
        }
    }

    public void Dispose() => _xEvents?.Dispose();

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
        // These loops rely on both enums numbering their letters, digits and function keys
        // consecutively, so that the same offset means the same key: offset 2 is C on both sides.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
