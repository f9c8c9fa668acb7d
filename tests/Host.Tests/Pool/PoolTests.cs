/*
 * Checks object pooling from creation to destruction, along with the components that reset a
 * recycled object. EzResourceManager keeps pools by name in poolDict; each Pool clones a template
 * under a root object, stacks idle copies and counts those in use. The tests read and even set
 * these fields directly to reach a state quickly. World and the manager are shared, so every test
 * starts and ends with World.Reset.
 */
using Engine;
using Engine.Diagnostics;
using Pooling;

namespace Host.Tests.Pool;

[Collection("World")]
public sealed class PoolTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    readonly GameObject _template;

    public PoolTests()
    {
        World.Reset();
        _template = new GameObject("Spark");
        // The child shows that copies take the whole hierarchy, not just the top object.
        new GameObject("Glow").Transform.SetParent(_template.Transform);
    }

    public void Dispose()
    {
        _log.Dispose();
        World.Reset();
    }

    /// <summary>
    /// The type is written as Pooling.Pool because inside this namespace plain Pool means the
    /// namespace itself.
    /// </summary>
    static Pooling.Pool Pool(string name) => EzResourceManager.Instance.poolDict[name];

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    public void ANewPoolHoldsOneCopyMoreThanItsSizeAndAtLeastTwo(int size, int idle)
    {
        EzResourceManager.Instance.InitPool("sparks", size, _template, PoolInflationType.INCREMENT);
        var pool = Pool("sparks");

        Assert.Equal(idle, pool.availableObjStack.Count);
        // An idle copy bears the pool's name and not the template's, is marked as pooled, is
        // switched off and hangs under the pool's root.
        Assert.All(pool.availableObjStack, po => Assert.Equal(("sparks", true, false, pool.rootObj!.Transform), (po.GameObject.Name, po.isPooled, po.GameObject.ActiveSelf, po.Transform.Parent)));
        Assert.Equal("sparksPool", pool.rootObj!.Name);
        Assert.Same(EzResourceManager.Instance.Transform, pool.rootObj.Transform.Parent);
        Assert.Equal(1, pool.availableObjStack.Peek().Transform.ChildCount);
        // Copies are switched off, but the template must be left as it was.
        Assert.True(_template.ActiveSelf);
    }

    /// <summary>
    /// The pool grows when a single idle copy is left. INCREMENT adds one: 1 + 1 - 1 handed out
    /// leaves 1. DOUBLE adds as many as exist, idle and in use: with 1 idle and 3 out it clones 4,
    /// so 1 + 4 - 1 leaves 4.
    /// </summary>
    [Theory]
    [InlineData(PoolInflationType.INCREMENT, 2, 0, 1, 0)]
    [InlineData(PoolInflationType.INCREMENT, 1, 0, 1, 1)]
    [InlineData(PoolInflationType.DOUBLE, 1, 3, 4, 4)]
    [InlineData(PoolInflationType.DOUBLE, 1, 0, 1, 1)]
    public void AHandOutGrowsThePoolByItsPolicyBeforeItWouldRunEmpty(PoolInflationType policy, int idle, int inUse, int idleAfter, int cloned)
    {
        var pool = new Pooling.Pool("p", _template, null, 1, policy);
        // Popped copies stay under the root, so this lowers the idle count without changing the
        // number of copies.
        while (pool.availableObjStack.Count > idle)
            pool.availableObjStack.Pop();
        pool.objectsInUse = inUse;
        int before = CountCopies(pool);

        var copy = pool.NextAvailableObject(activate: true);

        Assert.NotNull(copy);
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.GetComponent<PoolObject>()!.isPooled);
        Assert.Equal(idleAfter, pool.availableObjStack.Count);
        Assert.Equal(inUse + 1, pool.objectsInUse);
        Assert.Equal(cloned, CountCopies(pool) - before);
    }

    /// <summary>
    /// Handing out a copy does not move it from the root either, so the difference in children is
    /// exactly what was cloned.
    /// </summary>
    static int CountCopies(Pooling.Pool pool) => pool.rootObj!.Transform.ChildCount;

    [Fact]
    public void EveryReturnCountsAndDestroyingWaitsUntilNothingIsOut()
    {
        var manager = EzResourceManager.Instance;
        // The pool does not exist yet; an autoCreate of 3 creates it with that size, which makes
        // four copies, one of them handed out.
        var copy = manager.GetObjectFromPool("sparks", _template, activate: false, autoCreate: 3)!;
        Assert.True(Pool("sparks").Be_in_use);
        // Any copy of the pool can name it for destruction, but the call is refused while one is
        // out.
        Assert.False(manager.CheckAndDestroyPool(copy));

        manager.ReturnObjectToPool(copy);
        // A second return of the same copy lowers the counter again, to -1, but does not stack the
        // copy twice: there are 4 idle, not 5. The pool is destroyed only at exactly 0, so -1
        // blocks it as well.
        manager.ReturnObjectToPool(copy);
        Assert.Equal(-1, Pool("sparks").objectsInUse);
        Assert.Equal(4, Pool("sparks").availableObjStack.Count);
        Assert.False(manager.CheckAndDestroyPool(copy));

        Pool("sparks").objectsInUse = 0;
        var root = Pool("sparks").rootObj!;
        Assert.True(manager.CheckAndDestroyPool(copy));
        // A frame is stepped before looking, so that destruction has taken effect.
        World.Current.Step(1 / 30f);
        Assert.True(root.IsDestroyed && copy.IsDestroyed);
        Assert.Empty(manager.poolDict);
    }

    [Fact]
    public void UnknownPoolsAndObjectsAreIgnoredAndWrongOrMissingOnesLogged()
    {
        var manager = EzResourceManager.Instance;
        // With autoCreate 0 an unknown name gives null and no pool is made.
        Assert.Null(manager.GetObjectFromPool("none", _template, true, 0));
        Assert.Empty(manager.poolDict);
        // An object without a PoolObject belongs to no pool, so both calls leave it alone.
        manager.ReturnObjectToPool(new GameObject("loose"));
        Assert.False(manager.CheckAndDestroyPool(new GameObject("loose")));

        manager.InitPool("broken", 2, null, PoolInflationType.DOUBLE);
        Assert.True(_log.Contains(LogLevel.Error, "[EzResourceManager] Invalide prefab name for pooling :broken"));

        manager.InitPool("a", 1, _template, PoolInflationType.INCREMENT);
        var stray = manager.GetObjectFromPool("a", null, false, 0)!;
        // Renaming the pool makes the copy, which still carries the name a, a stranger to it. The
        // return is refused and logged, and the count of copies in use stays at 1.
        Pool("a").poolName = "b";
        Pool("a").ReturnObjectToPool(stray.GetComponent<PoolObject>()!);
        Assert.True(_log.Contains(LogLevel.Error, "Trying to add object to incorrect pool a b"));
        Assert.Equal(1, Pool("a").objectsInUse);
    }

    [Fact]
    public void AReturnedTransformIsSwitchedOffAndDetachedFirst()
    {
        var manager = EzResourceManager.Instance;
        var copy = manager.GetObjectFromPool("sparks", _template, true, 1)!;
        var holder = new GameObject("holder");
        // The copy is moved out of the pool's hierarchy, as a caller would do, so that the return
        // has to bring it back.
        copy.Transform.SetParent(holder.Transform);

        manager.ReturnTransformToPool(copy.Transform);

        Assert.False(copy.ActiveSelf);
        Assert.Same(Pool("sparks").rootObj!.Transform, copy.Transform.Parent);
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    [Fact]
    public void TheRecycleComponentsReplayTheStartingStateAndRestartTheParticles()
    {
        var go = new GameObject("fx");
        var animator = go.AddComponent<Animator>();
        animator.AddState("Burst", new AnimationClip { Name = "burst", Length = 1 });
        animator.AddState("Fade", new AnimationClip { Name = "fade", Length = 1 });
        animator.Play("Burst");
        var particles = go.AddComponent<ParticleSystem>();
        var replay = go.AddComponent<RecyleAnimator>();
        var restart = go.AddComponent<RecyleParticle>();
        // The recycle components note the animator, its current state and the particles during
        // this frame, so Burst has to be playing before it.
        World.Current.Step(1 / 30f);
        Assert.Equal((animator, Animator.StringToHash("Burst"), particles), (replay.animator, replay.initAnimationNameHash, restart.particle));

        // The object is taken away from its starting state, or Reuse could pass without restoring
        // anything.
        animator.Play("Fade");
        animator.Advance(0.5f);
        particles.Stop();
        replay.Recyle();
        restart.Recyle();
        Assert.False(animator.Enabled);
        Assert.False(particles.IsPlaying);

        replay.Reuse();
        restart.Reuse();
        Assert.True(animator.Enabled);
        Assert.True(animator.IsInState("Burst"));
        Assert.Equal(0, animator.Time);
        Assert.True(particles.IsPlaying);
    }

    /// <summary>
    /// The list is static because the parts are created by AddComponent and cannot be handed one;
    /// the test clears it first.
    /// </summary>
    sealed class Part : RecyleObj
    {
        public static readonly List<string> Calls = [];

        public override void Reuse() => Calls.Add(Name + " reuse");

        public override void Recyle() => Calls.Add(Name + " recyle");
    }

    [Fact]
    public void RecyleInterfaceForwardsToItsPartsInOrder()
    {
        Part.Calls.Clear();
        var first = new GameObject("first").AddComponent<Part>();
        var second = new GameObject("second").AddComponent<Part>();
        var recycle = new GameObject("fx").AddComponent<RecyleInterface>();
        // The order of the array counts, not the order of creation, and an empty slot is skipped.
        recycle.recyleObjs = [second, null, first];

        recycle.Reuse();
        recycle.Recyle();

        Assert.Equal(["second reuse", "first reuse", "second recyle", "first recyle"], Part.Calls);
    }

    [Fact]
    public void TimedAutoRecycleSwitchesOffAfterItsTimeAndStartsAfreshOnEachSwitchOn()
    {
        var go = new GameObject("label");
        go.AddComponent<TimedAutoRecycle>().TimeBeforeRecycle = 0.5f;
        // Five frames of 0.05 use up 0.25 of the 0.5 seconds. After switching off and on, nine
        // more make 0.45, so the object is still on only if the timer began again; two more pass
        // the limit at 0.55.
        World.Current.Step(5, 0.05f);
        go.SetActive(false);
        go.SetActive(true);
        World.Current.Step(9, 0.05f);
        Assert.True(go.ActiveSelf);
        World.Current.Step(2, 0.05f);
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        // The timer runs on scaled time: 11 frames at half speed count as 0.275 seconds, and 21 as
        // 0.525.
        Time.TimeScale = 0.5f;
        World.Current.Step(11, 0.05f);
        Assert.True(go.ActiveSelf);
        World.Current.Step(10, 0.05f);
        // The time scale is global, so it is put back for the tests that follow.
        Time.TimeScale = 1;
        Assert.False(go.ActiveSelf);
    }
}
