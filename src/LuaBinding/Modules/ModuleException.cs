namespace LuaBinding.Modules;

/// <summary>A failure of a native module operation whose message is meant for the calling script.</summary>
sealed class ModuleException(string message) : Exception(message)
{
    /// <summary>The message is a script's own error (from a callback), to be raised again unchanged.</summary>
    public bool IsScriptError { get; init; }

    /// <summary>The argument at fault, for a "bad argument #N to 'name'" error that the Lua half words; 0 for none.</summary>
    public int Argument { get; init; }
}
