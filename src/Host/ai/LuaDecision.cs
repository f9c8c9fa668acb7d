using Engine.Diagnostics;
using Host;
using LuaBinding;
using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace AI;

/// <summary>
/// One of the fixed global Lua functions that decide generic tasks: called with the task's name and
/// the character's indices, its first result is the task's status number.
/// </summary>
sealed class LuaDecision(string functionName)
{
    LuaEnv? _env;
    LuaFunctionRef? _function;
    bool _reportedMissing;

    /// <summary>Looks the function up in the current environment, once per environment.</summary>
    public void Resolve()
    {
        var env = LuaEnvSingleton.instance;
        if (env is null || env.IsDisposed || env == _env)
            return;
        _function?.Dispose();
        _env = env;
        _function = env.GetFunction(functionName);
    }

    /// <summary>The status Lua decides; failure when the function is missing or returns no status number.</summary>
    public TaskStatus Decide(string name, AIInterface ai)
    {
        Resolve();
        if (_function is null || _env is not { IsDisposed: false })
        {
            if (!_reportedMissing)
                EngineLog.Error($"[{functionName}] the Lua function is not defined; the task fails");
            _reportedMissing = true;
            return TaskStatus.Failure;
        }
        var results = _function.Invoke(name, ai.idx, ai.target_idx);
        return results is [var first, ..] && ToInteger(first) is { } id ? AIUtils.getTaskStatusById(id) : TaskStatus.Failure;
    }

    static long? ToInteger(object? value) => value switch
    {
        long l => l,
        double d when double.IsFinite(d) && Math.Abs(d) < 1e18 => (long)d,
        _ => null,
    };
}
