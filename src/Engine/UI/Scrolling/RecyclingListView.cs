using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A list of any length in a <see cref="ScrollRect"/> that keeps only the cells in view: cells are
/// clones of <see cref="CellTemplate"/>, reused as they scroll out, and filled by
/// <see cref="FillCell"/> with their item index. The content is sized for every item.
/// </summary>
public sealed class RecyclingListView : Behaviour
{
    readonly Dictionary<int, RectTransform> _visible = [];
    readonly Stack<RectTransform> _free = new();
    readonly List<int> _leaving = [];
    ScrollRect? _scroll;
    int _totalCount;
    int _first = -1, _last = -2;

    /// <summary>The cell to clone; it stays inactive itself.</summary>
    public GameObject? CellTemplate { get; set; }

    /// <summary>Extent of one cell along the scrolling axis, in canvas units.</summary>
    public float CellSize { get; set; } = 100;

    /// <summary>The gap between two cells along the scrolling axis, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Fills a cell (its transform) with the item at an index.</summary>
    public Action<Transform, int>? FillCell { get; set; }

    /// <summary>The number of items the list shows.</summary>
    public int TotalCount => _totalCount;

    /// <summary>The cells in view, by item index.</summary>
    public IReadOnlyDictionary<int, RectTransform> VisibleCells => _visible;

    ScrollRect? Scroll => _scroll ??= GetComponent<ScrollRect>();

    bool IsVertical => Scroll is not { Vertical: false };

    float Stride => CellSize + Spacing;

    /// <summary>Sets the number of items and fills the cells again from item <paramref name="startIndex"/> at the start of the view.</summary>
    public void RefillCells(int totalCount, int startIndex = 0)
    {
        _totalCount = Math.Max(0, totalCount);
        ReleaseAll();
        SizeContent();
        if (Scroll?.Content is { } content)
        {
            Scroll.StopMovement();
            Tweens.Kill(content);
            content.AnchoredPosition = PositionOf(Math.Clamp(startIndex, 0, Math.Max(0, _totalCount - 1)), content);
        }
        UpdateCells(force: true);
    }

    /// <summary>Fills the cells in view again, for items that changed.</summary>
    public void RefreshCells()
    {
        foreach (var (index, cell) in _visible)
            Fill(cell, index);
    }

    /// <summary>Removes every cell and sets the number of items to zero.</summary>
    public void ClearCells()
    {
        _totalCount = 0;
        ReleaseAll();
        SizeContent();
    }

    /// <summary>Glides so that item <paramref name="index"/> is at the start of the view, at <paramref name="speed"/> canvas units a second (0 or less: at once).</summary>
    public void ScrollToCell(int index, float speed)
    {
        if (Scroll?.Content is not { } content || _totalCount == 0)
            return;
        Scroll.StopMovement();
        Tweens.Kill(content);
        var target = PositionOf(Math.Clamp(index, 0, _totalCount - 1), content);
        float distance = Vector2.Distance(content.AnchoredPosition, target);
        if (speed <= 0 || !float.IsFinite(speed) || distance == 0)
        {
            content.AnchoredPosition = target;
            UpdateCells(force: false);
            return;
        }
        content.TweenAnchoredPosition(target, distance / speed).SetEase(Ease.OutCubic);
    }

    protected override void OnEnable()
    {
        if (Scroll is { } scroll)
            scroll.ValueChanged += OnScrolled;
    }

    protected override void OnDisable()
    {
        if (Scroll is { } scroll)
            scroll.ValueChanged -= OnScrolled;
    }

    protected override void LateUpdate() => UpdateCells(force: false);

    void OnScrolled(Vector2 _) => UpdateCells(force: false);

    /// <summary>The content position that puts item <paramref name="index"/> at the start of the view, within the scroll range.</summary>
    Vector2 PositionOf(int index, RectTransform content)
    {
        float view = ViewLength();
        float range = Math.Max(0, ContentLength() - view);
        float offset = Math.Clamp(index * Stride, 0, range);
        return IsVertical ? content.AnchoredPosition with { Y = offset } : content.AnchoredPosition with { X = -offset };
    }

    float ContentLength() => _totalCount == 0 ? 0 : _totalCount * Stride - Spacing;

    float ViewLength()
    {
        var view = Scroll?.ViewRect.Rect ?? default;
        return IsVertical ? view.Height : view.Width;
    }

    void SizeContent()
    {
        if (Scroll?.Content is not { } content)
            return;
        AnchorAtStart(content);
        content.SizeDelta = IsVertical ? new Vector2(0, ContentLength()) : new Vector2(ContentLength(), 0);
    }

    /// <summary>Anchors <paramref name="rect"/> at the start edge of its parent, spanning the parent across the scrolling axis.</summary>
    void AnchorAtStart(RectTransform rect)
    {
        rect.AnchorMin = IsVertical ? new Vector2(0, 1) : Vector2.Zero;
        rect.AnchorMax = IsVertical ? Vector2.One : new Vector2(0, 1);
        rect.Pivot = IsVertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
    }

    void UpdateCells(bool force)
    {
        if (Scroll?.Content is not { } content || CellTemplate is null)
            return;
        float scrolled = IsVertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        int first = Math.Max(0, (int)MathF.Floor((scrolled - CellSize) / Stride) + 1);
        int last = Math.Min(_totalCount - 1, (int)MathF.Ceiling((scrolled + ViewLength()) / Stride) - 1);
        if (!force && first == _first && last == _last)
            return;
        _first = first;
        _last = last;
        foreach (var index in _visible.Keys)
        {
            if (index < first || index > last)
                _leaving.Add(index);
        }
        foreach (var index in _leaving)
        {
            var cell = _visible[index];
            _visible.Remove(index);
            cell.GameObject.SetActive(false);
            _free.Push(cell);
        }
        _leaving.Clear();
        for (int index = first; index <= last; index++)
        {
            if (_visible.ContainsKey(index))
                continue;
            var cell = _free.Count > 0 ? _free.Pop() : NewCell(content);
            Place(cell, index);
            cell.GameObject.SetActive(true);
            _visible[index] = cell;
            Fill(cell, index);
        }
    }

    RectTransform NewCell(RectTransform content)
    {
        var clone = GameObject.Instantiate(CellTemplate!, content);
        return (RectTransform)clone.Transform;
    }

    void Place(RectTransform cell, int index)
    {
        AnchorAtStart(cell);
        cell.SizeDelta = IsVertical ? new Vector2(0, CellSize) : new Vector2(CellSize, 0);
        cell.AnchoredPosition = IsVertical ? new Vector2(0, -index * Stride) : new Vector2(index * Stride, 0);
    }

    void Fill(RectTransform cell, int index)
    {
        try
        {
            FillCell?.Invoke(cell, index);
        }
        catch (Exception e)
        {
            Diagnostics.EngineLog.Error($"{e.GetType().Name} filling cell {index} of {this}: {e.Message}\n{e.StackTrace}");
        }
    }

    void ReleaseAll()
    {
        foreach (var cell in _visible.Values)
        {
            cell.GameObject.SetActive(false);
            _free.Push(cell);
        }
        _visible.Clear();
        _first = -1;
        _last = -2;
    }
}
