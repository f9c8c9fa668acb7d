namespace LuaBinding;

/// <summary>A module written in C# that scripts load with <c>require(Name)</c>.</summary>
public interface ILuaNativeModule
{
    /// <summary>The name scripts pass to <c>require</c>.</summary>
    string Name { get; }

    /// <summary>Pushes the module's table onto the stack of <paramref name="state"/>; returns 1. Never throws and never raises a Lua error from C#.</summary>
    int Open(KeraLua.Lua state);
}
