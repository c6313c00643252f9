namespace Engine;

/// <summary>
/// The names scripts use for keys: lower-case letters and digits ("a", "7"), "f1" to "f12", "up", "down", "left",
/// "right", "space", "return" (or "enter"), "escape", "backspace", "tab", "delete", "insert", "home", "end",
/// "page up", "page down", "left shift", "right shift", "left ctrl", "right ctrl", "left alt", "right alt", "menu",
/// and the punctuation characters themselves. A key's enum name ("LeftShift") is accepted too, in any case.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> ByName = Build();

    /// <summary>The key with this name, or false.</summary>
    public static bool TryParse(string name, out KeyCode key) => ByName.TryGetValue(name, out key);

    private static Dictionary<string, KeyCode> Build()
    {
        var map = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None) map[key.ToString()] = key;
        for (int i = 0; i < 26; i++) map[((char)('a' + i)).ToString()] = KeyCode.A + i;
        for (int i = 0; i < 10; i++) map[i.ToString()] = KeyCode.Alpha0 + i;
        (string, KeyCode)[] named =
        [
            ("up", KeyCode.UpArrow), ("down", KeyCode.DownArrow), ("left", KeyCode.LeftArrow), ("right", KeyCode.RightArrow),
            ("enter", KeyCode.Return), ("page up", KeyCode.PageUp), ("page down", KeyCode.PageDown),
            ("left shift", KeyCode.LeftShift), ("right shift", KeyCode.RightShift),
            ("left ctrl", KeyCode.LeftControl), ("right ctrl", KeyCode.RightControl),
            ("left alt", KeyCode.LeftAlt), ("right alt", KeyCode.RightAlt),
            ("-", KeyCode.Minus), ("=", KeyCode.Equals), (",", KeyCode.Comma), (".", KeyCode.Period), ("/", KeyCode.Slash),
            (";", KeyCode.Semicolon), ("'", KeyCode.Quote), ("[", KeyCode.LeftBracket), ("]", KeyCode.RightBracket),
            ("\\", KeyCode.Backslash), ("`", KeyCode.BackQuote),
        ];
        foreach (var (name, key) in named) map[name] = key;
        return map;
    }
}
