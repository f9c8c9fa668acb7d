/*
 * Advances the game frame by frame and carries objects from creation to destruction. Behaviours
 * enter through RegisterBehaviour, which may run Awake and OnEnable at once, while Start waits for
 * RunPendingStarts in the next Step. Three flags on each behaviour, Awoken, EnabledNotified and
 * Started, record which hooks have run, and RefreshEnabled compares them with the wanted state to
 * decide what to call. Scheduled destruction collects in a list that Step empties last, while
 * DestroyNow and ReplaceScenes destroy immediately. Hooks may change the very lists being walked,
 * so those walks run over copies.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// Everything the engine runs: the loaded scenes, the behaviours and their lifecycle, the clock and the
/// frame. One world is current at a time; tests start a fresh one with <see cref="Reset"/>.
/// </summary>
public sealed class World
{
    public const string SurvivingSceneName = "DontDestroyOnLoad";

    readonly List<Scene> _scenes = [];
    /// <summary>
    /// Kept out of _scenes, so ReplaceScenes passes over its objects; LoadedScenes appends it for
    /// searches and for Reset.
    /// </summary>
    readonly Scene _surviving = new(SurvivingSceneName, -1);
    /// <summary>
    /// Registration order, which is also the order in which ForEachRunning calls the hooks.
    /// </summary>
    readonly List<Behaviour> _behaviours = [];
    /// <summary>
    /// Behaviours whose Start has not run. One that is disabled or inactive stays here until it is
    /// enabled or destroyed.
    /// </summary>
    readonly List<Behaviour> _pendingStart = [];
    readonly List<EngineObject> _pendingDestroy = [];
    readonly List<AsyncOperation> _operations = [];
    /// <summary>
    /// Left out of LoadedScenes, so searches by name or type do not find prefabs; IsAssetObject
    /// recognises them by this scene.
    /// </summary>
    readonly Scene _assetScene = new("AssetBundleObjects", -1);
    GameObject? _assetHolder;

    World()
    {
        ActiveScene = new Scene("Untitled", -1);
        _scenes.Add(ActiveScene);
        Tasks = new CoroutineScheduler(this);
    }

    public static World Current { get; private set; } = new();

    /// <summary>Destroys every object of the current world, with the passes it recorded for its next frame, and makes a fresh, empty one current.</summary>
    public static World Reset()
    {
        // The old world must still be current here, because the OnDisable and OnDestroy hooks
        // reach their world through Current.
        Current.DestroyEverything();
        Graphics.DiscardPending();
        Current = new World();
        return Current;
    }

    public FrameClock Clock { get; } = new();

    internal CoroutineScheduler Tasks { get; }

    /// <summary>The loaded bundles by name.</summary>
    internal Dictionary<string, AssetBundle> LoadedBundles { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// An inactive object outside the loaded scenes under which bundles keep what they make: prefabs, and
    /// scenes while they are being built. Behaviours there never run.
    /// </summary>
    internal Transform AssetHolder
    {
        get
        {
            if (_assetHolder is null || _assetHolder.IsDestroyed)
            {
                // The GameObject constructor makes the holder a root of the active scene, so it is
                // taken out there and added to the asset scene by hand. Being inactive, it makes
                // everything below it inactive in the hierarchy, which holds back Awake and
                // OnEnable.
                var holder = new GameObject(_assetScene.Name);
                holder.SetActive(false);
                RemoveRoot(holder);
                AddRoot(holder, _assetScene);
                _assetHolder = holder;
            }
            return _assetHolder.Transform;
        }
    }

    internal bool IsAssetObject(GameObject go) => go.Scene == _assetScene;

    /// <summary>Moves a tree built under <see cref="AssetHolder"/> into <paramref name="scene"/> as a root and starts its behaviours.</summary>
    internal void AdoptRoot(GameObject go, Scene scene)
    {
        // Cuts the parent link without touching root lists or activation, so AddRoot has to
        // follow. AddRoot sets the scene of the root alone; MoveToScene then passes it on to the
        // descendants.
        go.Transform.DetachForDestroy();
        AddRoot(go, scene);
        MoveToScene(go, scene);
        // Inactive behaviours are registered too, since AddComponent skipped them under the
        // holder. They get Awake later, when RefreshActivation finds them active.
        foreach (var behaviour in go.GetComponentsInChildren<Behaviour>(includeInactive: true))
            RegisterBehaviour(behaviour);
    }

    /// <summary>The playing tweens, advanced after each frame's updates and tasks.</summary>
    public Tweening.TweenRunner Tweens { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>The loaded scenes, the scene of surviving objects last.</summary>
    public IEnumerable<Scene> LoadedScenes => _scenes.Append(_surviving);

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/>.</summary>
    public void Step(float unscaledSeconds)
    {
        Clock.BeginFrame(unscaledSeconds);
        AdvanceOperations();

        // Code in fixed steps reads its step length from the same DeltaTime as Update does, so the
        // value is swapped for the loop and put back after it.
        Clock.DeltaTime = Clock.FixedDeltaTime;
        // With steps of 0.02 s and frames of 0.05 s at time scale 1, the first frame runs two
        // steps and keeps 0.01 s; the second then has 0.06 s and runs three. A short frame may run
        // none.
        while (Clock.TryTakeFixedStep())
        {
            RunPendingStarts();
            ForEachRunning(static b => b.CallFixedUpdate());
            Tasks.AfterFixedStep();
        }
        Clock.DeltaTime = Clock.FrameDeltaTime;

        // Repeated after the loop for frames without a fixed step and for behaviours registered
        // during the last one, so that Start comes before the first Update.
        RunPendingStarts();
        ForEachRunning(static b => b.CallUpdate());
        Tasks.AfterUpdate();
        Tweens.Advance(Clock.FrameDeltaTime, Clock.UnscaledDeltaTime);
        ForEachRunning(static b => b.CallLateUpdate());
        // Comes last, so an object scheduled for destruction during the frame still gets that
        // frame's remaining hooks.
        ProcessPendingDestroys();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="unscaledSeconds"/> each.</summary>
    public void Step(int frames, float unscaledSeconds)
    {
        for (int i = 0; i < frames; i++)
            Step(unscaledSeconds);
    }

    /// <summary>Advances <paramref name="operation"/> at the start of each frame until it is done.</summary>
    public void Run(AsyncOperation operation)
    {
        // An operation that is already done but has not raised its completion is still queued, so
        // its handlers run in a coming frame and not inside this call.
        if (!operation.CompletionRaised && !_operations.Contains(operation))
            _operations.Add(operation);
    }

    void AdvanceOperations()
    {
        // The copy allows removal during the walk, and an operation queued by another one or by a
        // handler waits for the next frame.
        foreach (var operation in _operations.ToArray())
        {
            try
            {
                if (!operation.IsDone)
                    operation.Advance();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{e.GetType().Name} in {operation.GetType().Name}: {e.Message}\n{e.StackTrace}");
                operation.Abandon();
            }
            if (!operation.IsDone)
                continue;
            // Removed before the handlers run, so a handler that throws cannot make the completion
            // be raised again next frame.
            _operations.Remove(operation);
            try
            {
                operation.RaiseCompleted();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{e.GetType().Name} in a completion handler of {operation.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    public void SendApplicationFocus(bool hasFocus) => ForEachRunning(b => b.CallOnApplicationFocus(hasFocus));

    public void SendApplicationPause(bool isPaused) => ForEachRunning(b => b.CallOnApplicationPause(isPaused));

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var candidate in root.GetComponentsInChildren<T>())
                {
                    // GetComponentsInChildren has already dropped inactive objects; Enabled exists
                    // on behaviours alone, so other components pass as they are.
                    if (candidate is not Behaviour b || b.Enabled)
                        return candidate;
                }
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on an active object of the loaded scenes.</summary>
    internal List<T> ActiveComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectActiveComponents(found);
        return found;
    }

    /// <summary>Adds what <see cref="ActiveComponents{T}"/> finds to <paramref name="found"/>, allocating nothing else.</summary>
    internal void CollectActiveComponents<T>(List<T> found) where T : class
    {
        // Visits the same scenes in the same order as LoadedScenes, but without the iterator that
        // Append would allocate.
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.Roots)
                root.CollectComponentsInChildren(found, includeInactive: false);
        }
        foreach (var root in _surviving.Roots)
            root.CollectComponentsInChildren(found, includeInactive: false);
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (FindActive(root, name) is { } found)
                    return found;
            }
        }
        return null;

        static GameObject? FindActive(GameObject go, string name)
        {
            // An inactive object ends the search of its whole subtree. A parent is tested before
            // its children, and the first match in scene and root order wins.
            if (!go.ActiveInHierarchy)
                return null;
            if (go.Name == name)
                return go;
            foreach (var child in go.Transform.Children)
            {
                if (FindActive(child.GameObject, name) is { } found)
                    return found;
            }
            return null;
        }
    }

    void ForEachRunning(Action<Behaviour> hook)
    {
        // Behaviours added by a hook wait for the next pass. The flags are read at each one's
        // turn, so a behaviour that an earlier hook disabled or destroyed is skipped.
        using var running = new PooledSnapshot<Behaviour>(_behaviours);
        foreach (var b in running.Items)
        {
            if (b.EnabledNotified && b.Started && !b.IsDestroyed)
                Invoke(b, hook);
        }
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        using var pending = new PooledSnapshot<Behaviour>(_pendingStart);
        foreach (var b in pending.Items)
        {
            if (b.IsDestroyed)
                _pendingStart.Remove(b);
            else if (b.EnabledNotified && !b.Started)
            {
                // Taken off the list and marked before the call, so a Start that throws is not run
                // again.
                _pendingStart.Remove(b);
                b.Started = true;
                Invoke(b, static b => b.CallStart());
            }
        }
    }

    /// <summary>Runs a lifecycle hook; an exception in it is logged and the frame goes on.</summary>
    static void Invoke(Behaviour behaviour, Action<Behaviour> hook)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception e)
        {
            EngineLog.Error($"{e.GetType().Name} in {behaviour}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>
    /// Expects a behaviour that is not yet registered, as neither list checks for duplicates. Both
    /// lists are filled before RefreshEnabled because Awake may destroy the behaviour, and
    /// DestroyComponent must then find it there to remove it.
    /// </summary>
    internal void RegisterBehaviour(Behaviour behaviour)
    {
        _behaviours.Add(behaviour);
        _pendingStart.Add(behaviour);
        RefreshEnabled(behaviour);
    }

    /// <summary>
    /// Call it after an active flag or a parent has changed. It walks the object's components, then
    /// its children; a child that is itself inactive is visited too, but its state does not change
    /// and no enable or disable hook fires.
    /// </summary>
    internal void RefreshActivation(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour b)
                RefreshEnabled(b);
        }
        foreach (var child in go.Transform.Children.ToArray())
            RefreshActivation(child.GameObject);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        bool active = b.GameObject.ActiveInHierarchy;
        // Inactivity stops the behaviour's tasks; merely clearing Enabled does not.
        if (!active)
            Tasks.StopAll(b);
        if (active && !b.Awoken)
        {
            // Awake depends on the object being active, not on Enabled, so a disabled behaviour
            // still gets it. The flag is set first so that a nested refresh from inside Awake does
            // not call it twice.
            b.Awoken = true;
            Invoke(b, static b => b.CallAwake());
            if (b.IsDestroyed)
                return;
        }
        // Enabled is read after Awake, so a behaviour that switches itself off there gets no
        // OnEnable.
        bool shouldRun = active && b.Enabled;
        if (shouldRun && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            Invoke(b, static b => b.CallOnEnable());
        }
        else if (!shouldRun && b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Invoke(b, static b => b.CallOnDisable());
        }
    }

    internal void ScheduleDestroy(EngineObject obj)
    {
        // Refused here, so the exception reaches the caller and not the end of the frame.
        if (obj is Transform)
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object.");
        if (!_pendingDestroy.Contains(obj))
            _pendingDestroy.Add(obj);
    }

    void ProcessPendingDestroys()
    {
        // OnDisable and OnDestroy may schedule more objects. These go into the emptied list and
        // are destroyed in a further round of the same frame.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                // An earlier entry may have taken this one with it, for example a parent scheduled
                // before its child.
                if (!obj.IsDestroyed)
                    DestroyNow(obj);
            }
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object.");
            case Component c:
                DestroyComponent(c);
                // Follows the hooks, so OnDisable and OnDestroy can still find the component on
                // its object.
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        // Children go before the object's own components. The copy is needed because each child
        // removes itself from this list when it detaches.
        foreach (var child in go.Transform.Children.ToArray())
            DestroyGameObject(child.GameObject);
        foreach (var c in go.ComponentList.ToArray())
            DestroyComponent(c);
        // Has to be tested before DetachForDestroy, which clears the parent and would make any
        // object look like a root.
        if (go.Transform.Parent is null)
            RemoveRoot(go);
        go.Transform.DetachForDestroy();
        go.IsDestroyed = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Invoke(b, static b => b.CallOnDisable());
            }
            // A behaviour that was never active has had no Awake and so gets no OnDestroy.
            if (b.Awoken)
                Invoke(b, static b => b.CallOnDestroy());
            // Placed after the hooks, so that tasks they start are stopped as well.
            Tasks.StopAll(b);
            _behaviours.Remove(b);
            _pendingStart.Remove(b);
        }
        // Set last: until then GetComponent, which skips destroyed components, still returns this
        // one to its own hooks.
        c.IsDestroyed = true;
    }

    void DestroyEverything()
    {
        foreach (var scene in LoadedScenes.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                // A hook of an earlier root may already have destroyed this one, which the copied
                // array still holds.
                if (!root.IsDestroyed)
                    DestroyGameObject(root);
            }
        }
        _pendingDestroy.Clear();
    }

    internal void AddRoot(GameObject go, Scene? scene = null)
    {
        // Without a scene the object joins the active one; SetParent passes the object's own
        // scene, so unparenting does not move it elsewhere.
        scene ??= ActiveScene;
        go.Scene = scene;
        scene.Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.Scene?.Roots.Remove(go);

    /// <summary>
    /// Gives 0 for an object without a scene, and -1 for one that is not in its scene's root list.
    /// </summary>
    internal int RootIndex(GameObject go) => go.Scene?.Roots.IndexOf(go) ?? 0;

    /// <summary>
    /// Changes the Scene property of the tree and leaves the root lists alone; callers update those
    /// with AddRoot and RemoveRoot.
    /// </summary>
    internal void MoveToScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children)
            MoveToScene(child.GameObject, scene);
    }

    internal void MarkSurvivingSceneLoads(GameObject go)
    {
        // The whole tree moves, because a child would otherwise be destroyed along with its root.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == _surviving)
            return;
        RemoveRoot(root);
        AddRoot(root, _surviving);
        MoveToScene(root, _surviving);
    }

    /// <summary>Replaces every loaded scene but the surviving one by a new, empty scene.</summary>
    public Scene ReplaceScenes(string name, int buildIndex)
    {
        foreach (var scene in _scenes.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                if (!root.IsDestroyed)
                    DestroyGameObject(root);
            }
            scene.IsLoaded = false;
        }
        _scenes.Clear();
        // Assigned after the destruction, so hooks run by it still see the old active scene.
        ActiveScene = new Scene(name, buildIndex);
        _scenes.Add(ActiveScene);
        return ActiveScene;
    }

    /// <summary>Copies <paramref name="original"/>'s tree under <paramref name="parent"/> and brings the copied behaviours to life.</summary>
    internal GameObject Clone(GameObject original, Transform? parent)
    {
        ObjectDisposedException.ThrowIf(original.IsDestroyed, original);
        var copy = ObjectTreeCopier.Copy(original, out var copies);
        // Done before registration, so Awake and OnEnable see the final parent. Under an inactive
        // parent both wait until the tree becomes active.
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var go in copies)
        {
            // The copier attaches components without registering them. The array is a copy because
            // Awake may add components, which AddComponent registers itself.
            foreach (var c in go.ComponentList.ToArray())
            {
                if (c is Behaviour b)
                    RegisterBehaviour(b);
            }
        }
        return copy;
    }
}
