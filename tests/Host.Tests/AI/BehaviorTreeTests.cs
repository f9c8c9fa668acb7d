/*
 * Runs behaviour trees whose leaf tasks ask Lua for their result, and checks which Lua calls each
 * tick makes. The constructor resets the world and the shared Lua environment, then installs two
 * global functions that log every call in `calls` and reply from `answers`. A test fills
 * `answers`, builds a tree from JSON through `Character`, drives it with `Tick` or world steps,
 * and compares `Calls()` with the expected order. The World collection matters because the world
 * and the Lua environment are shared static state.
 */
using System.Numerics;
using AI;
using brin.ExComponent;
using Engine;
using Engine.Diagnostics;
using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace Host.Tests.AI;

/// <summary>Behaviour trees whose generic tasks are decided by Lua, and 2D contacts forwarded to Lua.</summary>
[Collection("World")]
public sealed class BehaviorTreeTests : IDisposable
{
    readonly LuaBinding.LuaEnv _env;

    public BehaviorTreeTests()
    {
        World.Reset();
        // The old environment goes before `Instance` is read, so globals left by an earlier test
        // cannot leak into this one.
        LuaEnvSingleton.destroyEnv();
        _env = LuaEnvSingleton.Instance;
        // A name with no entry in `answers` yields nil. Actions log name, idx and target,
        // conditions only their name, which is why the expected strings below differ in shape.
        _env.DoString("""
            calls = {}
            answers = {}
            function AI_CommonAction_CsharpCall(name, idx, target)
                calls[#calls + 1] = 'action ' .. name .. ' ' .. idx .. ' ' .. target
                return answers[name]
            end
            function AI_CommonCondition_CsharpCall(name, idx, target)
                calls[#calls + 1] = 'condition ' .. name
                return answers[name]
            end
            """);
    }

    public void Dispose()
    {
        LuaEnvSingleton.destroyEnv();
        World.Reset();
    }

    /// <summary>
    /// Reading also empties the Lua list, so each assertion sees just the calls since the previous
    /// one. An empty list joins to an empty string, which the split option turns into an empty
    /// array.
    /// </summary>
    string[] Calls() => ((string)_env.DoString("local c = table.concat(calls, ',') calls = {} return c")[0]!).Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The idx 4 and target 9 set here are the numbers at the end of expected entries such as
    /// "action walk 4 9". Without the interface component a task has no such numbers to pass to
    /// Lua.
    /// </summary>
    static BehaviorTree Character(string json, bool withInterface = true)
    {
        var go = new GameObject("walker");
        if (withInterface)
        {
            var ai = go.AddComponent<AIInterface>();
            ai.idx = 4;
            ai.target_idx = 9;
        }
        var tree = go.AddComponent<BehaviorTree>();
        Assert.True(tree.LoadJson(json));
        return tree;
    }

    /// <summary>
    /// The float 2.0 counts as the number 2, but the string '2' is not converted. Numbers outside
    /// the known statuses, and nil, end as Failure rather than as an exception.
    /// </summary>
    [Theory]
    [InlineData("2", TaskStatus.Success)]
    [InlineData("3", TaskStatus.Running)]
    [InlineData("0", TaskStatus.Inactive)]
    [InlineData("2.0", TaskStatus.Success)]
    [InlineData("7", TaskStatus.Failure)]
    [InlineData("-1", TaskStatus.Failure)]
    [InlineData("nil", TaskStatus.Failure)]
    [InlineData("'2'", TaskStatus.Failure)]
    public void LuaResultsBecomeTaskStatuses(string answer, TaskStatus expected)
    {
        _env.DoString($"answers.walk = {answer}");
        var tree = Character("""{"root": {"type": "CommonAction", "name": "walk"}}""");
        // The counter is static and carries over between tests, so the test compares the
        // difference and not an absolute value.
        int before = CommonAction.CommonActionCount;

        Assert.Equal(expected, tree.Tick());
        Assert.Equal(["action walk 4 9"], Calls());
        Assert.Equal(before + 1, CommonAction.CommonActionCount);
    }

    [Fact]
    public void ATaskWithoutAnAIInterfaceFailsWithoutAskingLua()
    {
        var tree = Character("""{"root": {"type": "CommonCondition", "name": "see"}}""", withInterface: false);
        int before = CommonCondition.CommonConditionCount;

        Assert.Equal(TaskStatus.Failure, tree.Tick());
        Assert.Empty(Calls());
        // An unchanged counter shows that the task gave up before the point where calls are
        // counted.
        Assert.Equal(before, CommonCondition.CommonConditionCount);
    }

