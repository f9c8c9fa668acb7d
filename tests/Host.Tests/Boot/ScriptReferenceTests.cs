/*
 * Compares the scripting reference stored in the repository with freshly generated text, so a
 * stale copy fails with the command that renews it.
 */
using Host.Tests.Support;
using Tools.Content;

namespace Host.Tests.Boot;

public sealed class ScriptReferenceTests
{
    [Fact]
    public void The_scripting_reference_lists_what_the_allow_list_exposes_now()
    {
        string path = Path.Combine(Repository.Root, ScriptReferenceDocument.DefaultPath);
        // A missing file counts as empty text and gets the same hint.
        string written = File.Exists(path) ? File.ReadAllText(path) : "";

        Assert.True(written == ScriptReferenceDocument.Write(),
            $"{ScriptReferenceDocument.DefaultPath} is out of date: run ./play.sh once, then dotnet build/tools/townhost-content.dll reference");
    }
}
