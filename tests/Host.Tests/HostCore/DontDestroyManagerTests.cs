/*
 * Checks the registry of objects that DontDestroyManager keeps: adding, removing one, and removing
 * all, which also ends the manager itself. The World is reset before each test, and a step is run
 * before destruction is checked, so that removals due at the end of a frame count as well.
 */
using Core;
using Engine;
using Engine.Diagnostics;

namespace Host.Tests.HostCore;

[Collection("World")]
public sealed class DontDestroyManagerTests
{
    public DontDestroyManagerTests() => World.Reset();

    [Fact]
    public void AddingTheManagersOwnObjectChangesNothing()
    {
        using var log = new MemoryLogSink();
        var manager = DontDestroyManager.Instance;
        // The manager refuses its own object with a log line and no exception, so the registry
        // stays empty.
        manager.addDontObject(manager.GameObject);
        Assert.Empty(manager.dontObject);
        Assert.True(log.Contains(LogLevel.Info, "your self dont add    .............................."));
    }

    [Fact]
    public void RegisteringTwiceFailsAndRemovingDestroys()
    {
        var manager = DontDestroyManager.Instance;
        var go = new GameObject("thing");
        manager.addDontObject(go);
        Assert.Throws<ArgumentException>(() => manager.addDontObject(go));

        manager.removeDontObject(go);
        World.Current.Step(0.01f);

        Assert.Empty(manager.dontObject);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void RemoveAllDestroysTheObjectsThenTheManagerAndLogsEach()
    {
        using var log = new MemoryLogSink();
        var manager = DontDestroyManager.Instance;
        var a = new GameObject("a");
        var b = new GameObject("b");
        manager.addDontObject(a);
        manager.addDontObject(b);

        manager.removeAll();
        // Asked for before the step, so removeAll must already have let go of the old instance.
        // The step that follows must not take the new one down with it.
        var fresh = DontDestroyManager.Instance;
        World.Current.Step(0.01f);

        Assert.True(a.IsDestroyed && b.IsDestroyed && manager.IsDestroyed);
        Assert.True(log.Contains(LogLevel.Info, "++++++++++a (GameObject)"));
        Assert.True(log.Contains(LogLevel.Info, "++++++++++b (GameObject)"));
        Assert.NotSame(manager, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void RemoveAllOnAnEmptyRegistryDestroysOnlyTheManager()
    {
        // Never registered, so it must outlive removeAll.
        var bystander = new GameObject("bystander");
        var manager = DontDestroyManager.Instance;
        manager.removeAll();
        World.Current.Step(0.01f);
        Assert.True(manager.GameObject.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
    }
}