    [Fact]
    public void CompositesFollowLuasDecisionsAcrossFrames()
    {
        _env.DoString("answers = { hungry = 1, tired = 2, sleep = 3, wander = 2 }");
        var tree = Character("""
            {"root": {"type": "Selector", "children": [
                {"type": "Sequence", "children": [{"type": "CommonCondition", "name": "hungry"}, {"type": "CommonAction", "name": "eat"}]},
                {"type": "Sequence", "children": [
                    {"type": "Inverter", "child": {"type": "CommonCondition", "name": "hungry"}},
                    {"type": "Parallel", "children": [{"type": "CommonAction", "name": "sleep"}, {"type": "Wait", "seconds": 0.25}]}
                ]},
                {"type": "CommonAction", "name": "wander"}
            ]}}
            """);

        // With hungry = 1 the first Sequence fails before reaching "eat". The Inverter turns the
        // same answer into success, so the second Sequence goes on to its Parallel, where sleep =
        // 3 means Running. The Selector therefore stays on that branch and never asks for
        // "wander".
        World.Current.Step(0.1f);
        Assert.Equal(["condition hungry", "condition hungry", "action sleep 4 9"], Calls());
        Assert.Equal(TaskStatus.Running, tree.Status);

        // A running branch is resumed where it stood: the conditions before it are not asked
        // again.
        World.Current.Step(0.1f);
        Assert.Equal(["action sleep 4 9"], Calls());

        // By this third step 0.3 s have passed, more than the 0.25 s of the Wait, so both children
        // of the Parallel are done and the tree succeeds.
        _env.DoString("answers.sleep = 2");
        World.Current.Step(0.1f);
        Assert.Equal(["action sleep 4 9"], Calls());
        Assert.Equal(TaskStatus.Success, tree.Status);

        // The finished tree starts again from the root, so both conditions are asked anew. Now
        // sleep = 1 fails the Parallel and its Sequence, and the Selector falls through to
        // "wander", which answers 2 for Success.
        _env.DoString("answers.sleep = 1");
        World.Current.Step(0.1f);
        Assert.Equal(["condition hungry", "condition hungry", "action sleep 4 9", "action wander 4 9"], Calls());
        Assert.Equal(TaskStatus.Success, tree.Status);
    }

    [Fact]
    public void ARepeaterRunsItsChildTheGivenNumberOfTimes()
    {
        _env.DoString("answers.chop = 2");
        var tree = Character("""{"root": {"type": "Repeater", "count": 3, "child": {"type": "CommonAction", "name": "chop"}}}""");
        // Left on, the restart would begin the tree again within the five steps and log more than
        // three calls.
        tree.RestartWhenComplete = false;

        World.Current.Step(5, 0.1f);

        Assert.Equal(3, Calls().Length);
        Assert.Equal(TaskStatus.Success, tree.Status);
    }

    /// <summary>
    /// The message names the faulty node by its path, as in root.children[0] for the first child.
    /// Text that is not JSON at all has no node to name, so just the log prefix is checked.
    /// </summary>
    [Theory]
    [InlineData("{\"root\": {\"type\": \"Dance\"}}", "root: unknown task type \"Dance\"")]
    [InlineData("{\"root\": {\"type\": \"Sequence\", \"children\": [{\"type\": \"Wait\"}]}}", "root.children[0]: \"seconds\" is missing")]
    [InlineData("{\"root\": 5}", "root: a task is a JSON object")]
    [InlineData("[1,", "[BehaviorTree LoadJson]")]
    public void AMalformedTreeIsRefusedWithItsPath(string json, string message)
    {
        using var log = new MemoryLogSink();
        var tree = new GameObject("walker").AddComponent<BehaviorTree>();

        Assert.False(tree.LoadJson(json));
        Assert.True(log.Contains(LogLevel.Error, message));
        // A refused tree leaves the component without a root instead of with a half-built one.
        Assert.Null(tree.Root);
    }

