using Engine;

namespace Wraper;

/// <summary>The scripts' access to the snapping scroll views; each does nothing (or returns 0) without a <see cref="ScrollSnap"/>.</summary>
public static class ScrollWaper
{
    /// <summary>Adds a function that hears the index of each item the view snaps to; returns the listener's id.</summary>
    public static int Set_Listener_OnSnap(GameObject go, Action<int> callback) =>
        go.GetComponent<ScrollSnap>() is { } snap ? snap.AddSnapListener(callback) : 0;

    /// <summary>Id 0 removes every listener.</summary>
    public static void Remove_listener_OnSnap(GameObject go, int id)
    {
        if (go.GetComponent<ScrollSnap>() is not { } snap)
            return;
        if (id == 0)
            snap.RemoveSnapListener();
        else
            snap.RemoveSnapListener(id);
    }

    /// <summary>Snaps the view to item <paramref name="index"/>.</summary>
    public static void Set_Scroll_Snap(GameObject go, int index) => go.GetComponent<ScrollSnap>()?.SnapTo(index);
}
