using Engine.Gestures;

namespace Wraper;

/// <summary>Runs the scripts' reactions when a finger selects or deselects the object.</summary>
public class SelectableInterface : FingerSelectableBehaviour
{
    /// <summary>The function called when a finger selects the object.</summary>
    public Action? OnSelectAction;
    /// <summary>The function called when the object is deselected.</summary>
    public Action? OnDeselectAction;

    /// <summary>Sets the function called when a finger selects the object.</summary>
    public void SetSelectAction(Action selectAction) => OnSelectAction = selectAction;

    /// <summary>Sets the function called when the object is deselected.</summary>
    public void SetDeselectAction(Action deselectAction) => OnDeselectAction = deselectAction;

    protected override void OnSelect(Finger? finger) => OnSelectAction?.Invoke();

    protected override void OnDeselect() => OnDeselectAction?.Invoke();
}
