using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The stencil masks of the UI, on the window's stencil buffer: a mask's graphic raises the stencil by one where it
/// covers (push) and lowers it again after everything below the mask (pop); a graphic under n masks draws where
/// the stencil is n. raylib has no stencil calls of its own, so these few go to OpenGL directly (<see cref="Gl"/>).
/// </summary>
internal sealed class UiStencil
{
    private const int GlStencilTest = 0x0B90, GlStencilBufferBit = 0x0400;
    private const int GlEqual = 0x0202, GlKeep = 0x1E00, GlIncr = 0x1E02, GlDecr = 0x1E03;

    private int _level;
    private StencilRole _role;

    /// <summary>Clears the stencil at the start of the canvases.</summary>
    public void Begin()
    {
        _level = 0;
        _role = StencilRole.Draw;
        Gl.ClearStencil(0);
        Gl.Clear(GlStencilBufferBit);
        Gl.Disable(GlStencilTest);
    }

    /// <summary>Sets the stencil test (and whether colour is written) for the element drawn next.</summary>
    public void Prepare(in UIElement e)
    {
        bool showColour = e.StencilRole switch
        {
            StencilRole.Push => e.Graphic.SceneObject.GetComponent<Mask>()?.ShowMaskGraphic ?? true,
            StencilRole.Pop => false,
            _ => true,
        };
        if (e.StencilLevel == _level && e.StencilRole == _role && e.StencilRole == StencilRole.Draw) return;
        Rlgl.DrawRenderBatchActive();
        _level = e.StencilLevel;
        _role = e.StencilRole;
        if (e.StencilLevel == 0 && e.StencilRole == StencilRole.Draw)
        {
            Gl.Disable(GlStencilTest);
            return;
        }
        Gl.Enable(GlStencilTest);
        switch (e.StencilRole)
        {
            case StencilRole.Push:
                Gl.StencilFunc(GlEqual, e.StencilLevel - 1, 0xFF);
                Gl.StencilOp(GlKeep, GlKeep, GlIncr);
                break;
            case StencilRole.Pop:
                Gl.StencilFunc(GlEqual, e.StencilLevel, 0xFF);
                Gl.StencilOp(GlKeep, GlKeep, GlDecr);
                break;
            default:
                Gl.StencilFunc(GlEqual, e.StencilLevel, 0xFF);
                Gl.StencilOp(GlKeep, GlKeep, GlKeep);
                break;
        }
        Gl.ColorMask(showColour, showColour, showColour, showColour);
    }

    /// <summary>Ends the element's drawing: the batch is flushed under its stencil state and colour writes restored.</summary>
    public void Finish(in UIElement e)
    {
        if (e.StencilRole == StencilRole.Draw) return;
        Rlgl.DrawRenderBatchActive();
        Gl.ColorMask(true, true, true, true);
    }

    /// <summary>Turns the stencil test off after the canvases.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Disable(GlStencilTest);
        _level = 0;
        _role = StencilRole.Draw;
    }
}
