using Engine.EventSystems;

namespace Engine.UI;

/// <summary>Runs its click listeners when clicked with the primary pointer button or submitted while selected.</summary>
public sealed class Button : Behaviour, IPointerClickHandler, ISubmitHandler, ISelectHandler, IDeselectHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    public bool IsSelected { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            Press();
    }

    public void OnSubmit(BaseEventData eventData) => Press();

    public void OnSelect(BaseEventData eventData) => IsSelected = true;

    public void OnDeselect(BaseEventData eventData) => IsSelected = false;

    void Press()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }
}
