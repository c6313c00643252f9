using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Cuts UI drawing to the rectangle masks' clip rectangles with the scissor test, switching only when the clip changes.</summary>
internal sealed class UiClipping
{
    private Rect? _current;

    /// <summary>Clips what is drawn next to clip (screen pixels, y up), or lifts the clip for null.</summary>
    public void Set(Rect? clip, int screenHeight)
    {
        if (clip == _current) return;
        Rlgl.DrawRenderBatchActive();
        _current = clip;
        if (clip is not { } c)
        {
            Raylib.EndScissorMode();
            return;
        }
        int x0 = (int)MathF.Floor(c.X), x1 = (int)MathF.Ceiling(c.XMax);
        int top = (int)MathF.Floor(screenHeight - c.YMax), bottom = (int)MathF.Ceiling(screenHeight - c.Y);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }
}
