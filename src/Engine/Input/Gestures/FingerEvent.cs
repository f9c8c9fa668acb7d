using Engine.Diagnostics;

namespace Engine.Gestures;

/// <summary>Listeners of a finger gesture, run in the order they were added; a failing listener is logged and the rest still run.</summary>
public sealed class FingerEvent
{
    readonly List<Action<Finger>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<Finger> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<Finger> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Finger finger)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(finger);
            }
            catch (Exception e)
            {
                EngineLog.Error($"{e.GetType().Name} in a finger event listener: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
