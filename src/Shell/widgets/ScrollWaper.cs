using Engine;
using Scripting;

/// <summary>The scripts' calls on the <see cref="ScrollSnap"/> of an object; an object without one is left alone.</summary>
[ScriptExport]
public static class ScrollWaper
{
    /// <summary>Adds a snap listener; returns its handle, or 0 when go has no snap scroller.</summary>
    public static int Set_Listener_OnSnap(SceneObject go, Action<int> callback) =>
        go?.GetComponent<ScrollSnap>() is { } snap ? snap.AddSnapListener(callback) : 0;

    /// <summary>index 0 removes all listeners, another the listener with that handle.</summary>
    public static void Remove_listener_OnSnap(SceneObject go, int index)
    {
        if (go?.GetComponent<ScrollSnap>() is not { } snap) return;
        if (index == 0) snap.RemoveSnapListener();
        else snap.RemoveSnapListener(index);
    }

    public static void Set_Scroll_Snap(SceneObject go, int index) => go?.GetComponent<ScrollSnap>()?.SnapTo(index);
}
