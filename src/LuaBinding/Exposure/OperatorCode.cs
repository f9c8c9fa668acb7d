/*
 * Ties each supported C# operator method to its Lua metamethod and to the symbol used for it.
 * Symbol uses the enum value as an index into the table, so the two lists must stay in step.
 */
namespace LuaBinding.Exposure;

/// <summary>The C# operators that become Lua metamethods.</summary>
enum OperatorCode
{
    Add,
    Subtract,
    Multiply,
    Divide,
    Modulus,
    Negate,
    Equal,
    LessThan,
    LessThanOrEqual,
}

static class OperatorTable
{
    /// <summary>
    /// Keep the rows in enum order: Modulus is 4 and sits at index 4. Lua derives ~=, &gt; and
    /// &gt;= from the three comparisons.
    /// </summary>
    public static readonly (OperatorCode Code, string Method, string Event, string Symbol)[] All =
    [
        (OperatorCode.Add, "op_Addition", "__add", "+"),
        (OperatorCode.Subtract, "op_Subtraction", "__sub", "-"),
        (OperatorCode.Multiply, "op_Multiply", "__mul", "*"),
        (OperatorCode.Divide, "op_Division", "__div", "/"),
        (OperatorCode.Modulus, "op_Modulus", "__mod", "%"),
        (OperatorCode.Negate, "op_UnaryNegation", "__unm", "unary -"),
        (OperatorCode.Equal, "op_Equality", "__eq", "=="),
        (OperatorCode.LessThan, "op_LessThan", "__lt", "<"),
        (OperatorCode.LessThanOrEqual, "op_LessThanOrEqual", "__le", "<="),
    ];

    /// <summary>
    /// Lua passes the single operand of __unm twice, so callers need to know to use one.
    /// </summary>
    public static bool IsUnary(OperatorCode code) => code == OperatorCode.Negate;

    public static string Symbol(OperatorCode code) => All[(int)code].Symbol;
}
