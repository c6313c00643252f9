using Engine;
using Engine.Recycling;
using Scripting;

/// <summary>
/// The scripts' calls on the recycling scroll list on an object; an object without one is left alone. The item
/// callback runs after the list's own data source has filled an item object for an index.
/// </summary>
[ScriptExport]
public static class InfinitScrollWaper
{
    /// <summary>Sets the item count to totalCount and shows the items from index on.</summary>
    public static void FillScroll(SceneObject? go, int totalCount, int index)
    {
        if (List(go) is not { } list) return;
        Hooks(go!)?.StopSnap();
        totalCount = Math.Max(0, totalCount);
        // Scrolled first, so that the new count lays out and fills only the items from index on.
        InfinitScrollHooks.ScrollOf(list)?.StopMovement();
        InfinitScrollHooks.SetOffset(list, InfinitScrollHooks.OffsetOf(list, totalCount, index));
        list.ItemCount = totalCount;
    }

    /// <summary>Fills the shown items again with their data, at the same indices.</summary>
    public static void RefreshScroll(SceneObject? go)
    {
        if (List(go) is not { } list) return;
        list.Reload();
        list.Layout();
    }

    public static void ClearScroll(SceneObject? go)
    {
        if (List(go) is not { } list) return;
        Hooks(go!)?.StopSnap();
        list.ItemCount = 0;
    }

    /// <summary>Replaces the item callback, called with (item transform, item index) each time an item object comes to show an index.</summary>
    public static void SetInstantiateCallback(SceneObject? go, Action<Transform, int>? _callback)
    {
        if (List(go) is not { } list) return;
        (Hooks(go!) ?? InfinitScrollHooks.Attach(list)).Callback = _callback;
    }

    /// <summary>Scrolls until the item at index is at the top (or left) of the view, as far as the list allows, moving speed content units a second; 0 or less jumps there.</summary>
    public static void SnapItem(SceneObject? go, int index, float speed)
    {
        if (List(go) is not { } list) return;
        if (!(speed > 0))
        {
            Hooks(go!)?.StopSnap();
            list.ScrollTo(index);
            return;
        }
        (Hooks(go!) ?? InfinitScrollHooks.Attach(list)).SnapTo(index, speed);
    }

    private static RecyclingList? List(SceneObject? go) =>
        EngineObject.IsAlive(go) && go!.GetComponent<RecyclingList>() is { IsDestroyed: false } list ? list : null;

    private static InfinitScrollHooks? Hooks(SceneObject go) => go.GetComponent<InfinitScrollHooks>();
}
