namespace LuaBinding.Exposure;

/// <summary>A script used the binding wrongly (unknown member, wrong arguments, dead object).</summary>
sealed class BindingException(string message) : ArgumentException(message);
