/*
 * Keeps the unfinished tasks of a world and steps those whose wait is over. Start runs a task up
 * to its first wait at once; later steps come from AfterFixedStep and AfterUpdate, which share
 * Resume and handle only the waits meant for their point in the frame.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the tasks of a world: frame-based waits resume after the updates, fixed-step waits after
/// each fixed step. A task of a deactivated or destroyed behaviour stops.
/// </summary>
sealed class CoroutineScheduler(World world)
{
    readonly List<Coroutine> _tasks = [];
    long _fixedSteps;

    TaskClock Clock => new(world.Clock.FrameCount, _fixedSteps, world.Clock.ScaledTime, world.Clock.UnscaledTime);

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"A task cannot start on {owner}: its scene object is inactive or destroyed.");
            task.Stop();
            return task;
        }
        // The task is listed before its first step so that a StopAll called from within it finds
        // it.
        _tasks.Add(task);
        task.Step(Clock, world);
        if (task.IsDone)
            _tasks.Remove(task);
        return task;
    }

    public void Stop(Coroutine task)
    {
        task.Stop();
        _tasks.Remove(task);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = _tasks.Count - 1; i >= 0; i--)
        {
            if (_tasks[i].Owner == owner)
            {
                _tasks[i].Stop();
                _tasks.RemoveAt(i);
            }
        }
    }

    public void AfterFixedStep()
    {
        // Counting comes before resuming: a wait made at count 4 is ready at 5, and one made
        // during that pass waits for 6.
        _fixedSteps++;
        Resume(atFixedStep: true);
    }

    public void AfterUpdate() => Resume(atFixedStep: false);

    void Resume(bool atFixedStep)
    {
        if (_tasks.Count == 0)
            return;
        // A step can start or stop tasks, so the loop runs over a copy; new tasks wait for a later
        // pass, stopped ones are skipped by IsDone.
        foreach (var task in _tasks.ToArray())
        {
            if (task.IsDone || task.Wait is not { } wait || wait.AtFixedStep != atFixedStep)
                continue;
            bool ready;
            try
            {
                ready = wait.IsReady(Clock);
            }
            catch (Exception e)
            {
                EngineLog.Error($"{e.GetType().Name} in the wait condition of a task of {task.Owner}: {e.Message}\n{e.StackTrace}");
                task.Stop();
                continue;
            }
            if (ready)
                task.Step(Clock, world);
        }
        _tasks.RemoveAll(static t => t.IsDone);
    }
}
