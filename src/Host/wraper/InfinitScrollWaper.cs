/*
 * Looks up the list view on the passed object afresh at each call and forwards to it, so nothing
 * is cached here between calls.
 */
using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>The scripts' access to recycling list views; each does nothing without a <see cref="RecyclingListView"/>.</summary>
public static class InfinitScrollWaper
{
    public static void RefreshScroll(GameObject go) => go.GetComponent<RecyclingListView>()?.RefreshCells();

    public static void FillScroll(GameObject go, int totalCount, int firstIndex) => go.GetComponent<RecyclingListView>()?.RefillCells(totalCount, firstIndex);

    public static void ClearScroll(GameObject go) => go.GetComponent<RecyclingListView>()?.ClearCells();

    public static void SetInstantiateCallback(GameObject go, Action<Transform, int> callback)
    {
        // Plain assignment replaces an earlier callback instead of adding to it, and this method
        // itself requests no refresh or refill of the cells.
        if (go.GetComponent<RecyclingListView>() is { } list)
            list.FillCell = callback;
    }

    public static void SnapItem(GameObject go, int index, float speed) => go.GetComponent<RecyclingListView>()?.ScrollToCell(index, speed);
}
