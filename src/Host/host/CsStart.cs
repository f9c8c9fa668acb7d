using Engine;

namespace Host;

/// <summary>The boot scene's starter: hides the update screen, keeps the start canvas and boots the host.</summary>
public sealed class CsStart : Behaviour
{
    public GameObject? startCanvas;
    public GameObject? updateGO;

    protected override void Start()
    {
        updateGO?.SetActive(false);
        if (startCanvas is not null)
            DontDestroyOnLoad(startCanvas);
        CsMain.Instance.startGame(updateGO);
    }
}
