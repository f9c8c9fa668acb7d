using System.Collections;

namespace Engine;

/// <summary>Runs a method of a behaviour once after a delay, as a task of that behaviour.</summary>
public static class DelayedCalls
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time (0: in the next frame); stops with the behaviour's tasks.</summary>
    public static Coroutine InvokeAfter(this Behaviour owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return owner.StartCoroutine(Delayed(seconds, action));
    }

    static IEnumerator Delayed(float seconds, Action action)
    {
        if (seconds > 0 && float.IsFinite(seconds))
            yield return new WaitForSeconds(seconds);
        else
            yield return null;
        action();
    }
}
