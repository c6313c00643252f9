using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases for the UI tests, on a fresh world with a 1334x750 screen.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly HeadlessRunner Runner = new(1f / 30f);
    protected readonly ScriptedInputSource Pointer = new();

    protected UIFixture()
    {
        World.Reset();
        World.Input = Pointer;
    }

    public void Dispose()
    {
        World.Reset();
    }

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name, true).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI child placed by its corner anchors and offsets from its parent's bottom-left corner.</summary>
    protected static SceneObject NewRect(string name, Component parent, float x, float y, float width, float height)
    {
        var go = new SceneObject(name, true);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.RectTransform!;
        rt.SetAnchors(0, 0, 0, 0);
        rt.SetPivot(0, 0);
        rt.SetAnchoredPosition(x, y);
        rt.SetSizeDelta(width, height);
        return go;
    }

    protected static Image NewImage(string name, Component parent, float x, float y, float width, float height) =>
        NewRect(name, parent, x, y, width, height).AddComponent<Image>();

    /// <summary>Plays every queued input frame.</summary>
    protected void PlayInput()
    {
        while (Pointer.PendingFrames > 0) Runner.Step();
    }

    protected static Vector2 At(float x, float y) => new(x, y);
}
