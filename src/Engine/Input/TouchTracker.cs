using System.Numerics;

namespace Engine;

/// <summary>
/// Gives each finger its phase by comparing the fingers held in this frame with those of the last:
/// a new id has begun, a missing one has ended (once, at its last position), the rest moved or stood still.
/// A cancel ends every finger at once as canceled; one still held then counts again only after it is lifted.
/// </summary>
sealed class TouchTracker
{
    readonly SortedDictionary<int, Vector2> _held = [];
    readonly SortedDictionary<int, Vector2> _next = [];
    readonly HashSet<int> _canceled = [];
    readonly List<Touch> _touches = [];

    /// <summary>
    /// Takes the fingers held in a new frame, each id once (a repeated id keeps its first position);
    /// <paramref name="liftedAt"/> may give where a lifted finger ended.
    /// </summary>
    public Touch[] Update(IEnumerable<TouchPoint> held, float deltaTime, Func<int, Vector2?> liftedAt, bool cancel = false)
    {
        _next.Clear();
        foreach (var point in held)
            _next.TryAdd(point.FingerId, point.Position);
        _canceled.IntersectWith(_next.Keys);
        foreach (int id in _canceled)
            _next.Remove(id);

        _touches.Clear();
        if (cancel)
        {
            foreach (var (id, last) in _held)
            {
                var at = _next.GetValueOrDefault(id, last);
                _touches.Add(new Touch(id, at, at - last, deltaTime, TouchPhase.Canceled, 1));
            }
            _canceled.UnionWith(_next.Keys);
            _held.Clear();
            return [.. _touches];
        }
        foreach (var (id, last) in _held)
        {
            if (_next.ContainsKey(id))
                continue;
            var end = liftedAt(id) ?? last;
            _touches.Add(new Touch(id, end, end - last, deltaTime, TouchPhase.Ended, 1));
        }
        foreach (var (id, position) in _next)
        {
            if (!_held.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, position, Vector2.Zero, deltaTime, TouchPhase.Began, 1));
            else
                _touches.Add(new Touch(id, position, position - last, deltaTime, position == last ? TouchPhase.Stationary : TouchPhase.Moved, 1));
        }
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));

        _held.Clear();
        foreach (var (id, position) in _next)
            _held[id] = position;
        return [.. _touches];
    }

    public void Reset()
    {
        _held.Clear();
        _canceled.Clear();
    }
}
