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
    const int CallsPerLoop = 1000;
    const string UpdateSource = "total = 0 function update_lua(dt) total = total + dt end";

    LuaEnv _env = null!;
    LuaFunctionRef _update = null!;
    LuaFunctionRef _hostLoop = null!;

    KeraLua.Lua _raw = null!;
    int _rawUpdate;
    int _rawLoop;
    static readonly LuaFunction s_rawAdd = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        s.PushInteger(s.ToInteger(1) + s.ToInteger(2));
        return 1;
    };

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.Expose(typeof(BenchApi));
        _env.DoString(UpdateSource);
        _env.DoString($"function host_loop() local add = CS.BenchApi.Add for i = 1, {CallsPerLoop} do add(i, 1) end end");
        _update = _env.GetFunction("update_lua")!;
        _hostLoop = _env.GetFunction("host_loop")!;

        _raw = new KeraLua.Lua(openLibs: true);
        _raw.Register("raw_add", s_rawAdd);
        _raw.DoString(UpdateSource);
        _raw.DoString($"function raw_loop() local add = raw_add for i = 1, {CallsPerLoop} do add(i, 1) end end");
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

    [Benchmark(OperationsPerInvoke = CallsPerLoop, Description = "CS.BenchApi.Add(i, 1)"), BenchmarkCategory("Lua to host")]
    public void HostStaticCall() => _hostLoop.Call();

    int GlobalRef(string name)
    {
        _raw.GetGlobal(name);
        return _raw.Ref(LuaRegistry.Index);
    }
}

public static class BenchApi
{
    public static long Add(long a, long b) => a + b;
}
