namespace Engine.Gestures;

/// <summary>An object that a finger can select, for example by tapping it through a <see cref="FingerSelector"/>.</summary>
public sealed class FingerSelectable : Behaviour
{
    static readonly List<FingerSelectable> s_selected = [];

    public bool IsSelected { get; private set; }

    /// <summary>The finger that selected the object, while it is selected by one.</summary>
    public Finger? SelectingFinger { get; private set; }

    public FingerEvent OnSelect { get; } = new();

    public event Action? Deselected;

    /// <summary>The selected objects, in the order they were selected.</summary>
    public static IReadOnlyList<FingerSelectable> Selected => s_selected;

    public void Select(Finger? finger = null)
    {
        if (IsSelected)
            return;
        IsSelected = true;
        SelectingFinger = finger;
        s_selected.Add(this);
        if (finger is not null)
            OnSelect.Invoke(finger);
        foreach (var behaviour in GameObject.GetComponents<FingerSelectableBehaviour>())
            behaviour.NotifySelect(finger);
    }

    public void Deselect()
    {
        if (!IsSelected)
            return;
        IsSelected = false;
        SelectingFinger = null;
        s_selected.Remove(this);
        Deselected?.Invoke();
        foreach (var behaviour in GameObject.GetComponents<FingerSelectableBehaviour>())
            behaviour.NotifyDeselect();
    }

    public static void DeselectAll()
    {
        foreach (var selectable in s_selected.ToArray())
            selectable.Deselect();
    }

    protected override void OnDisable() => Deselect();

    protected override void OnDestroy() => Deselect();
}
