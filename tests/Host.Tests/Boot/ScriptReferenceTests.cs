/*
 * Keeps the written scripting reference in step with the code. One test compares the file with
 * what the generator writes now, and most others search the file's text with patterns for leaked
 * internals, missing descriptions, unexplained types and dead links. The example test also runs
 * each area's Lua in a started game, and another uses reflection to find the functions that the
 * host calls by name. Because the text checks read the file on disk, a change to the generator
 * shows in them only after the reference is written again.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Host.Tests.Support;
using Tools.Content;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class ScriptReferenceTests
{
    static readonly string s_path = Path.Combine(Repository.Root, ScriptReferenceDocument.DefaultPath);

    /// <summary>
    /// A missing file reads as empty text, which lets the comparison below fail with its own
    /// instructions instead of a file error.
    /// </summary>
    static string Written => File.Exists(s_path) ? File.ReadAllText(s_path) : "";

    [Fact]
    public void TheScriptingReferenceListsWhatTheAllowListExposesNow() =>
        Assert.True(Written == ScriptReferenceDocument.Write(),
            $"{ScriptReferenceDocument.DefaultPath} is out of date: run ./play.sh once, then dotnet build/tools/townhost-content.dll reference");

    /// <summary>
    /// The first pattern catches .NET generic names such as List`1. These checks would also pass on
    /// an empty document, so they rely on the comparison above to notice a missing one.
    /// </summary>
    [Theory]
    [InlineData(@"[A-Za-z]`\d")]
    [InlineData("LuaFunctionRef|LuaTableRef")]
    [InlineData("InputSnapshot|BeginFrame|Screen.UpdateSize")]
    [InlineData(@"\b(ValueTuple|IEnumerable|IList|ICollection|IReadOnlyList|IReadOnlyCollection)<")]
    [InlineData(@"ModifyMesh|UIVertexBuffer|\.Pixels: |\.Particles: |GetMesh\(")]
    [InlineData(@"CS\.Shader\.Compiler|CS\.BehaviorTree\.Reader|CS\.DebugView\.Lines|\.Voices: |\.Properties: MaterialProperties")]
    [InlineData(@"(?m)^- `\.value__|\(: |`: [^\n]* \.$")]
    public void TheReferenceShowsNoDotnetInternalsOrHostOnlyMembers(string pattern) =>
        Assert.DoesNotMatch(pattern, Written);

    /// <summary>
    /// Counts are exact: 1 fails both when the text is missing and when it is repeated. The text is
    /// escaped because it contains characters such as ( and + that a pattern would interpret.
    /// </summary>
    [Theory]
    [InlineData("- `:StartCoroutine(", 1)]
    [InlineData("- `.IsActiveAndEnabled: ", 1)]
    [InlineData("Serves as the default hash function", 0)]
    [InlineData("`ComputeStringInt + ComputeStringInt → ComputeStringInt`", 1)]
    public void AMemberManyTypesShareIsListedOnceOrInTheConventions(string text, int count) =>
        Assert.Equal(count, Regex.Matches(Written, Regex.Escape(text)).Count);

    [Theory]
    [InlineData("`CS.EventListenerWaper.RemoveOnClickListener(go: GameObject, all: boolean = false)`")]
    [InlineData("format: RenderTextureFormat = CS.RenderTextureFormat.Default")]
    [InlineData("parent: Transform = nil")]
    [InlineData("`:ToBytes() → {integer, integer, integer, integer}`")]
    [InlineData("`CS.Int32Array(length: integer)`")]
    [InlineData("`CS.Int32List(collection: List<integer>)`")]
    public void SignaturesReadAsScriptsWriteThem(string text) => Assert.Contains(text, Written);

    [Fact]
    public void EveryTypeAndMemberScriptsReachHasADescription()
    {
        var undescribed = new List<string>();
        string type = "";
        foreach (string line in Written.Split('\n'))
        {
            // A heading sets the type for the lines after it. A line such as "- `.A: integer`"
            // ends at its closing backtick and so has no description, while any words after that
            // stop the match.
            if (line.StartsWith("### ", StringComparison.Ordinal))
                type = line[4..];
            else if (Regex.IsMatch(line, "^- `[^`]*`$"))
                undescribed.Add($"{type}: {line[2..]}");
        }
        // A type lacks a summary when the blank line after its heading leads straight to a member,
        // another heading or one of the stock sentences.
        var typesWithoutSummary = Regex.Matches(Written, @"^### (.+)\n\n(?=- |Has the members|###|##|Scripts can keep one|A value of it)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        Assert.True(undescribed.Count == 0 && !typesWithoutSummary.Any(),
            "Give these a documentation comment (a summary), then write the reference again:\n"
            + string.Join("\n", typesWithoutSummary.Concat(undescribed)));
    }

    /// <summary>
    /// Words that may remain in a signature once names and defaults are removed, and that need no
    /// heading of their own.
    /// </summary>
    static readonly HashSet<string> s_luaWords = ["string", "number", "integer", "boolean", "any", "function", "table", "nil", "class", "array", "value", "List", "read", "only"];

    [Fact]
    public void EveryTypeASignatureNamesIsListedOrDescribedWithTheOtherTypes()
    {
        // Takes each heading up to its first space, without "CS.", and splits it into names, so a
        // generic heading also contributes the names inside its angle brackets.
        var described = Regex.Matches(Written, @"^### (?:CS\.)?([^ \n]+)", RegexOptions.Multiline)
            .SelectMany(m => Regex.Matches(m.Groups[1].Value, @"[A-Za-z_][\w.]*").Select(t => t.Value)).ToHashSet();
        var unexplained = new SortedSet<string>(StringComparer.Ordinal);
        // A member line holds one signature or several, each in backticks, before its description.
        var signatures = Regex.Matches(Written, "^- (`[^`]*`(?:, `[^`]*`)*)", RegexOptions.Multiline)
            .SelectMany(line => Regex.Matches(line.Groups[1].Value, "`([^`]*)`").Select(s => s.Groups[1].Value));
        foreach (string signature in signatures)
        {
            // The member's own name goes, then each parameter's name and default; what is left names types.
            string types = Regex.Replace(signature, @"^(CS\.[\w.]+?(?=\(|: |$)|[.:]\w+)", "");
            // For CS.EventListenerWaper.RemoveOnClickListener(go: GameObject, all: boolean =
            // false) the first step leaves the parameter list, and these two reduce it to
            // (GameObject, boolean). Only GameObject then needs a heading, as boolean is a Lua
            // word.
            types = Regex.Replace(Regex.Replace(types, @"([(\[]|, )\w+: ", "$1"), @" = [^,)\]]+", "");
            foreach (Match name in Regex.Matches(types, @"[A-Za-z_][\w.]*"))
            {
                if (!s_luaWords.Contains(name.Value) && !described.Contains(name.Value))
                    unexplained.Add($"{name.Value} in {signature}");
            }
        }
        Assert.True(unexplained.Count == 0, "Types named but neither under CS nor among the other types:\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void EveryLinkOfTheReferenceLeadsToOneOfItsHeadings()
    {
        // A Markdown viewer's heading anchor: lower case, punctuation dropped, spaces as hyphens.
        var anchors = Regex.Matches(Written, "^#+ (.+)$", RegexOptions.Multiline)
            .Select(h => Regex.Replace(h.Groups[1].Value.ToLowerInvariant(), @"[^\p{L}\p{N} _-]", "").Replace(' ', '-')).ToHashSet();
        var links = Regex.Matches(Written, @"\]\(#([^)]+)\)").Select(l => l.Groups[1].Value).Distinct().ToList();

        // Without this, a reference with no links would pass, since Assert.All accepts an empty
        // list.
        Assert.NotEmpty(links);
        Assert.All(links, link => Assert.Contains(link, anchors));
    }

    [Fact]
    public void AStaticClassListsNoInstanceMembers()
    {
        // Captures each static class section up to the next line starting with ##. Instance
        // members are written with a leading dot or colon and static ones with CS, which is what
        // the check below relies on.
        var statics = Regex.Matches(Written, @"^### CS\.(\S+) \(static class\)\n(.*?)(?=^##)", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.NotEmpty(statics);
        foreach (Match type in statics)
            Assert.DoesNotMatch(@"(?m)^- `[.:]", type.Groups[2].Value);
    }

    /// <summary>
    /// Each example key becomes a test case, so a new area is covered without editing this class.
    /// </summary>
    public static TheoryData<string> Areas => [.. ScriptReferenceDocument.Examples.Keys];

    [Theory]
    [MemberData(nameof(Areas))]
    public void TheExampleOfEachAreaRunsInTheGameAndIsShown(string area)
    {
        string example = ScriptReferenceDocument.Examples[area];
        using var roots = new SignedRoots();
        roots.Package("HotConfig", SignedRoots.ValidConfig).Package(SignedRoots.EntryPath, "");
        // The game must be started before the example runs, because the example uses the shared
        // Lua environment.
        roots.Main.startGame(null);

        // Lua shows a chunk name that begins with "=" as it stands, so errors read "example:" and
        // the line.
        LuaEnvSingleton.Instance.DoString(example, "=example");
        // Steps the world after the chunk returns, so work the example leaves for later frames can
        // run too.
        Engine.World.Current.Step(3, 0.02f);

        Assert.Contains($"## {area}\n\n```lua\n{example}\n```", Written);
    }

    [Fact]
    public void EveryGlobalFunctionTheHostCallsByNameIsInTheConventions()
    {
        // Finds the names through string constants of any visibility. IsLiteral is tested first
        // because GetRawConstantValue throws for a field that is not a constant.
        var names = typeof(Host.CsMain).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.GetRawConstantValue() is string value && value.EndsWith("_CsharpCall", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        Assert.NotEmpty(names);
        Assert.All(names, name => Assert.Contains($"| `{name}(", Written));
    }
}
