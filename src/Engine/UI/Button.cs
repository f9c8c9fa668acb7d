using Engine.EventSystems;

namespace Engine.UI;

/// <summary>Runs its click listeners when clicked with the primary pointer button or submitted while selected.</summary>
public sealed class Button : Behaviour, IPointerClickHandler, ISubmitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>The functions called when the button is clicked or submitted: `OnClick:AddListener(f)`.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the button is the selected object.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Presses the button when the click is of the left button.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            Press();
    }

    /// <summary>Presses the button, as the submit key does while it is selected.</summary>
    public void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>Marks the button selected.</summary>
    public void OnSelect(BaseEventData eventData) => IsSelected = true;

    /// <summary>Marks the button not selected.</summary>
    public void OnDeselect(BaseEventData eventData) => IsSelected = false;

    void Press()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }
}
