using Engine;

namespace Host;

/// <summary>The boot scene's starter: hides the update screen, keeps the start canvas and boots the host.</summary>
public sealed class CsStart : Behaviour
{
    // The canvas kept by the boot scene loaded last. The boot scene brings a canvas of its own each
    // time it loads, so the one an earlier load kept goes, with the update screen under it.
    static GameObject? s_keptCanvas;

    public GameObject? startCanvas;
    public GameObject? updateGO;

    protected override void Start()
    {
        updateGO?.SetActive(false);
        if (startCanvas is not null)
        {
            if (s_keptCanvas is { IsDestroyed: false } earlier && earlier != startCanvas && World.Current.LoadedScenes.Contains(earlier.Scene))
                Destroy(earlier);
            DontDestroyOnLoad(startCanvas);
            s_keptCanvas = startCanvas;
        }
        CsMain.Instance.startGame(updateGO);
    }
}
