using System.Runtime.CompilerServices;

namespace LuaBinding.Tests;

public sealed class ReleaseTickTests : IDisposable
{
    readonly LuaEnv _env = new();

    public ReleaseTickTests()
    {
        _env.Expose<Prop>();
        // The returned function holds the sentinel as an upvalue, so released goes up only once
        // Lua has collected that function.
        _env.DoString("""
            released = 0
            function make()
              local sentinel = setmetatable({}, { __gc = function() released = released + 1 end })
              return function() return sentinel end
            end
            """);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Kept out of line so that no local or register of the calling test still holds the handle
    /// when the .NET collection runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void TakeAndDropHandle() => Assert.IsType<LuaFunctionRef>(_env.DoString("return make()")[0]);

    [Fact]
    public void ADisposedHandleKeepsItsFunctionUntilTheTickReleasesIt()
    {
        var handle = (LuaFunctionRef)_env.DoString("return make()")[0]!;
        handle.Dispose();
        _env.CollectGarbage();
        Assert.Equal(0L, _env.GetGlobal("released"));

        _env.Tick();
        _env.CollectGarbage();
        Assert.Equal(1L, _env.GetGlobal("released"));
    }

    [Fact]
    public void AHandleDroppedByTheHostIsReleasedByTheNextTick()
    {
        TakeAndDropHandle();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        _env.Tick();
        _env.CollectGarbage();

        Assert.Equal(1L, _env.GetGlobal("released"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference HandToLua(string global, bool destroyAfterwards = false)
    {
        var prop = new Prop(global);
        _env.SetGlobal(global, prop);
        // Set only after the hand-over, so Lua receives a live object that is destroyed later.
        prop.IsDestroyed = destroyAfterwards;
        return new WeakReference(prop);
    }

    [Fact]
    public void TheTickForgetsDestroyedHostObjectsSoTheyCanBeCollected()
    {
        var alive = new Prop("alive");
        _env.SetGlobal("alive", alive);
        var weak = HandToLua("doomed", destroyAfterwards: true);

        _env.Tick();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(weak.IsAlive);
        Assert.Equal("alive", _env.DoString("return alive.Name")[0]);
        var result = _env.DoString("return pcall(function() return doomed.Name end)");
        Assert.Equal(false, result[0]);
        Assert.Contains("the object was destroyed and can no longer be used", (string)result[1]!);
        _env.SetGlobal("again", alive);
        Assert.Equal(true, _env.DoString("return rawequal(alive, again)")[0]);
    }

    [Fact]
    public void ObjectsLuaNoLongerHoldsAreLetGoAfterAFullCollection()
    {
        var weak = HandToLua("temporary");
        _env.DoString("temporary = nil");

        _env.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(weak.IsAlive);
    }
}
