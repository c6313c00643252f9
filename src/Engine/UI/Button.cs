namespace Engine.UI;

/// <summary>Calls <see cref="OnClick"/> when its object (or a child of it) is clicked with the left mouse button or a tap.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>False ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled || eventData.Button != PointerButton.Left) return;
        OnClick.Invoke();
    }
}
