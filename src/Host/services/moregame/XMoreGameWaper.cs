using Engine;

namespace MoreGame;

/// <summary>The scripts' cross-promotion bridge.</summary>
public static class XMoreGameWaper
{
    /// <summary>Whether a promotion of another game is ready to show.</summary>
    public static bool isMoregameReady() => MoreGameManager.Instance.IsReady();

    /// <summary>Activates <paramref name="go"/> and shows a ready advert in it.</summary>
    public static void showInNode(GameObject go)
    {
        go.SetActive(true);
        MoreGameManager.Instance.ShowInNode(go);
    }

    /// <summary>Hides the promotion being shown.</summary>
    public static void hide() => MoreGameManager.Instance.Hide();
}
