using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>A list of listeners run in the order they were added; a failing listener is logged and the rest still run.</summary>
public class UIEvent : ICopiedOnClone
{
    List<Action> _listeners = [];

    /// <summary>Adds a function called on each <see cref="Invoke"/>.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes a function added before.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every function.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The number of functions.</summary>
    public int ListenerCount => _listeners.Count;

    object ICopiedOnClone.CopyForClone()
    {
        var copy = (UIEvent)MemberwiseClone();
        copy._listeners = [.. _listeners];
        return copy;
    }

    /// <summary>Calls every function in the order they were added; one that fails is logged and the others still run.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{e.GetType().Name} in a UI event listener: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
