using KeraLua;

namespace LuaBinding;

/// <summary>
/// A host-side handle that keeps a Lua value alive through a registry reference. Disposing the
/// handle, or dropping it for the garbage collector, queues the release; the environment's
/// <see cref="LuaEnv.Tick"/> performs it on the main thread.
/// </summary>
public abstract class LuaRef : IDisposable
{
    const int Released = -1;
    int _reference;

    private protected LuaRef(LuaEnv env, int reference)
    {
        Env = env;
        _reference = reference;
    }

    ~LuaRef() => Release();

    private protected LuaEnv Env { get; }

    private protected int Reference => _reference;

    /// <summary>Queues the release of the Lua value; later calls through this handle do nothing.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the value (nil once released or when it belongs to another environment).</summary>
    internal void Push(Lua s, LuaEnv env)
    {
        int reference = _reference;
        if (reference == Released || env != Env)
            s.PushNil();
        else
            s.RawGetInteger(LuaRegistry.Index, reference);
    }

    private protected bool IsLive => _reference != Released && !Env.IsDisposed;

    void Release()
    {
        int reference = Interlocked.Exchange(ref _reference, Released);
        if (reference != Released)
            Env.QueueRelease(reference);
    }
}
