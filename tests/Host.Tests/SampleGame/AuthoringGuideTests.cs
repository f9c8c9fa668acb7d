/*
 * Applies the authoring guide's steps for a new building kind to a temporary copy of the sample
 * content, then boots the game from that copy and looks at the build menu. Printed ties every
 * snippet to the text of docs/authoring.md, so changing one without the other fails the test.
 * Insert places the snippets into existing files at known anchors. All edits must be done before
 * TownBot is constructed, because its constructor builds and signs the content.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Host.Tests.Support;

namespace Host.Tests.SampleGame;

/// <summary>The authoring guide followed on a copy of the sample content: each of its edits, as it prints them.</summary>
[Collection("World")]
public sealed class AuthoringGuideTests : IDisposable
{
    static readonly string s_guide = File.ReadAllText(Path.Combine(Repository.Root, "docs", "authoring.md"));

    readonly string _content = Directory.CreateTempSubdirectory("townhost-authoring-").FullName;
    readonly ClosedPort _noServer = new();

    public AuthoringGuideTests()
    {
        // The whole tree is copied because the test edits files in place and the repository's own
        // content must stay as it is.
        foreach (string file in Directory.EnumerateFiles(Repository.Content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_content, Path.GetRelativePath(Repository.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        _noServer.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void AKindAddedAsTheGuideSaysIsInTheBuildMenuWithItsNameAndIcon()
    {
        // The picture's 64 by 64 pixels match the rect that the atlas snippet below declares for
        // the sprite.
        var picture = new Texture2D(64, 64);
        File.WriteAllBytes(Path.Combine(_content, "android/ui/town/chapel_icon.png"), picture.EncodeToPNG());
        File.WriteAllText(Path.Combine(_content, "android/ui/town/chapel.atlas.json"),
            Printed("""{ "texture": "chapel_icon", "sprites": { "chapel": { "rect": [0, 0, 64, 64] } } }"""));
        Insert("android/ui/town/TownArt.prefab.json", "\"children\": [\n",
            Printed("""{ "name": "chapel", "transform": { "type": "RectTransform" }, "components": [{ "type": "Image", "sprite": { "asset": "chapel" } }] },"""));
        // The anchor spans the last row and the table's closing brace, and before puts the new row
        // ahead of that brace. Its name, 111, is the key of the text added to lang.lua below.
        Insert("town/economy.lua", "look = \"hall\" },\n}",
            Printed("""{ key = "chapel", name = 111, income = "220000000000", cost = "13000000000000", size = 2, look = "hall" },"""), before: "}");
        Insert("town/lang.lua", "es = \"Castillo\" },\n", Printed("""[111] = { en = "Chapel", zh = "小教堂", ar = "كنيسة صغيرة", es = "Capilla" },"""));
        Insert("town/world.lua", "local ROOFS = {\n", Printed("chapel = C(0.9, 0.88, 0.8, 1),"));

        using var bot = new TownBot(_noServer.Port, content: _content);
        bot.Start();

        var card = (GameObject)bot.Lua("return require('town.build_menu').card('chapel')")[0]!;
        Assert.Equal("chapel", card.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("Chapel", card.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(11L, bot.LuaInteger("#require('town.economy').KINDS"));
    }

    static string Printed(string snippet)
    {
        Assert.Contains(snippet, s_guide);
        return snippet;
    }

    // Adds a line after the anchor's end, or, with before, in front of that part of the anchor.
    void Insert(string relative, string anchor, string line, string? before = null)
    {
        string path = Path.Combine(_content, relative);
        string text = File.ReadAllText(path);
        // The first match wins, so an anchor has to be long enough to pick the right place.
        int at = text.IndexOf(anchor, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no '{anchor}'");
        // For the anchor ending in "},\n}" the last brace is at index 17 of 18 characters, so the
        // row goes in at at + 17; without before it would go in at at + 18, outside the table.
        at = before is null ? at + anchor.Length : at + anchor.LastIndexOf(before, StringComparison.Ordinal);
        File.WriteAllText(path, text.Insert(at, "    " + line + "\n"));
    }
}
