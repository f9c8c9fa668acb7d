namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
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
    }

    public LifecycleTests() => World.Reset();

    [Fact]
    public void HooksRunInLifecycleOrder()
    {
        var world = World.Current;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        world.Step(0.025f);
        EngineObject.Destroy(go);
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
        Assert.Empty(r.Events);
        go.SetActive(true);
        World.Current.Step(0.001f);
        Assert.Equal(["awake", "enable", "start", "update", "late"], r.Events);
    }
}
