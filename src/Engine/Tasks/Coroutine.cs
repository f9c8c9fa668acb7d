using System.Collections;
using Engine.Diagnostics;

namespace Engine;

/// <summary>
/// A resumable task run by a behaviour: an enumerator that yields what it waits for. A nested
/// enumerator runs to its end before the outer one goes on.
/// </summary>
public sealed class Coroutine
{
    readonly Stack<IEnumerator> _frames = new();
    bool _stepping;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _frames.Push(routine);
    }

    internal Behaviour Owner { get; }

    internal TaskWait? Wait { get; private set; }

    /// <summary>True once the task has ended, run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Runs the task until it yields a wait or ends.</summary>
    internal void Step(TaskClock clock, World world)
    {
        Wait = null;
        _stepping = true;
        try
        {
            while (!IsDone && _frames.TryPeek(out var top))
            {
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    EngineLog.Error($"{e.GetType().Name} in a task of {Owner}: {e.Message}\n{e.StackTrace}");
                    IsDone = true;
                    break;
                }
                if (IsDone)
                    break;
                if (!moved)
                {
                    (_frames.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                switch (top.Current)
                {
                    case IEnumerator inner:
                        _frames.Push(inner);
                        continue;
                    case AsyncOperation operation:
                        world.Run(operation);
                        break;
                }
                Wait = TaskWait.For(top.Current, clock);
                return;
            }
            IsDone = true;
        }
        finally
        {
            _stepping = false;
            if (IsDone)
                Release();
        }
    }

    internal void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        if (!_stepping)
            Release();
    }

    void Release()
    {
        Wait = null;
        while (_frames.TryPop(out var frame))
        {
            try
            {
                (frame as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{e.GetType().Name} while ending a task of {Owner}: {e.Message}");
            }
        }
    }
}
