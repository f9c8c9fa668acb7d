namespace LuaBinding.Exposure;

/// <summary>How a Lua value becomes a value of a parameter type.</summary>
enum ValueKind
{
    Boolean,
    Integer,
    Float,
    String,
    Char,
    Bytes,
    Enum,
    Object,
    Function,
    Table,
    Sequence,
    Delegate,
    ExposedType,
    Host,
}
