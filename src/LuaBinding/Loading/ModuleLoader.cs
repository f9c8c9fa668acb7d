namespace LuaBinding.Loading;

/// <summary>
/// Reads a module for <c>require</c>. <paramref name="filepath"/> arrives as the module name and
/// the loader replaces it with the full path it read. Returns the chunk, or null when this loader
/// does not have the module. A <see cref="ModuleLoadException"/> fails the <c>require</c> with
/// exactly its message.
/// </summary>
public delegate byte[]? ModuleLoader(ref string filepath);
