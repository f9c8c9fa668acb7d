namespace LuaBinding;

/// <summary>
/// A host object whose engine-side counterpart can be destroyed while scripts still hold it.
/// The environment's per-frame tick forgets destroyed objects, so they can be collected;
/// a script that uses one afterwards gets an error instead of a dead object.
/// </summary>
public interface IDestroyable
{
    /// <summary>True once the engine object behind this instance has been destroyed.</summary>
    bool IsDestroyed { get; }
}
