/*
 * Compares calls across the Lua boundary in two separate Lua states, one behind LuaEnv and one
 * driven directly through KeraLua. Setup defines the script functions in both and keeps a handle
 * to each, so no benchmark looks up a global function by name to start its call. In the "host to
 * Lua" group one call is one operation. In the "Lua to host" group a script loop makes the calls,
 * and the host enters Lua once per loop. BenchApi and BenchCounter are the host side of those
 * loops.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// The two calls the frame loop and hot scripts make through the binding, each against the raw
/// KeraLua form of the same call: the host calling <c>update_lua(dt)</c>, and a script calling a
/// static host method.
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
    /// <summary>
    /// These integers are keys in the Lua registry, made by GlobalRef; they mean something only to
    /// the _raw state.
    /// </summary>
    int _rawUpdate;
    int _rawLoop;
    int _wrappedLoop;
    LuaFunctionRef _objectLoop = null!;
    /// <summary>
    /// Held in a static field because native Lua keeps only a function pointer, which does not stop
    /// the garbage collector from taking the delegate.
    /// </summary>
    static readonly LuaFunction s_rawAdd = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        // Arguments sit at stack positions 1 and 2. For add(5, 1) this pushes 6, and the returned
        // 1 tells Lua that one result is on the stack.
        s.PushInteger(s.ToInteger(1) + s.ToInteger(2));
        return 1;
    };

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.Expose(typeof(BenchApi));
        _env.Expose(typeof(BenchCounter));
        _env.DoString(UpdateSource);
        // The local holds the host function, so the loop times the call and not the lookup through
        // CS.BenchApi. The object, overload and string loops do the same.
        _env.DoString($"function host_loop() local add = CS.BenchApi.Add for i = 1, {CallsPerLoop} do add(i, 1) end end");
        _update = _env.GetFunction("update_lua")!;
        _hostLoop = _env.GetFunction("host_loop")!;
        // c:Next(c) passes the counter twice, as receiver and as argument, and looks up Next on
        // each turn.
        _env.DoString($"function instance_loop() local c = CS.BenchCounter() for i = 1, {CallsPerLoop} do c:Next(c) end end");
        _instanceLoop = _env.GetFunction("instance_loop")!;
        _env.DoString($"function object_loop() local same, c = CS.BenchApi.Same, CS.BenchCounter() for i = 1, {CallsPerLoop} do same(c) end end");
        _objectLoop = _env.GetFunction("object_loop")!;
        _env.DoString($"function overload_loop() local pick = CS.BenchApi.Pick for i = 1, {CallsPerLoop} do pick(i) end end");
        _overloadLoop = _env.GetFunction("overload_loop")!;
        _env.DoString($"function string_loop() local name = CS.BenchApi.Name for i = 1, {CallsPerLoop} do name('town', true) end end");
        _stringLoop = _env.GetFunction("string_loop")!;

        _raw = new KeraLua.Lua(openLibs: true);
        _raw.Register("raw_add", s_rawAdd);
        _raw.DoString(UpdateSource);
        _raw.DoString($"function raw_loop() local add = raw_add for i = 1, {CallsPerLoop} do add(i, 1) end end");
        // The closure forwards its arguments and raises an error when the result is nil or false.
        // raw_add returns an integer, which counts as true in Lua even when it is 0, so the loop
        // takes the plain return each time.
        _raw.DoString($$"""
            local raw_add = raw_add
            local function add(...) local r = raw_add(...) if r then return r end error(r) end
            function wrapped_loop() for i = 1, {{CallsPerLoop}} do add(i, 1) end end
            """);
        _wrappedLoop = GlobalRef("wrapped_loop");
        _rawUpdate = GlobalRef("update_lua");
        _rawLoop = GlobalRef("raw_loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _raw.Close();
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

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerLoop, Description = "raw LuaFunction add(i, 1)"), BenchmarkCategory("Lua to host")]
    public void RawStaticCall()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawLoop);
        _raw.PCall(0, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "raw add(i, 1) through a vararg Lua closure"), BenchmarkCategory("Lua to host")]
    public void RawWrappedCall()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _wrappedLoop);
        _raw.PCall(0, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Add(i, 1)"), BenchmarkCategory("Lua to host")]
    public void HostStaticCall() => _hostLoop.Call();

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "counter:Next(counter)"), BenchmarkCategory("Lua to host")]
    public void HostInstanceCall() => _instanceLoop.Call();

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Same(counter)"), BenchmarkCategory("Lua to host")]
    public void HostObjectCall() => _objectLoop.Call();

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Pick(i), 3 overloads"), BenchmarkCategory("Lua to host")]
    public void HostOverloadedCall() => _overloadLoop.Call();

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Name('town', true)"), BenchmarkCategory("Lua to host")]
    public void HostStringCall() => _stringLoop.Call();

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
