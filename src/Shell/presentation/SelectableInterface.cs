using Engine.Gestures;
using Scripting;

namespace Wraper;

/// <summary>
/// Tells the scripts when the gesture library's selectable object on this object is selected by a finger or
/// deselected. The selectable object is the one on this object, added at creation when there is none.
/// </summary>
[ScriptExport]
public class SelectableInterface : Engine.Behaviour
{
    private Selectable? _selectable;

    public Action? OnSelectAction;

    public Action? OnDeselectAction;

    public void SetSelectAction(Action? selectAction) => OnSelectAction = selectAction;

    public void SetDeselectAction(Action? deselectAction) => OnDeselectAction = deselectAction;

    protected override void Awake()
    {
        _selectable = GetComponent<Selectable>() ?? SceneObject.AddComponent<Selectable>();
        _selectable.OnSelect.AddListener(OnSelect);
        _selectable.OnDeselect.AddListener(OnDeselect);
    }

    protected override void OnDestroy()
    {
        _selectable?.OnSelect.RemoveListener(OnSelect);
        _selectable?.OnDeselect.RemoveListener(OnDeselect);
    }

    private void OnSelect(Finger finger) => OnSelectAction?.Invoke();

    private void OnDeselect(Selectable selectable) => OnDeselectAction?.Invoke();
}
