namespace Engine.Gestures;

/// <summary>The tap detector: raises <see cref="OnTap"/> for each finger that taps.</summary>
public sealed class FingerTap : Behaviour
{
    /// <summary>Whether a tap whose finger went down over the interface is ignored.</summary>
    public bool IgnoreStartedOverGui { get; set; } = true;

    /// <summary>Only taps that end a row of this many taps count; 0 counts every tap.</summary>
    public int RequiredTapCount { get; set; }

    /// <summary>Raised for each tap, to the host's listeners; scripts listen through <c>CS.LeanTapWaper.Add_Tap_Listener</c>.</summary>
    public FingerEvent OnTap { get; } = new();

    protected override void Update()
    {
        foreach (var finger in Fingers.All)
        {
            if (!finger.Tap || (IgnoreStartedOverGui && finger.StartedOverGui))
                continue;
            if (RequiredTapCount <= 0 || finger.TapCount == RequiredTapCount)
                OnTap.Invoke(finger);
        }
    }
}
