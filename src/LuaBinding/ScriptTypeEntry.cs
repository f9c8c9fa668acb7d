using System.Reflection;

namespace LuaBinding;

/// <summary>A type scripts reach through <c>CS</c> and every member they can use, as Lua-style signatures.</summary>
/// <param name="Name">The name under <c>CS</c>.</param>
/// <param name="Kind">"class", "static class", "struct" or "enum".</param>
/// <param name="Base">The nearest exposed base type, whose members it has too; null when none is exposed.</param>
/// <param name="Type">The exposed type itself.</param>
/// <param name="Members">Constructors, statics, then properties, methods (":Name(...)"), indexers and operators, without the base type's.</param>
public sealed record ScriptTypeEntry(string Name, Type Type, string Kind, string? Base, IReadOnlyList<ScriptMember> Members);

/// <summary>One member as scripts use it: its Lua-style signature and the .NET member behind it.</summary>
/// <param name="Unlisted">The types its signature names that are not under <c>CS</c>.</param>
public sealed record ScriptMember(string Signature, MemberInfo? Member, IReadOnlyList<UnlistedType> Unlisted);

/// <summary>A type scripts meet in a signature without reaching it under <c>CS</c>, by the name the signature gives it.</summary>
public sealed record UnlistedType(string Name, Type Type);
