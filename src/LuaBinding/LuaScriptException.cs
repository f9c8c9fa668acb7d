namespace LuaBinding;

/// <summary>A Lua error raised by a chunk that the host ran.</summary>
public sealed class LuaScriptException : Exception
{
    /// <summary>Creates the exception from the Lua error message and the Lua traceback.</summary>
    public LuaScriptException(string message, string luaTraceback)
        : base(message) => LuaTraceback = luaTraceback;

    /// <summary>The Lua traceback at the point of the error (empty for a chunk that did not compile).</summary>
    public string LuaTraceback { get; }

    /// <inheritdoc/>
    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{LuaTraceback}";
}
