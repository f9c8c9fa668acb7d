/*
 * Checks the rectangles that layout groups and fitters give their children, and when a size change
 * is reported. Each test builds a small tree under the scene root, runs Frame so that layout takes
 * place, and compares the results with sums worked out by hand. Positions count from the lower
 * left with y up, so stacking from the top means subtracting from the upper edge.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    readonly UiScene _scene = new();

    /// <summary>
    /// Layout is only looked at after a frame has run. The vector is the pointer position, on which
    /// no assertion here depends.
    /// </summary>
    static void Frame() => UiScene.Frame(new Vector2(399, 299));

    [Fact]
    public void AVerticalGroupStacksChildrenFromTheTopAndAFitterSizesItsContent()
    {
        var list = UiScene.Rect("list", _scene.Root, 10, 10, 120, 50);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.Padding = new RectOffset { Top = 10, Bottom = 10, Left = 4 };
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = UiScene.Rect("a", list, 0, 0, 50, 30);
        var b = UiScene.Rect("b", list, 0, 0, 60, 40);
        // The inactive child and the one that ignores layout are as large as b. If either were
        // counted, the list would grow by 45, its height plus one spacing.
        var hidden = UiScene.Rect("hidden", list, 0, 0, 60, 40);
        hidden.GameObject.SetActive(false);
        var ignored = UiScene.Rect("ignored", list, 0, 0, 60, 40);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        Frame();
        Assert.Equal(10 + 30 + 5 + 40 + 10, list.Rect.Height);
        // The fitted list spans y 10 to 105. Less the top padding, a ends at 95 and starts at 65;
        // b follows 5 lower, from 60 down to 20. Both keep their own widths.
        Assert.Equal(new Rect(14, 10 + 95 - 10 - 30, 50, 30), a.ScreenRect);
        Assert.Equal(new Rect(14, 10 + 95 - 10 - 30 - 5 - 40, 60, 40), b.ScreenRect);
    }

    [Fact]
    public void AHorizontalGroupControllingWidthsSharesFreeSpaceByFlexibleSize()
    {
        var row = UiScene.Rect("row", _scene.Root, 0, 0, 300, 40);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        var a = UiScene.Rect("a", row, 0, 0, 10, 10);
        a.GameObject.AddComponent<LayoutElement>().PreferredWidth = 50;
        var b = UiScene.Rect("b", row, 0, 0, 10, 10);
        var e = b.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = 50;
        e.FlexibleWidth = 1;

        Frame();
        // The preferred widths use 100 of 300. Only b has a flexible width, so it takes all 200
        // left over and becomes 250 wide.
        Assert.Equal(new Rect(0, 0, 50, 40), a.ScreenRect);
        Assert.Equal(new Rect(50, 0, 250, 40), b.ScreenRect);
    }

    [Fact]
    public void AGridFillsRowsOfCellsAndCentresThemWhenAsked()
    {
        var grid = UiScene.Rect("grid", _scene.Root, 0, 0, 105, 100);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(30, 20);
        layout.Spacing = new Vector2(5, 5);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var cells = Enumerable.Range(0, 5).Select(i => UiScene.Rect($"c{i}", grid, 0, 0, 1, 1)).ToArray();

        Frame();
        // Three cells and two gaps take 100 of 105, and a fourth cell would need 135. The spare 5
        // is split into 2.5 on each side. The shorter second row starts at the same x as the
        // first, not centred on its own.
        Assert.Equal(new Rect(2.5f, 80, 30, 20), cells[0].ScreenRect);
        Assert.Equal(new Rect(72.5f, 80, 30, 20), cells[2].ScreenRect);
        Assert.Equal(new Rect(2.5f, 55, 30, 20), cells[3].ScreenRect);
        // Axis 0 is the width: three columns and two gaps, without the spare 5.
        Assert.Equal(100, layout.GetPreferredSize(0));
    }

    /// <summary>
    /// The child starts at 200 by 80 in a 600 by 400 parent, with ratio 2. Fitting keeps the full
    /// width, since 300 is within 400; enveloping needs the full height, so the width grows to 800.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 200, 100)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 160, 80)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 600, 300)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 800, 400)]
    public void AnAspectFitterKeepsTheRatioAsItsModeSays(AspectRatioFitter.AspectMode mode, float width, float height)
    {
        var parent = UiScene.Rect("parent", _scene.Root, 0, 0, 600, 400);
        var child = UiScene.Rect("child", parent, 0, 0, 200, 80);
        var fitter = child.GameObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = 2;
        Frame();
        Assert.Equal(new Vector2(width, height), child.Rect.Size);
    }

    sealed class SizeListener : Behaviour, IRectSizeChangedHandler
    {
        public int Calls;

        public void OnRectTransformDimensionsChange() => Calls++;
    }

    [Fact]
    public void AChangeOfSizeIsReportedOnceAndMovingIsNot()
    {
        var panel = UiScene.Rect("panel", _scene.Root, 0, 0, 100, 100);
        var listener = panel.GameObject.AddComponent<SizeListener>();
        // The first frame and the later move must both leave the count at zero.
        Frame();
        panel.AnchoredPosition = new Vector2(30, 30);
        Frame();
        Assert.Equal(0, listener.Calls);
        panel.SizeDelta = new Vector2(120, 100);
        // The second frame shows that one change isn't reported again while the size stays the
        // same.
        Frame();
        Frame();
        Assert.Equal(1, listener.Calls);
    }
}
