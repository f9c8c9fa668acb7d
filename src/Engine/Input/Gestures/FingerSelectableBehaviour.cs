namespace Engine.Gestures;

/// <summary>
/// The base of components that react when the <see cref="FingerSelectable"/> on their object is selected
/// or deselected; it reacts only while enabled.
/// </summary>
public abstract class FingerSelectableBehaviour : Behaviour
{
    /// <summary>The selectable on the same object, added when missing.</summary>
    public FingerSelectable Selectable => GetComponent<FingerSelectable>() ?? GameObject.AddComponent<FingerSelectable>();

    protected virtual void OnSelect(Finger? finger)
    {
    }

    protected virtual void OnDeselect()
    {
    }

    protected override void Awake() => _ = Selectable;

    internal void NotifySelect(Finger? finger)
    {
        if (IsActiveAndEnabled)
            OnSelect(finger);
    }

    internal void NotifyDeselect()
    {
        if (IsActiveAndEnabled)
            OnDeselect();
    }
}