    [Fact]
    public void TaskTypesRegisterWhileOtherThreadsReadTrees()
    {
        // Every Lua environment registers the game's tasks with the shared reader, and test hosts build environments in parallel.
        var reader = new TaskReader();
        using var tree = System.Text.Json.JsonDocument.Parse("{\"type\": \"Leaf0\"}");
        reader.Register("Leaf0", _ => new Wait(1));
        System.Threading.Tasks.Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 2_000; i++)
            {
                // Each worker gets its own range of 2,000 names, so worker 3 covers Leaf6000 to
                // Leaf7999. Worker 0 starts at Leaf0, which is already registered, so registering
                // a name a second time has to be accepted too.
                reader.Register("Leaf" + (worker * 2_000 + i), _ => new Wait(1));
                Assert.IsType<Wait>(reader.Create(tree.RootElement));
            }
        });
    }

    [Fact]
    public void TreesComeFromBundlesAsAssetsOfTheirOwnKind()
    {
        _env.DoString("answers.fish = 2");
        var writer = new Engine.Assets.AssetBundleWriter("android/role/fisher.ab");
        writer.AddAsset("fisher", BehaviorTreeReader.KindName, "fisher.json",
            System.Text.Encoding.UTF8.GetBytes("""{"root": {"type": "Sequence", "children": [{"type": "CommonAction", "name": "fish"}]}}"""));
        writer.AddAsset("broken", BehaviorTreeReader.KindName, "broken.json", System.Text.Encoding.UTF8.GetBytes("""{"root": {"type": "Fly"}}"""));
        var bundle = Engine.Assets.AssetBundle.LoadFromMemory(writer.ToArray())!;
        using var log = new MemoryLogSink();

        var asset = bundle.LoadAsset<BehaviorTreeAsset>("fisher")!;
        // Both walkers start with a Wait tree, so the fish calls below can come only from the tree
        // that `SetTree` put in its place.
        var first = Character("""{"root": {"type": "Wait", "seconds": 1}}""");
        var second = Character("""{"root": {"type": "Wait", "seconds": 1}}""");
        first.SetTree(asset);
        second.SetTree(asset);
        first.Tick();
        second.Tick();

        // One asset gives each component its own task objects, so two characters do not share
        // running state.
        Assert.NotSame(first.Root, second.Root);
        Assert.Equal(["action fish 4 9", "action fish 4 9"], Calls());
        Assert.Null(bundle.LoadAsset<BehaviorTreeAsset>("broken"));
        Assert.True(log.Contains(LogLevel.Error, "unknown task type \"Fly\""));
    }

    [Fact]
    public void StatusesAreFoundByNumber()
    {
        // The number 4 matches no status and falls back to Failure, as unknown Lua answers do.
        Assert.Equal(TaskStatus.Failure, AIUtils.getTaskStatusById(4));
        Assert.Equal(TaskStatus.Inactive, AIUtils.getTaskStatusById(0));
        Assert.Equal(TaskStatus.Running, AIUtils.getTaskStatusById(3));
    }

    [Fact]
    public void ScriptsBuildATreeAndReadTheCounters()
    {
        _env.DoString("""
            answers.patrol = 2
            local go = CS.GameObject('guard')
            local ai = go:AddComponent(CS.AIInterface)
            ai.idx = 7
            go:AddComponent(CS.BehaviorTree):LoadJson('{"root": {"type": "CommonAction", "name": "patrol"}}')
            CS.CommonAction.CommonActionCount = 100
            """);
        // Each step finishes the patrol with Success and the next one restarts it. That makes two
        // calls and takes the counter, which Lua set to 100, to 102. The target reads 0 because
        // the script sets idx alone.
        World.Current.Step(2, 0.1f);

        Assert.Equal(["action patrol 7 0", "action patrol 7 0"], Calls());
        Assert.Equal(102L, _env.DoString("return CS.CommonAction.CommonActionCount")[0]);
    }

    [Fact]
    public void TriggerContactsOfTaggedObjectsReachLua()
    {
        _env.DoString("""
            function on_enter(other) calls[#calls + 1] = 'enter ' .. other.Name end
            function on_stay(other) calls[#calls + 1] = 'stay ' .. other.Name end
            function on_exit(other) calls[#calls + 1] = 'exit ' .. other.Name end
            """);
        var hero = new GameObject("hero");
        hero.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var handler = hero.AddComponent<TriggerHandler>();
        handler.onTriggerEnter2D = "on_enter";
        handler.onTriggerStay2D = "on_stay";
        handler.onTriggerExit2D = "on_exit";
        var coin = new GameObject("coin") { Tag = "_" };
        coin.AddComponent<CircleCollider2D>().Radius = 0.5f;
        coin.Transform.Position = new Vector3(5, 0, 0);
        // The rock stays at the default position, as the hero does, for the whole test. Its
        // "Untagged" tag is what keeps its contacts out of the log.
        var rock = new GameObject("rock") { Tag = "Untagged" };
        rock.AddComponent<BoxCollider2D>();

        float step = Time.FixedDeltaTime;
        World.Current.Step(step);
        // The hero's box reaches 1 from its centre and the coin's radius is 0.5, so they touch up
        // to x = 1.5. At 1.4 the first step enters and the second stays; at 1.6 the coin is out
        // and the exit is reported.
        coin.Transform.Position = new Vector3(1.4f, 0, 0);
        World.Current.Step(step);
        World.Current.Step(step);
        coin.Transform.Position = new Vector3(1.6f, 0, 0);
        World.Current.Step(step);

        Assert.Equal(["enter coin", "stay coin", "exit coin"], Calls());
    }
}
