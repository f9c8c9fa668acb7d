using Engine.Gestures;

namespace Wraper;

/// <summary>Runs the scripts' reactions when a finger selects or deselects the object.</summary>
public class SelectableInterface : FingerSelectableBehaviour
{
    public Action? OnSelectAction;
    public Action? OnDeselectAction;

    public void SetSelectAction(Action selectAction) => OnSelectAction = selectAction;

    public void SetDeselectAction(Action deselectAction) => OnDeselectAction = deselectAction;

    protected override void OnSelect(Finger? finger) => OnSelectAction?.Invoke();

    protected override void OnDeselect() => OnDeselectAction?.Invoke();
}
