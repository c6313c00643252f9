namespace Engine.Gestures;

/// <summary>An object that a finger selects by going down on it (see <see cref="FingerSelector"/>); one is selected at a time.</summary>
public sealed class Selectable : Behaviour
{
    private static SelectionState S => RunContext.Current.GetOrCreate(static () => new SelectionState());

    /// <summary>The selected object, or null.</summary>
    public static Selectable? Current => S.Current is { IsDestroyed: false } c ? c : null;

    public bool IsSelected => Current == this;

    /// <summary>Called with the finger that selected it.</summary>
    public GestureEvent<Finger> OnSelect { get; } = new();

    public GestureEvent<Selectable> OnDeselect { get; } = new();

    /// <summary>Selects this object (deselecting the one selected before).</summary>
    public void Select(Finger finger)
    {
        if (IsSelected) return;
        Deselect(Current);
        S.Current = this;
        OnSelect.Invoke(finger);
    }

    /// <summary>Deselects the selected object, if any.</summary>
    public static void Deselect(Selectable? selected)
    {
        if (selected is null || !selected.IsSelected) return;
        S.Current = null;
        selected.OnDeselect.Invoke(selected);
    }

    protected internal override void OnDestroy()
    {
        if (S.Current == this) S.Current = null;
    }

    private sealed class SelectionState
    {
        public Selectable? Current;
    }
}

/// <summary>
/// Selects, for each finger that goes down, the <see cref="Selectable"/> on (or above) the object whose collider
/// the camera's ray through the finger hits first; a finger that goes down on nothing deselects.
/// </summary>
public sealed class FingerSelector : Behaviour
{
    /// <summary>The camera to cast from; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    public int LayerMask { get; set; } = Physics.AllLayers;

    protected internal override void Update()
    {
        foreach (var finger in Gestures.Fingers)
        {
            if (!finger.Down || (Camera ?? Camera.Main) is not { } camera) continue;
            var target = Physics.Raycast(camera.ScreenPointToRay(finger.ScreenPosition), out var hit, camera.FarClipPlane, LayerMask)
                ? FindSelectable(hit.Collider!.Transform)
                : null;
            if (target is null) Selectable.Deselect(Selectable.Current);
            else target.Select(finger);
        }
    }

    private static Selectable? FindSelectable(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }
}
