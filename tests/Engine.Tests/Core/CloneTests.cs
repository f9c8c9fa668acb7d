/*
 * Clones object trees with Instantiate and checks what the copy shares with its source and what it
 * owns. References to objects inside the tree must point to their copies, while references outside
 * it stay as they are. A private Holder component supplies fields of several shapes and records
 * its lifecycle calls and coroutine ticks.
 */
using System.Collections;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class CloneTests
{
    /// <summary>
    /// The fields cover a single reference, a list, an array and a plain value. Events is readonly,
    /// yet a clone must still get a list of its own.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public Transform? Target;
        public GameObject? Outside;
        public List<Transform> Marks = [];
        public Transform[] Slots = [];
        public int Value;
        public readonly List<string> Events = [];
        public int Ticks;

        protected override void Awake() => Events.Add("awake");
        protected override void OnEnable() => Events.Add("enable");
        protected override void Start() => Events.Add("start");

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public CloneTests() => World.Reset();

    [Fact]
    public void CloneCopiesComponentsAndRemapsReferencesInsideTheTree()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root") { Layer = 5, Tag = "Player" };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<Holder>();
        holder.Target = child.Transform;
        holder.Outside = outside;
        holder.Marks.Add(child.Transform);
        // Mixes an inside and an outside reference, so remapping has to decide element by element.
        holder.Slots = [child.Transform, outside.Transform];
        holder.Value = 7;

        var copy = GameObject.Instantiate(root);
        var copied = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!;

        Assert.NotSame(holder, copied);
        Assert.NotEqual(holder.InstanceId, copied.InstanceId);
        Assert.Equal((5, "Player", new Vector3(1, 2, 3)), (copy.Layer, copy.Tag, copy.Transform.LocalPosition));
        Assert.Equal(7, copied.Value);
        Assert.Same(copiedChild, copied.Target);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copiedChild], copied.Marks);
        Assert.Equal([copiedChild, outside.Transform], copied.Slots);
        // The source must keep its own references, so remapping may not write into a list or array
        // it shares with the copy.
        Assert.Same(child.Transform, holder.Marks[0]);
        Assert.Same(child.Transform, holder.Slots[0]);
        Assert.NotSame(holder.Events, copied.Events);
    }

    [Fact]
    public void CloneRunsItsOwnLifecycleAndDoesNotShareTasks()
    {
        var source = new GameObject("source").AddComponent<Holder>();
        World.Current.Step(0.001f);
        // Runs Tick up to its first yield at once, so Ticks is already 1 when the clone is made.
        source.StartCoroutine(source.Tick());

        var clone = GameObject.Instantiate(source.GameObject).GetComponent<Holder>()!;
        // The clone's awake and enable have run inside Instantiate, so clearing here leaves its
        // start, due in the next frame, as the one event to come.
        clone.Events.Clear();
        clone.Ticks = 0;
        World.Current.Step(2, 0.001f);
        EngineObject.Destroy(source.GameObject);
        World.Current.Step(2, 0.001f);

        Assert.Equal(["start"], clone.Events);
        Assert.Equal(0, clone.Ticks);
        // One tick from starting the coroutine, two from the first pair of frames, and one from
        // the frame at whose end the destruction takes effect.
        Assert.Equal(4, source.Ticks);
    }

    [Fact]
    public void InactiveChildStaysInactiveInTheClone()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        var copy = GameObject.Instantiate(root, parent: null);
        Assert.False(copy.Transform.Find("child")!.GameObject.ActiveSelf);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void ClonedButtonKeepsTheListenersButHasItsOwnList()
    {
        var original = new GameObject("button").AddComponent<Button>();
        var clicks = new List<string>();
        original.OnClick.AddListener(() => clicks.Add("shared"));

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        original.OnClick.Invoke();
        copy.OnClick.Invoke();

        Assert.NotSame(original.OnClick, copy.OnClick);
        // The first "shared" comes from the original and the other two entries from the copy. With
        // a common list, the original would have added "copy" as well.
        Assert.Equal(["shared", "shared", "copy"], clicks);
    }
}
