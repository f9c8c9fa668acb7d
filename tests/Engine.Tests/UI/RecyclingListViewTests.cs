/*
 * Checks that a long list keeps only the cells in view and reuses them while scrolling. The
 * constructor builds a masked vertical scroll view with a hidden row as template, and its FillCell
 * callback notes in _filled which index each cell last showed. The tests refill, scroll, clear or
 * refresh the list and compare VisibleCells with those notes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RecyclingListViewTests
{
    readonly UiScene _scene = new();
    readonly RecyclingListView _list;
    /// <summary>
    /// Keyed by cell, so a reused cell overwrites its entry and the count is the number of
    /// different cells filled.
    /// </summary>
    readonly Dictionary<Transform, int> _filled = [];

    public RecyclingListViewTests()
    {
        var view = UiScene.Rect("view", _scene.Root, 0, 0, 200, 200);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UiScene.Rect("content", view, 0, 0, 200, 200);
        var template = UiScene.Rect("row", view, 0, 0, 200, 50);
        template.GameObject.AddComponent<Image>();
        template.GameObject.SetActive(false);
        _list = view.GameObject.AddComponent<RecyclingListView>();
        _list.CellTemplate = template.GameObject;
        // Size and spacing make a pitch of 50, so four rows fill the 200 high view.
        _list.CellSize = 45;
        _list.Spacing = 5;
        _list.FillCell = (cell, index) => _filled[cell] = index;
    }

    [Fact]
    public void TenThousandItemsNeedOnlyTheCellsInViewAndScrollingReusesThem()
    {
        _list.RefillCells(10_000);
        // There is no spacing after the last row, hence the 5 less.
        Assert.Equal(10_000 * 50 - 5, _list.GetComponent<ScrollRect>()!.Content!.Rect.Height);
        Assert.Equal([0, 1, 2, 3], _list.VisibleCells.Keys.Order());

        UiScene.Drag(new Vector2(100, 20), new Vector2(100, 170));
        for (int i = 0; i < 20; i++)
            UiScene.Frame(new Vector2(399, 299));
        var visible = _list.VisibleCells;
        int first = visible.Keys.Min();
        Assert.True(first > 2);
        // Four or five rows show, depending on the offset: at 148 rows 3 to 6, at 160 rows 3 to 7.
        Assert.InRange(visible.Count, 4, 5);
        foreach (var (index, cell) in visible)
        {
            Assert.Equal(index, _filled[cell]);
            Assert.Equal(-index * 50, cell.AnchoredPosition.Y);
        }
        Assert.True(_filled.Count <= 6, $"{_filled.Count} cells were made");
    }

    [Fact]
    public void RefillingFromAnIndexPutsItAtTheTopAndScrollingToACellGlidesThere()
    {
        _list.RefillCells(100, 40);
        Assert.Equal(40, _list.VisibleCells.Keys.Min());
        // Row 99 can't reach the top. The content is 4995 high, so the offset ends at 4795,
        // exactly where row 95 ends, and 96 is the first in view.
        _list.RefillCells(100, 99);
        Assert.Equal(96, _list.VisibleCells.Keys.Min());

        _list.ScrollToCell(10, 2000);
        for (int i = 0; i < 90; i++)
            UiScene.Frame(new Vector2(399, 299));
        Assert.Equal(10, _list.VisibleCells.Keys.Min());

        _list.ClearCells();
        Assert.Empty(_list.VisibleCells);
        Assert.Equal(0, _list.TotalCount);
    }

    [Fact]
    public void RefreshingFillsTheVisibleCellsAgain()
    {
        _list.RefillCells(3);
        // Old notes would satisfy the check below, so they are removed before refreshing.
        _filled.Clear();
        _list.RefreshCells();
        Assert.Equal([0, 1, 2], _filled.Values.Order());
    }
}
