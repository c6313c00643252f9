using System.Numerics;
using Engine;
using Scripting;

/// <summary>The size of the on-screen keyboard for the scripts.</summary>
[ScriptExport]
public static class ScreenWaper
{
    /// <summary>Width and height in pixels of the screen part the on-screen keyboard covers; (0, 0) where there is none, as on the desktop.</summary>
    public static Vector2 GetKeyBoardRect()
    {
        var area = Screen.KeyboardArea;
        return new Vector2(area.Width, area.Height);
    }
}
