using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Tweening;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Turns the scroll view on its object into a paged list: after a drag the content glides so that
/// one item (a child of the content; active children first) sits at the view's centre, and the snap
/// listeners are told its index. With zoom on, items shrink with their distance from the centre.
/// The view should scroll along one axis; one that scrolls along both or neither does not snap.
/// </summary>
public class ScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>How a drag picks the item it snaps to.</summary>
    public enum SnapType
    {
        /// <summary>The drag direction decides the next item.</summary>
        Direction = 0,
        /// <summary>The item nearest the centre wins.</summary>
        Nearst = 1,
    }

    /// <summary>How a drag picks the item snapped to.</summary>
    public SnapType mType = SnapType.Direction;
    /// <summary>Whether items shrink (to 0.8) with their distance from the centre.</summary>
    public bool mZoom = true;
    /// <summary>The seconds a glide to an item takes.</summary>
    public float tween_time = 0.3f;
    /// <summary>How far, in pixels, a drag towards earlier items must go to step back one.</summary>
    public float snap_threshold = 10;
    /// <summary>Below 1, items keep their size.</summary>
    public int zoom_index_range = 1;
    /// <summary>The snap listeners, in the order they were added.</summary>
    public List<Action<int>>? snap_callbacks;

    ScrollRect? _scrollrect;
    bool _initial;
    int _snapIndex = -1;
    Vector2 _drag_start_pos;
    Vector2 _child_dis = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>How a drag picks the item snapped to.</summary>
    public virtual SnapType type => mType;

    /// <summary>Whether items shrink with their distance from the centre.</summary>
    public virtual bool zoom
    {
        get => mZoom;
        set => mZoom = value;
    }

    /// <summary>The index of the item snapped to (from 0).</summary>
    public virtual int index
    {
        get => _snapIndex;
        set => _snapIndex = value;
    }

    /// <summary>The scroll view on this object.</summary>
    public ScrollRect? scrollRect => _scrollrect ??= GetComponent<ScrollRect>();

    bool _snap_horizontal => scrollRect is { Horizontal: true, Vertical: false };

    bool _snap_vertical => scrollRect is { Vertical: true, Horizontal: false };

    RectTransform? Content => scrollRect?.Content;

    protected override void Start() => this.InvokeAfter(Time.DeltaTime, Initial);

    protected override void Update()
    {
        if (_initial && mZoom)
            SetChildScale();
    }

    /// <summary>Notes where a drag starts.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => _drag_start_pos = eventData.Position;

    /// <summary>Picks the next item and glides to it.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!_initial)
            return;
        scrollRect?.StopMovement();
        CaculateIndex(eventData.Position);
        SnapTo(-1);
    }

    /// <summary>Puts the current item at the centre at once and gives every item its full size; runs once the view starts.</summary>
    public virtual void Initial()
    {
        _initial = true;
        _snapIndex = Math.Max(0, _snapIndex);
        if (GetCountChildActive() > 0)
        {
            _snapIndex = Math.Min(_snapIndex, GetCountChildActive() - 1);
            MoveTo(GetPos_ContentChild(_snapIndex) - Transform.Position, 0);
        }
        InitialChild();
    }

    /// <summary>Gives every active item its full size.</summary>
    public virtual void InitialChild()
    {
        int count = GetCountChildActive();
        for (int i = 0; i < count; i++)
        {
            var child = Content!.GetChild(i);
            Tweens.Kill(child);
            child.LocalScale = Vector3.One;
        }
    }

    /// <summary>Picks the item to snap to after a drag that ended at <paramref name="position"/>.</summary>
    public virtual void CaculateIndex(Vector2 position)
    {
        if (mType == SnapType.Nearst)
            Snap_Index_ByDis();
        else
            Snap_Index_ByDir(position);
    }

    /// <summary>A drag towards earlier items longer than the threshold goes back one; every other drag end advances one.</summary>
    public virtual void Snap_Index_ByDir(Vector2 position)
    {
        float d = _snap_horizontal ? position.X - _drag_start_pos.X
            : _snap_vertical ? _drag_start_pos.Y - position.Y
            : 0;
        _snapIndex = d > snap_threshold ? _snapIndex - 1 : _snapIndex + 1;
    }

    /// <summary>Picks the item nearest the view's centre.</summary>
    public virtual void Snap_Index_ByDis()
    {
        float best = float.MaxValue;
        int count = GetCountChildActive();
        for (int i = 0; i < count; i++)
        {
            float d = GetDis_ChildToCenter(Transform.Position, Content!.GetChild(i).Position);
            if (d < best)
            {
                _snapIndex = i;
                best = d;
            }
        }
    }

    /// <summary>The distance along the scrolling axis between <paramref name="center"/> and <paramref name="child"/>.</summary>
    public virtual float GetDis_ChildToCenter(Vector3 center, Vector3 child) =>
        _snap_horizontal ? MathF.Abs(child.X - center.X)
        : _snap_vertical ? MathF.Abs(child.Y - center.Y)
        : float.MaxValue;

    /// <summary>The world position of item <paramref name="index"/>.</summary>
    public virtual Vector3 GetPos_ContentChild(int index) => Content!.GetChild(index).Position;

    /// <summary>Glides to item <paramref name="index"/> (−1: the current index); before the view is set up, only remembers it.</summary>
    public virtual void SnapTo(int index)
    {
        if (!_initial)
        {
            if (index >= 0)
                _snapIndex = index;
            return;
        }
        if (index >= 0)
            _snapIndex = index;
        int count = GetCountChildActive();
        if (count == 0)
            return;
        _snapIndex = Math.Min(Math.Max(_snapIndex, 0), count - 1);
        MoveTo(GetPos_ContentChild(_snapIndex) - Transform.Position, -1);
    }

    /// <summary>Glides to the item <paramref name="item"/> unless it is the current one.</summary>
    public virtual void SnapTo(Transform item)
    {
        int position = item.GetSiblingIndex();
        if (position != _snapIndex)
            SnapTo(position);
    }

    /// <summary>Moves the content back by <paramref name="offset"/> along the scrolling axis, over <paramref name="time"/> seconds (−1: <see cref="tween_time"/>; 0: at once, without callbacks).</summary>
    public virtual void MoveTo(Vector3 offset, float time)
    {
        if (Content is not { } content || (!_snap_horizontal && !_snap_vertical))
            return;
        if (time == -1)
            time = tween_time;
        Tweens.Kill(content);
        var position = content.Position;
        var target = _snap_horizontal ? position with { X = position.X - offset.X } : position with { Y = position.Y - offset.Y };
        if (time <= 0)
        {
            content.Position = target;
            return;
        }
        content.TweenPosition(target, time).SetEase(Ease.OutCubic).OnComplete(ExtrudeSnapCB);
    }

    /// <summary>Sizes the items by their distance from the centre; a single item is centred and kept still.</summary>
    public virtual void SetChildScale()
    {
        if (zoom_index_range < 1 || Content is not { } content)
            return;
        int n = GetCountChildActive();
        float length = _snap_horizontal ? content.Rect.Width : _snap_vertical ? content.Rect.Height : 0;
        if (length == 0)
            return;
        var spacing = GetChildDis();
        if (n <= 0)
            return;
        if (n == 1)
        {
            SetScrollEnable(false);
            // Started once: a glide restarted every frame would never land nor be reported.
            if (_snapIndex != 0 || (!Tweens.IsTweening(content) && GetDis_ChildToCenter(Transform.Position, GetPos_ContentChild(0)) > 0.01f))
                SnapTo(0);
            content.GetChild(0).LocalScale = Vector3.One;
            return;
        }
        SetScrollEnable(true);
        float t = _snap_horizontal ? MathF.Abs(spacing.X) : MathF.Abs(spacing.Y);
        // Not measured, or items in one place: the layout has not placed them yet.
        if (float.IsPositiveInfinity(t) || t == 0)
            return;
        var centre = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var child = content.GetChild(i);
            float o = _snap_horizontal ? MathF.Abs(child.Position.X - centre.X) : MathF.Abs(child.Position.Y - centre.Y);
            float scale = o > t ? 0.8f : 1 + (0.8f - 1) * (o / t);
            child.LocalScale = new Vector3(scale);
        }
    }

    /// <summary>Lets the view be dragged or not.</summary>
    public virtual void SetScrollEnable(bool enable)
    {
        if (scrollRect is { } scroll && scroll.Enabled != enable)
            scroll.Enabled = enable;
    }

    /// <summary>
    /// The spacing from item 0 to item 1, measured at each call while there are two active items, so
    /// that it follows the layout and changes of the items; the last measure otherwise.
    /// </summary>
    public virtual Vector2 GetChildDis()
    {
        if (GetCountChildActive() >= 2)
        {
            var d = Content!.GetChild(1).Position - Content.GetChild(0).Position;
            _child_dis = new Vector2(d.X, d.Y);
        }
        return _child_dis;
    }

    /// <summary>Tells every snap listener the current index.</summary>
    public virtual void ExtrudeSnapCB()
    {
        for (int i = 0; snap_callbacks is not null && i < snap_callbacks.Count; i++)
            snap_callbacks[i]?.Invoke(_snapIndex);
    }

    /// <summary>Appends a listener; the list's new length is its id.</summary>
    public virtual int AddSnapListener(Action<int> callback)
    {
        (snap_callbacks ??= []).Add(callback);
        return snap_callbacks.Count;
    }

    /// <summary>Removes the listener with id <paramref name="id"/>; later listeners move down one id.</summary>
    public virtual void RemoveSnapListener(int id)
    {
        if (id >= 1 && snap_callbacks is not null && id - 1 < snap_callbacks.Count)
            snap_callbacks.RemoveAt(id - 1);
    }

    /// <summary>Removes every snap listener.</summary>
    public virtual void RemoveSnapListener() => snap_callbacks = null;

    /// <summary>The number of active items.</summary>
    public virtual int GetCountChildActive()
    {
        if (Content is not { } content)
            return 0;
        int count = 0;
        foreach (var child in content.Children)
        {
            if (child.GameObject.ActiveSelf)
                count++;
        }
        return count;
    }
}
