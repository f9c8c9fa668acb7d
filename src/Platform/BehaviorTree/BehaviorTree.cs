using System.ComponentModel;
using System.Text.Json;
using Engine;
using Engine.Diagnostics;

namespace Platform.BehaviorTree;

/// <summary>
/// Runs a tree of tasks on its scene object, one tick each frame. When the root ends it starts
/// over if <see cref="RestartWhenComplete"/> is set, else the tree stops.
/// </summary>
public sealed class BehaviorTree : Behaviour
{
    /// <summary>The task types trees may use besides the built-in ones.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static TaskReader Reader { get; } = new();

    Task? _root;
    bool _awoken;

    /// <summary>Whether the tree starts over when its root ends; else it stops.</summary>
    public bool RestartWhenComplete { get; set; } = true;

    /// <summary>The root task; nil before a tree is loaded.</summary>
    public Task? Root => _root;

    /// <summary>How the root ended on the last tick; <see cref="TaskStatus.Inactive"/> before the first.</summary>
    public TaskStatus Status { get; private set; }

    /// <summary>Sets the tree; its tasks awake on the next tick.</summary>
    public void SetRoot(Task root)
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _awoken = false;
        Status = TaskStatus.Inactive;
    }

    /// <summary>Runs a copy of the tree <paramref name="asset"/> from a bundle.</summary>
    public void SetTree(BehaviorTreeAsset asset) => SetRoot((asset ?? throw new ArgumentNullException(nameof(asset))).CreateRoot());

    /// <summary>Reads a tree from its JSON form: an object with a "root" task.</summary>
    /// <returns>False, with the reason in the engine log and the current tree kept, for a text that is not one.</returns>
    public bool LoadJson(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            SetTree(new BehaviorTreeAsset(GameObject.Name, document.RootElement));
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            EngineLog.Error($"[BehaviorTree LoadJson] {GameObject.Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Ticks the tree once; the frame loop does this every frame.</summary>
    public TaskStatus Tick()
    {
        if (_root is null)
            return TaskStatus.Inactive;
        if (!_awoken)
        {
            _awoken = true;
            _root.Awake(GameObject);
        }
        if (Status is TaskStatus.Success or TaskStatus.Failure)
        {
            if (!RestartWhenComplete)
                return Status;
            _root.Reset();
        }
        Status = _root.Tick();
        return Status;
    }

    protected override void Update() => Tick();
}
