namespace LuaBinding;

/// <summary>
/// Decides where scripts' <c>io.open</c>, <c>io.lines</c>, <c>io.input</c>, <c>io.output</c>,
/// <c>os.remove</c> and <c>os.rename</c> may reach: returns the full path a script's file name
/// stands for, or null to refuse it. <paramref name="forWriting"/> is set for opening to write or
/// append, removing and renaming.
/// </summary>
public delegate string? ScriptFileResolver(string name, bool forWriting);
