using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using KeraLua;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// The calls the frame loop and hot scripts make through the binding, each against the raw KeraLua
/// form of the same call doing the same marshalling: the host calling <c>update_lua(dt)</c>, and a
/// script calling a static method, an instance method, a method taking and returning a host object,
/// an overloaded method and a method with string arguments. The raw host objects are userdata
/// holding a GC handle, with their methods in a metatable's <c>__index</c> table, each pushed back
/// through a weak cache of one userdata per object, as the binding keeps it. A vector member is
/// read and assigned against a raw <c>__index</c> / <c>__newindex</c> that copies the vector between
/// the transform and a userdata of its bytes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaCallBenchmarks
{
    /// <summary>
    /// Used both as the loop limit in the scripts and as OperationsPerInvoke, so results are per
    /// inner call and the single entry into Lua is spread over 1000 of them. The two uses must stay
    /// equal.
    /// </summary>
    const int CallsPerLoop = 1000;
    const string UpdateSource = "total = 0 function update_lua(dt) total = total + dt end";

    LuaEnv _env = null!;
    LuaFunctionRef _update = null!;
    LuaFunctionRef _hostLoop = null!;
    LuaFunctionRef _instanceLoop = null!;
    LuaFunctionRef _overloadLoop = null!;
    LuaFunctionRef _stringLoop = null!;

    KeraLua.Lua _raw = null!;
    int _rawUpdate;
    int _rawLoop;
    int _wrappedLoop;
    int _rawInstanceLoop;
    int _rawObjectLoop;
    int _rawOverloadLoop;
    int _rawStringLoop;
    LuaFunctionRef _objectLoop = null!;
    LuaFunctionRef _vectorReadLoop = null!;
    LuaFunctionRef _vectorWriteLoop = null!;
    int _rawVectorReadLoop;
    int _rawVectorWriteLoop;
    static readonly LuaFunction s_rawAdd = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        s.PushInteger(BenchApi.Add(s.ToInteger(1), s.ToInteger(2)));
        return 1;
    };

    static readonly LuaFunction s_rawPick = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        if (s.IsInteger(1))
            s.PushInteger(BenchApi.Pick(s.ToInteger(1)));
        else if (s.Type(1) == LuaType.Number)
            s.PushNumber(BenchApi.Pick(s.ToNumber(1)));
        else
            s.PushString(BenchApi.Pick(s.ToString(1)));
        return 1;
    };

    static readonly LuaFunction s_rawName = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        s.PushString(BenchApi.Name(s.ToString(1), s.ToBoolean(2)));
        return 1;
    };

    static readonly LuaFunction s_rawNext = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        RawObjects.Push(s, RawObjects.Get<BenchCounter>(s, 1).Next(RawObjects.Get<BenchCounter>(s, 2)));
        return 1;
    };

    static readonly LuaFunction s_rawSame = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        RawObjects.Push(s, BenchApi.Same(RawObjects.Get<BenchCounter>(s, 1)));
        return 1;
    };

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.Expose(typeof(BenchApi));
        _env.Expose(typeof(BenchCounter));
        _env.DoString(UpdateSource);
        _env.DoString($"function host_loop() local add = CS.BenchApi.Add for i = 1, {CallsPerLoop} do add(i, 1) end end");
        _update = _env.GetFunction("update_lua")!;
        _hostLoop = _env.GetFunction("host_loop")!;
        _env.DoString($"function instance_loop() local c = CS.BenchCounter() for i = 1, {CallsPerLoop} do c:Next(c) end end");
        _instanceLoop = _env.GetFunction("instance_loop")!;
        _env.DoString($"function object_loop() local same, c = CS.BenchApi.Same, CS.BenchCounter() for i = 1, {CallsPerLoop} do same(c) end end");
        _objectLoop = _env.GetFunction("object_loop")!;
        _env.DoString($"function overload_loop() local pick = CS.BenchApi.Pick for i = 1, {CallsPerLoop} do pick(i) end end");
        _overloadLoop = _env.GetFunction("overload_loop")!;
        _env.Expose<Vector3>("Vector3");
        _env.Expose<GameObject>();
        _env.Expose<Transform>();
        _env.SetGlobal("go", new GameObject("bench"));
        _env.DoString($"function vector_read_loop() local t = go.Transform for i = 1, {CallsPerLoop} do local p = t.Position end end");
        _env.DoString($"function vector_write_loop() local t, v = go.Transform, CS.Vector3(1, 2, 3) for i = 1, {CallsPerLoop} do t.Position = v end end");
        _vectorReadLoop = _env.GetFunction("vector_read_loop")!;
        _vectorWriteLoop = _env.GetFunction("vector_write_loop")!;
        _env.DoString($"function string_loop() local name = CS.BenchApi.Name for i = 1, {CallsPerLoop} do name('town', true) end end");
        _stringLoop = _env.GetFunction("string_loop")!;

        _raw = new KeraLua.Lua(openLibs: true);
        _raw.Register("raw_add", s_rawAdd);
        _raw.DoString(UpdateSource);
        _raw.DoString($"function raw_loop() local add = raw_add for i = 1, {CallsPerLoop} do add(i, 1) end end");
        _raw.DoString($$"""
            local raw_add = raw_add
            local function add(...) local r = raw_add(...) if r then return r end error(r) end
            function wrapped_loop() for i = 1, {{CallsPerLoop}} do add(i, 1) end end
            """);
        _wrappedLoop = GlobalRef("wrapped_loop");

        _raw.Register("raw_pick", s_rawPick);
        _raw.Register("raw_name", s_rawName);
        _raw.Register("raw_same", s_rawSame);
        RawObjects.Open(_raw, s_rawNext);
        RawObjects.Push(_raw, new BenchCounter());
        _raw.SetGlobal("raw_counter");
        _raw.DoString($"function raw_instance_loop() local c = raw_counter for i = 1, {CallsPerLoop} do c:Next(c) end end");
        _raw.DoString($"function raw_object_loop() local same, c = raw_same, raw_counter for i = 1, {CallsPerLoop} do same(c) end end");
        _raw.DoString($"function raw_overload_loop() local pick = raw_pick for i = 1, {CallsPerLoop} do pick(i) end end");
        _raw.DoString($"function raw_string_loop() local name = raw_name for i = 1, {CallsPerLoop} do name('town', true) end end");
        _rawInstanceLoop = GlobalRef("raw_instance_loop");
        _rawObjectLoop = GlobalRef("raw_object_loop");
        _rawOverloadLoop = GlobalRef("raw_overload_loop");
        _rawStringLoop = GlobalRef("raw_string_loop");

        RawVectors.Open(_raw);
        RawVectors.PushTransform(_raw, new GameObject("raw bench").Transform);
        _raw.SetGlobal("raw_transform");
        RawVectors.Push(_raw, new Vector3(1, 2, 3));
        _raw.SetGlobal("raw_vector");
        _raw.DoString($"function raw_vector_read_loop() local t = raw_transform for i = 1, {CallsPerLoop} do local p = t.Position end end");
        _raw.DoString($"function raw_vector_write_loop() local t, v = raw_transform, raw_vector for i = 1, {CallsPerLoop} do t.Position = v end end");
        _rawVectorReadLoop = GlobalRef("raw_vector_read_loop");
        _rawVectorWriteLoop = GlobalRef("raw_vector_write_loop");
        _rawUpdate = GlobalRef("update_lua");
        _rawLoop = GlobalRef("raw_loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _raw.Close();
        RawObjects.Close();
        RawVectors.Close();
    }

    [Benchmark(Baseline = true, Description = "raw PCall update_lua(dt)"), BenchmarkCategory("host to Lua")]
    public void RawUpdate()
    {
        // Pushes the function first and its argument second, the order PCall expects. PCall(1, 0,
        // 0) takes one argument, keeps no results and uses no message handler, and it pops both
        // values, so the stack does not grow from call to call.
        _raw.RawGetInteger(LuaRegistry.Index, _rawUpdate);
        _raw.PushNumber(0.033);
        _raw.PCall(1, 0, 0);
    }

    [Benchmark(Description = "LuaFunctionRef.Call(dt)"), BenchmarkCategory("host to Lua")]
    public void UpdateLua() => _update.Call(0.033);

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw LuaFunction add(i, 1)"), BenchmarkCategory("static")]
    public void RawStaticCall() => CallRaw(_rawLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "raw add(i, 1) through a vararg Lua closure"), BenchmarkCategory("static")]
    public void RawWrappedCall() => CallRaw(_wrappedLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Add(i, 1)"), BenchmarkCategory("static")]
    public void HostStaticCall() => _hostLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw counter:Next(counter)"), BenchmarkCategory("instance")]
    public void RawInstanceCall() => CallRaw(_rawInstanceLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "counter:Next(counter)"), BenchmarkCategory("instance")]
    public void HostInstanceCall() => _instanceLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw same(counter)"), BenchmarkCategory("object")]
    public void RawObjectCall() => CallRaw(_rawObjectLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Same(counter)"), BenchmarkCategory("object")]
    public void HostObjectCall() => _objectLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw pick(i), choosing by the argument's type"), BenchmarkCategory("overloads")]
    public void RawOverloadedCall() => CallRaw(_rawOverloadLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Pick(i), 3 overloads"), BenchmarkCategory("overloads")]
    public void HostOverloadedCall() => _overloadLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw name('town', true)"), BenchmarkCategory("strings")]
    public void RawStringCall() => CallRaw(_rawStringLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Name('town', true)"), BenchmarkCategory("strings")]
    public void HostStringCall() => _stringLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw local p = t.Position"), BenchmarkCategory("vector read")]
    public void RawVectorRead() => CallRaw(_rawVectorReadLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "local p = go.Transform.Position"), BenchmarkCategory("vector read")]
    public void HostVectorRead() => _vectorReadLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw t.Position = v"), BenchmarkCategory("vector write")]
    public void RawVectorWrite() => CallRaw(_rawVectorWriteLoop);

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "go.Transform.Position = v"), BenchmarkCategory("vector write")]
    public void HostVectorWrite() => _vectorWriteLoop.Call();

    void CallRaw(int function)
    {
        _raw.RawGetInteger(LuaRegistry.Index, function);
        _raw.PCall(0, 0, 0);
    }

    int GlobalRef(string name)
    {
        // GetGlobal pushes the function and Ref pops it into the registry, leaving the stack
        // level. The global must already be defined, so Setup calls this after the scripts have
        // run.
        _raw.GetGlobal(name);
        return _raw.Ref(LuaRegistry.Index);
    }
}

/// <summary>
/// The bodies do next to nothing, so the time measured is mostly that of crossing the boundary and
/// converting values.
/// </summary>
public static class BenchApi
{
    public static long Add(long a, long b) => a + b;

    public static BenchCounter Same(BenchCounter counter) => counter;

    /// <summary>
    /// Three overloads with one parameter each, so the argument's type is all that tells them
    /// apart. The loop passes an integer.
    /// </summary>
    public static long Pick(long value) => value;

    public static double Pick(double value) => value;

    public static string Pick(string value) => value;

    /// <summary>
    /// With upper true, as the loop calls it, the constant "TOWN" is returned and no string is
    /// built here.
    /// </summary>
    public static string Name(string name, bool upper) => upper ? "TOWN" : name;
}

public sealed class BenchCounter
{
    public long Count { get; private set; }

    /// <summary>
    /// Returns the argument and not the receiver, so an object goes back to Lua as well. In the
    /// loop both are the same counter.
    /// </summary>
    public BenchCounter Next(BenchCounter other)
    {
        Count++;
        return other;
    }
}
