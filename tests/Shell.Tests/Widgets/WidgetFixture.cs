/*
 * Gives widget tests a clean engine and puts it back afterwards. The engine's world, screen, input
 * and log are static, and xUnit builds a new instance for each test, so the constructor and
 * Dispose bracket every test with resets. Derived classes then build widgets under Canvas, script
 * Pointer and step Runner.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Shell.Tests.Widgets;

/// <summary>A fresh world with a 1334x750 screen and a canvas at scale 1, frames of 1/30 s, a scripted pointer and the host log recorded.</summary>
public abstract class WidgetFixture : IDisposable
{
    protected readonly HeadlessRunner Runner = new(1f / 30f);
    protected readonly ScriptedInputSource Pointer = new();
    protected readonly List<Exception> Errors = new();
    protected readonly MemoryLogSink Log = new();
    protected readonly Canvas Canvas;

    protected WidgetFixture()
    {
        // The resets come before the assignments below so that they cannot undo them. Field
        // initialisers of a derived class run even earlier, so scene objects belong in its
        // constructor or tests.
        World.Reset();
        Screen.Reset();
        Engine.Input.Reset();
        World.Input = Pointer;
        World.ErrorReporter = Errors.Add;
        HostLog.AddSink(Log);
        Canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
    }

    public virtual void Dispose()
    {
        HostLog.RemoveSink(Log);
        World.Reset();
        Engine.Input.Reset();
        Screen.Reset();
    }

    /// <summary>A UI child whose pivot sits at (x, y) from the parent's bottom-left corner.</summary>
    protected static SceneObject NewRect(string name, Component parent, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var go = new SceneObject(name, true);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.RectTransform!;
        // With both anchors on the parent's bottom-left corner, the anchored position counts from
        // that corner and the size delta is the size itself.
        rt.SetAnchors(0, 0, 0, 0);
        rt.SetPivot(pivotX, pivotY);
        rt.SetAnchoredPosition(x, y);
        rt.SetSizeDelta(width, height);
        return go;
    }

    protected static SceneObject NewRect(string name, SceneObject parent, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f) =>
        NewRect(name, parent.Transform, x, y, width, height, pivotX, pivotY);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step();
    }

    /// <summary>
    /// Returns at once if nothing is scripted.
    /// </summary>
    protected void PlayInput()
    {
        while (Pointer.PendingFrames > 0) Runner.Step();
    }

    protected static Texture2D SolidTexture(int width, int height, string name)
    {
        var t = new Texture2D(width, height) { Name = name };
        return t;
    }

    protected static Sprite NewSprite(string name, int width = 20, int height = 30) =>
        new(SolidTexture(width, height, name), new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f)) { Name = name };
}
