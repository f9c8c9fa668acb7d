using System.Text;
using Host;
using LuaBinding;

namespace Tools.Content;

/// <summary>The scripting reference (docs/scripting.md): every type and member scripts reach through <c>CS</c>.</summary>
static class ScriptReferenceDocument
{
    public const string DefaultPath = "docs/scripting.md";

    /// <summary>The reference of the host's allow-list, as the binding exposes it.</summary>
    public static string Write()
    {
        using var env = new LuaEnv();
        ScriptTypes.ExposeTo(env);
        return Write(env.DescribeExposedTypes());
    }

    public static string Write(IReadOnlyList<ScriptTypeEntry> types)
    {
        var text = new StringBuilder();
        text.Append("""
            # Scripting reference

            Every type and member that scripts reach through the global table `CS`, made from the host's allow-list
            by `dotnet build/tools/townhost-content.dll reference` (the test command fails when this file is out of
            date). `CS.Name(...)` constructs, `CS.Name.Member` is static, `.Member` and `:Method(...)` belong to an
            instance; `?` marks a parameter that may be left out, `(read-only)` a property that cannot be assigned.
            A name that is not listed here raises an error naming it. Arrays and lists (`T[]`, `List<T>`) read as
            views indexed from 0 (`.Length` or `.Count`, `v[0]`); a Lua sequence `{ a, b }` may be given wherever one
            is expected. A value of an enum listed here is that enum (`CS.KeyCode.Space`), and an integer is taken
            where an enum is expected. A field of a function type takes a Lua function. An object destroyed in an
            earlier frame is given to the host as nil.

            """);
        foreach (var type in types)
        {
            text.Append('\n').Append($"## CS.{type.Name} ({type.Kind})\n\n");
            if (type.Base is { } baseName)
                text.Append($"Has the members of `CS.{baseName}` too.\n\n");
            foreach (var member in type.Members)
                text.Append("- `").Append(member).Append("`\n");
        }
        return text.ToString();
    }
}
