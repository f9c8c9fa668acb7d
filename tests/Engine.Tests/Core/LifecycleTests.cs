/*
 * Checks when the engine calls a behaviour's hooks and how time and fixed steps add up over
 * frames. A Recorder component writes each hook it receives into a list, and the tests step the
 * world by chosen amounts and compare that list with the expected order. Frames of 0.001 s are
 * used where a fixed step would get in the way, since one needs 0.02 s of accumulated time.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Events holds the calls in the order they arrive, so tests clear it to leave out the setup
    /// calls.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = [];

        protected override void Awake() => Events.Add("awake");
        protected override void OnEnable() => Events.Add("enable");
        protected override void Start() => Events.Add("start");
        protected override void FixedUpdate() => Events.Add("fixed");
        protected override void Update() => Events.Add("update");
        protected override void LateUpdate() => Events.Add("late");
        protected override void OnDisable() => Events.Add("disable");
        protected override void OnDestroy() => Events.Add("destroy");
        protected override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus}");
        protected override void OnApplicationPause(bool isPaused) => Events.Add($"pause {isPaused}");
    }

    public LifecycleTests() => World.Reset();

    [Fact]
    public void HooksRunInLifecycleOrder()
    {
        var world = World.Current;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // 0.025 s pays for one fixed step and leaves 0.005 s. The next frame's 0.01 s brings that
        // to 0.015 s, too little for another, so "fixed" appears once.
        world.Step(0.025f);
        EngineObject.Destroy(go);
        // Destroy merely marks the object. It still gets update and late in the next frame, and is
        // disabled and destroyed at that frame's end.
        Assert.False(go.IsDestroyed);
        world.Step(0.01f);

        Assert.Equal(
            ["awake", "enable", "start", "fixed", "update", "late", "update", "late", "disable", "destroy"],
            r.Events);
        Assert.True(go.IsDestroyed);
        Assert.True(EngineObject.IsNullOrDestroyed(r));
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        World.Current.Step(0.001f);
        // Adding the component to an inactive object runs no hook, not even awake, and stepping
        // does not change that.
        Assert.Empty(r.Events);
        go.SetActive(true);
        World.Current.Step(0.001f);
        Assert.Equal(["awake", "enable", "start", "update", "late"], r.Events);
    }

    /// <summary>
    /// Unused time carries over: 0.05 s runs two steps and keeps 0.01 s, so the next 0.05 s runs
    /// three. A 5-second frame would ask for 250 steps, but catching up is capped at 16.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 5f }, new[] { 16 })]
    public void FixedStepRunsAsOftenAsAccumulatedTimeAsks(float[] deltas, int[] fixedStepsPerFrame)
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        var counted = new List<int>();
        foreach (var dt in deltas)
        {
            r.Events.Clear();
            World.Current.Step(dt);
            counted.Add(r.Events.Count(e => e == "fixed"));
        }
        Assert.Equal(fixedStepsPerFrame, counted);
    }

    [Fact]
    public void TimeFollowsTheSteppedFrames()
    {
        var world = World.Current;
        Time.TimeScale = 0.5f;
        // Four frames of 0.25 s make 1 s of real time and, at half scale, 0.5 s of game time. The
        // fixed step length is not scaled.
        world.Step(4, 0.25f);
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.125f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.5f, Time.TimeSinceStart, 5);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void DisablingAndDeactivatingSendDisableOnceAndStartRunsOnlyOnce()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        World.Current.Step(0.001f);
        r.Events.Clear();

        // The behaviour is now off through its own flag, so deactivating the parent sends no
        // second disable. Enabling it under an inactive parent sends nothing either; enable comes
        // when the parent is active again.
        r.Enabled = false;
        parent.SetActive(false);
        r.Enabled = true;
        World.Current.Step(0.001f);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        World.Current.Step(0.001f);

        // No "start" here, because it already ran in the first frame, before the list was cleared.
        Assert.Equal(["disable", "enable", "update", "late"], r.Events);
    }

    [Fact]
    public void FocusAndPauseReachRunningBehavioursOnly()
    {
        var running = new GameObject("a").AddComponent<Recorder>();
        var disabled = new GameObject("b").AddComponent<Recorder>();
        disabled.Enabled = false;
        World.Current.Step(0.001f);
        running.Events.Clear();
        disabled.Events.Clear();

        // Both messages are delivered within the call, with no frame stepped in between.
        World.Current.SendApplicationFocus(false);
        World.Current.SendApplicationPause(true);

        Assert.Equal(["focus False", "pause True"], running.Events);
        Assert.Empty(disabled.Events);
    }

    [Fact]
    public void DestroyImmediateRunsDisableAndDestroyAtOnce()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        World.Current.Step(0.001f);
        r.Events.Clear();
        // Given a component, this removes just that component, without waiting for a frame, and
        // its object lives on.
        EngineObject.DestroyImmediate(r);
        Assert.Equal(["disable", "destroy"], r.Events);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void FindObjectOfTypeSkipsInactiveObjectsAndDisabledBehaviours()
    {
        var inactive = new GameObject("inactive");
        inactive.AddComponent<Recorder>();
        inactive.SetActive(false);
        new GameObject("disabled").AddComponent<Recorder>().Enabled = false;
        Assert.Null(World.Current.FindObjectOfType<Recorder>());

        var surviving = new GameObject("surviving");
        var expected = surviving.AddComponent<Recorder>();
        // An object kept across scene loads must still be found by the search.
        EngineObject.DontDestroyOnLoad(surviving);
        Assert.Same(expected, World.Current.FindObjectOfType<Recorder>());
    }
}
