namespace Engine.Gestures;

/// <summary>
/// Selects what a finger taps: the <see cref="FingerSelectable"/> on or above the first collider that the
/// camera's ray through the finger hits. A tap on anything else deselects the selection.
/// </summary>
public sealed class FingerSelector : Behaviour
{
    /// <summary>The camera to cast from; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    public bool IgnoreStartedOverGui { get; set; } = true;

    protected override void Update()
    {
        foreach (var finger in Fingers.All)
        {
            if (finger.Tap && !(IgnoreStartedOverGui && finger.StartedOverGui))
                SelectUnder(finger);
        }
    }

    public void SelectUnder(Finger finger)
    {
        FingerSelectable? target = null;
        if (Gesture.TryGetCamera(Camera, out var camera) && Physics.Raycast(finger.GetRay(camera), out var hit, float.PositiveInfinity, LayerMask))
            target = hit.Collider!.GameObject.GetComponentInParent<FingerSelectable>();
        foreach (var selected in FingerSelectable.Selected.ToArray())
        {
            if (selected != target)
                selected.Deselect();
        }
        if (target is { IsActiveAndEnabled: true })
            target.Select(finger);
    }
}
