using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>A list of listeners run in the order they were added; a failing listener is logged and the rest still run.</summary>
public class UIEvent : ICopiedOnClone
{
    List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    object ICopiedOnClone.CopyForClone()
    {
        var copy = (UIEvent)MemberwiseClone();
        copy._listeners = [.. _listeners];
        return copy;
    }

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
