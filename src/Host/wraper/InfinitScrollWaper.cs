using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>The scripts' access to recycling list views; each does nothing without a <see cref="RecyclingListView"/>.</summary>
public static class InfinitScrollWaper
{
    /// <summary>Fills the visible cells of the list view on <paramref name="go"/> again.</summary>
    public static void RefreshScroll(GameObject go) => go.GetComponent<RecyclingListView>()?.RefreshCells();

    /// <summary>Gives the list view <paramref name="totalCount"/> items and shows them from item <paramref name="firstIndex"/>.</summary>
    public static void FillScroll(GameObject go, int totalCount, int firstIndex) => go.GetComponent<RecyclingListView>()?.RefillCells(totalCount, firstIndex);

    /// <summary>Empties the list view.</summary>
    public static void ClearScroll(GameObject go) => go.GetComponent<RecyclingListView>()?.ClearCells();

    /// <summary>The function that fills a cell: it gets the cell's transform and its item's index.</summary>
    public static void SetInstantiateCallback(GameObject go, Action<Transform, int> callback)
    {
        // Plain assignment replaces an earlier callback instead of adding to it, and this method
        // itself requests no refresh or refill of the cells.
        if (go.GetComponent<RecyclingListView>() is { } list)
            list.FillCell = callback;
    }

    /// <summary>Scrolls the list view to item <paramref name="index"/>, moving at <paramref name="speed"/>.</summary>
    public static void SnapItem(GameObject go, int index, float speed) => go.GetComponent<RecyclingListView>()?.ScrollToCell(index, speed);
}
