namespace LuaBinding.Loading;

/// <summary>Thrown by a <see cref="ModuleLoader"/> to fail a <c>require</c> with exactly this message.</summary>
public sealed class ModuleLoadException(string message) : Exception(message);
