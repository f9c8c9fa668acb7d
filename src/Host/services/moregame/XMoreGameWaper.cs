using Engine;

namespace MoreGame;

/// <summary>The scripts' cross-promotion bridge.</summary>
public static class XMoreGameWaper
{
    public static bool isMoregameReady() => MoreGameManager.Instance.IsReady();

    /// <summary>Activates <paramref name="go"/> and shows a ready advert in it.</summary>
    public static void showInNode(GameObject go)
    {
        go.SetActive(true);
        MoreGameManager.Instance.ShowInNode(go);
    }

    public static void hide() => MoreGameManager.Instance.Hide();
}
