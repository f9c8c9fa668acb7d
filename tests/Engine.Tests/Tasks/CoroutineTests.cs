/*
 * Coroutines are tested by stepping the world by hand and reading the event list that each Runner
 * fills from its update callbacks and iterators. StartCoroutine runs the body up to its first
 * yield straight away, and later World.Step calls resume it, so expected counts include that first
 * run. The frame number written on resuming is the main measure of timing. Further tests cover how
 * tasks end, by stopping, deactivation, destruction or an exception, and how TaskOperation wraps a
 * .NET task.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Engine.Tests.Tasks;

public sealed class CoroutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Events = [];

        protected override void FixedUpdate() => Events.Add("fixed");
        protected override void Update() => Events.Add("update");
        protected override void LateUpdate() => Events.Add("late");

        /// <summary>
        /// The frame count is logged on resuming, so a test can tell exactly how long the wait held
        /// the iterator.
        /// </summary>
        public IEnumerator WaitOnce(object? wait)
        {
            Events.Add("begin");
            yield return wait;
            Events.Add($"resumed {Time.FrameCount}");
        }

        public IEnumerator Forever(string name)
        {
            while (true)
            {
                Events.Add(name);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Completes on the advance that brings the count to zero: with 3, the first two leave 2 and 1,
    /// and the third completes it. A starting count of zero or less completes on the first advance.
    /// </summary>
    sealed class CountdownOperation(int frames) : AsyncOperation
    {
        int _left = frames;

        protected override void Advance()
        {
            if (--_left <= 0)
                Complete();
        }
    }

    public CoroutineTests() => World.Reset();

    /// <summary>
    /// Steps one tiny frame so the new component is past its first update, then clears the log.
    /// After World.Reset the first runner therefore leaves the frame count at 1, and each further
    /// runner adds another frame.
    /// </summary>
    static Runner NewRunner()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        World.Current.Step(0.001f);
        runner.Events.Clear();
        return runner;
    }

    /// <summary>
    /// Single makes this throw unless the runner resumed exactly once, so a lost or repeated resume
    /// fails the test too.
    /// </summary>
    static int ResumeFrame(Runner runner) =>
        int.Parse(runner.Events.Single(e => e.StartsWith("resumed", StringComparison.Ordinal))["resumed ".Length..]);

    /// <summary>
    /// Columns are label, wait factory, frame length, time scale and expected frames. Half a second
    /// at half speed in 0.125 s frames gains 0.0625 s a frame and so takes 8 frames, while the
    /// real-time wait still takes 4. The 50-frame row guards against rounding in the summed time
    /// pushing the wait into frame 51. Factories build the wait inside the test, after the world is
    /// reset.
    /// </summary>
    public static TheoryData<string, Func<object?>, float, float, int> Waits => new()
    {
        { "next frame", () => null, 0.1f, 1f, 1 },
        { "scaled seconds", () => new WaitForSeconds(0.5f), 0.125f, 1f, 4 },
        { "scaled seconds at half speed", () => new WaitForSeconds(0.5f), 0.125f, 0.5f, 8 },
        { "scaled seconds in 0.02 s frames", () => new WaitForSeconds(1f), 0.02f, 1f, 50 },
        { "real seconds at half speed", () => new WaitForSecondsRealtime(0.5f), 0.125f, 0.5f, 4 },
        { "fixed step", () => new WaitForFixedUpdate(), 0.01f, 1f, 2 },
        { "operation", () => new CountdownOperation(3), 0.1f, 1f, 3 },
        { "nested task", () => Nested(), 0.1f, 1f, 2 },
    };

    /// <summary>
    /// The first step passes the first yield and the second step ends the iterator. The waiting
    /// task must resume in that same frame, hence 2 in the table.
    /// </summary>
    static IEnumerator Nested()
    {
        yield return null;
        yield return null;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesInTheExpectedFrame(string kind, Func<object?> wait, float delta, float timeScale, int framesWaited)
    {
        var runner = NewRunner();
        int startFrame = Time.FrameCount;
        Time.TimeScale = timeScale;
        runner.StartCoroutine(runner.WaitOnce(wait()));
        // Two frames more than needed are stepped, so a late resume shows up as a wrong frame
        // number with the event list, not as a missing entry.
        World.Current.Step(framesWaited + 2, delta);
        Assert.True(ResumeFrame(runner) == startFrame + framesWaited, $"{kind}: {string.Join(", ", runner.Events)}");
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionHolds()
    {
        var runner = NewRunner();
        bool ready = false;
        var task = runner.StartCoroutine(runner.WaitOnce(new WaitUntil(() => ready)));
        World.Current.Step(3, 0.1f);
        Assert.False(task.IsDone);
        ready = true;
        World.Current.Step(0.1f);
        Assert.True(task.IsDone);
        // One warm-up frame, three with the condition false and one with it true make frame 5.
        Assert.Equal(5, ResumeFrame(runner));
    }

    [Fact]
    public void FrameWaitsResumeAfterUpdateAndFixedWaitsAfterTheFixedStep()
    {
        var runner = NewRunner();
        runner.StartCoroutine(runner.WaitOnce(null));
        runner.StartCoroutine(runner.WaitOnce(new WaitForFixedUpdate()));
        // Drops the two "begin" entries, which were logged when the tasks started.
        runner.Events.Clear();
        World.Current.Step(0.02f);
        // The fixed wait resumes between the fixed step and Update, the plain frame wait between
        // Update and LateUpdate, both within frame 2.
        Assert.Equal(["fixed", "resumed 2", "update", "resumed 2", "late"], runner.Events);
    }

    [Fact]
    public void YieldingATaskWaitsForIt()
    {
        var runner = NewRunner();
        var inner = runner.StartCoroutine(runner.WaitOnce(new WaitForSeconds(0.3f)));
        var outer = runner.StartCoroutine(runner.WaitOnce(inner));
        World.Current.Step(2, 0.1f);
        Assert.False(outer.IsDone);
        // The third 0.1 s frame reaches 0.3 s. Inner and outer must both finish in it, with no
        // extra frame for the handover.
        World.Current.Step(0.1f);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void DeactivationAndDestructionStopTasksButDisablingDoesNot()
    {
        var disabled = NewRunner();
        var deactivated = NewRunner();
        var destroyed = NewRunner();
        disabled.StartCoroutine(disabled.Forever("tick"));
        deactivated.StartCoroutine(deactivated.Forever("tick"));
        destroyed.StartCoroutine(destroyed.Forever("tick"));

        disabled.Enabled = false;
        deactivated.GameObject.SetActive(false);
        EngineObject.DestroyImmediate(destroyed.GameObject);
        World.Current.Step(2, 0.1f);
        deactivated.GameObject.SetActive(true);
        World.Current.Step(0.1f);

        // One tick at the start plus three frames gives 4 for the disabled runner. The others keep
        // their starting tick alone, so switching an object back on does not revive its task.
        Assert.Equal(4, disabled.Events.Count(e => e == "tick"));
        Assert.Equal(1, deactivated.Events.Count(e => e == "tick"));
        Assert.Equal(1, destroyed.Events.Count(e => e == "tick"));
    }

    /// <summary>
    /// No frame is stepped here, so the finally blocks must run inside the stop calls themselves
    /// and not at the next update.
    /// </summary>
    [Fact]
    public void StoppedTasksEndAndRunTheirFinallyBlocks()
    {
        var runner = NewRunner();
        var one = runner.StartCoroutine(WithCleanup(runner.Events, "one"));
        var two = runner.StartCoroutine(WithCleanup(runner.Events, "two"));
        runner.StopCoroutine(one);
        Assert.True(one.IsDone);
        Assert.False(two.IsDone);
        runner.StopAllCoroutines();
        Assert.True(two.IsDone);
        Assert.Equal(["cleanup one", "cleanup two"], runner.Events);

        static IEnumerator WithCleanup(List<string> events, string name)
        {
            try
            {
                yield return new WaitForSeconds(10);
            }
            finally
            {
                events.Add($"cleanup {name}");
            }
        }
    }

    [Fact]
    public void AnExceptionEndsOnlyThatTask()
    {
        using var log = new MemoryLogSink();
        var runner = NewRunner();
        var failing = runner.StartCoroutine(Failing());
        var healthy = runner.StartCoroutine(runner.Forever("tick"));
        // The failing task throws in the first of these frames. The healthy one still ticks in all
        // three, which with its starting tick makes 4.
        World.Current.Step(3, 0.1f);
        Assert.True(failing.IsDone);
        Assert.False(healthy.IsDone);
        Assert.Equal(4, runner.Events.Count(e => e == "tick"));
        Assert.True(log.Contains(LogLevel.Error, "InvalidOperationException in a task of runner"));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// The caller gets a task that is already done, not null or an exception. The empty event list
    /// shows that the body did not run even to its first yield.
    /// </summary>
    [Fact]
    public void ATaskCannotStartOnAnInactiveObject()
    {
        using var log = new MemoryLogSink();
        var runner = NewRunner();
        runner.GameObject.SetActive(false);
        var task = runner.StartCoroutine(runner.Forever("tick"));
        Assert.True(task.IsDone);
        Assert.Empty(runner.Events);
        Assert.True(log.Contains(LogLevel.Warning, "A task cannot start"));
    }

    public static TheoryData<string, Task<int>, Type?> EndedTasks => new()
    {
        { "succeeded", Task.FromResult(7), null },
        { "failed", Task.FromException<int>(new IOException("disk")), typeof(IOException) },
        { "cancelled", Task.FromCanceled<int>(new CancellationToken(canceled: true)), typeof(TaskCanceledException) },
    };

    [Theory]
    [MemberData(nameof(EndedTasks))]
    public void ATaskOperationReportsHowItsTaskEnded(string outcome, Task<int> task, Type? error)
    {
        var operation = new TaskOperation<int>(task);
        // One step gives the operation a chance to see that its task has ended.
        World.Current.Step(0.001f);

        Assert.True(operation.IsDone, outcome);
        Assert.Equal(error, operation.Error?.GetType());
        // A failed or cancelled task leaves Result at the default 0; reading it does not throw.
        Assert.Equal(error is null ? 7 : 0, operation.Result);
    }
}
