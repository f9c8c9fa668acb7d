namespace Engine;

/// <summary>What a suspended task waits for, fixed when it yields.</summary>
abstract class TaskWait
{
    /// <summary>Resumed at the fixed-step point instead of after the updates.</summary>
    public virtual bool AtFixedStep => false;

    public abstract bool IsReady(TaskClock clock);

    /// <summary>The wait for the value a task yielded.</summary>
    public static TaskWait For(object? yielded, TaskClock clock) => yielded switch
    {
        WaitForSeconds w => new UntilTime(clock.Frame, clock.ScaledTime + w.Seconds, scaled: true),
        WaitForSecondsRealtime w => new UntilTime(clock.Frame, clock.UnscaledTime + w.Seconds, scaled: false),
        WaitForFixedUpdate => new NextFixedStep(clock.FixedStep),
        WaitUntil w => new UntilCondition(clock.Frame, w.Condition),
        AsyncOperation operation => new UntilOperation(clock.Frame, operation),
        Coroutine task => new UntilTask(task),
        _ => new NextFrame(clock.Frame),
    };

    sealed class NextFrame(int frame) : TaskWait
    {
        public override bool IsReady(TaskClock clock) => clock.Frame > frame;
    }

    sealed class UntilTime(int frame, double target, bool scaled) : TaskWait
    {
        // Frame deltas are floats; a tolerance keeps 50 steps of 0.02 s from falling short of 1 s.
        const double Tolerance = 1e-5;

        public override bool IsReady(TaskClock clock) =>
            clock.Frame > frame && (scaled ? clock.ScaledTime : clock.UnscaledTime) + Tolerance >= target;
    }

    sealed class NextFixedStep(long step) : TaskWait
    {
        public override bool AtFixedStep => true;

        public override bool IsReady(TaskClock clock) => clock.FixedStep > step;
    }

    sealed class UntilCondition(int frame, Func<bool> condition) : TaskWait
    {
        public override bool IsReady(TaskClock clock) => clock.Frame > frame && condition();
    }

    sealed class UntilOperation(int frame, AsyncOperation operation) : TaskWait
    {
        public override bool IsReady(TaskClock clock) => clock.Frame > frame && operation.CompletionRaised;
    }

    sealed class UntilTask(Coroutine task) : TaskWait
    {
        public override bool IsReady(TaskClock clock) => task.IsDone;
    }
}
