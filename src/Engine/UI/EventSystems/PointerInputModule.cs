using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// Turns the pointers of each frame into pointer events, each pointer with its own press, drag and
/// hover state and its id in <see cref="PointerEventData.PointerId"/>.
/// </summary>
sealed class PointerInputModule(EventSystem eventSystem)
{
    readonly EventSystem _eventSystem = eventSystem;
    readonly Dictionary<int, PointerTracker> _pointers = [];
    readonly List<PointerSample> _samples = [];
    readonly List<int> _gone = [];

    /// <summary>The mouse's pointer (id 0).</summary>
    public PointerEventData Data => Tracker(0).Data;

    /// <summary>The pointers present this frame.</summary>
    public IEnumerable<PointerEventData> Pointers => _pointers.Values.Select(p => p.Data);

    public void Process()
    {
        PointerSources.Collect(_samples);
        foreach (var id in _pointers.Keys)
        {
            if (id != 0 && !HasSample(id))
                _gone.Add(id);
        }
        foreach (var id in _gone)
        {
            _pointers[id].Leave();
            _pointers.Remove(id);
        }
        _gone.Clear();
        foreach (var sample in _samples)
        {
            var tracker = Tracker(sample.PointerId);
            tracker.Process(sample);
            if (sample.Released && !sample.Hovers)
            {
                tracker.Leave();
                _pointers.Remove(sample.PointerId);
            }
        }
    }

    bool HasSample(int pointerId)
    {
        foreach (var sample in _samples)
        {
            if (sample.PointerId == pointerId)
                return true;
        }
        return false;
    }

    PointerTracker Tracker(int id)
    {
        if (!_pointers.TryGetValue(id, out var tracker))
            _pointers[id] = tracker = new PointerTracker(_eventSystem, id);
        return tracker;
    }
}
