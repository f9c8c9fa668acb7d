namespace LuaBinding.Modules;

/// <summary>A failure of a native module operation whose message is meant for the calling script.</summary>
internal sealed class ModuleException(string message) : Exception(message);
