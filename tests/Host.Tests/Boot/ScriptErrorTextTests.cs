/*
 * Checks that Lua error messages and tracebacks name the content source file instead of the loaded
 * one. A formatter built from two known files and a lookup to their sources serves both tests.
 */
namespace Host.Tests.Boot;

public sealed class ScriptErrorTextTests
{
    const string Entry = "/home/an author/My Games/data/c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lu";
    const string Ui = "/home/an author/My Games/packaged/town/ui.lu";

    static readonly ScriptErrorText s_text = new(() => [Entry, Ui], file => file switch
    {
        Entry => "content/c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lua",
        Ui => "content/town/ui.lua",
        _ => null,
    });

    /// <summary>
    /// Covers a path cut at the front to "..." plus its tail, which still has to match the entry
    /// file, a whole path with spaces, and a path outside the list, which stays unchanged.
    /// </summary>
    [Theory]
    [InlineData("...e32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lu:3: boom", "content/c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lua:3: boom")]
    [InlineData(Ui + ":12: attempt to call a nil value", "content/town/ui.lua:12: attempt to call a nil value")]
    [InlineData("game/loop.lua:1: not a loaded file", "game/loop.lua:1: not a loaded file")]
    public void FilesAreNamedByTheirSourcesWholeOrCutAndWithSpaces(string message, string expected) =>
        Assert.Equal(expected, s_text.Format(message, ""));

    [Fact]
    public void TheLoaderFramesAreLeftOutOfTheTraceback()
    {
        // Of these four frames only the one in ui.lu is expected to survive.
        string traceback = "stack traceback:\n\t" + Ui + ":4: in main chunk\n\t[C]: in function 'require'\n\tenterGame:1: in main chunk\n\t[C]: in ?";

        Assert.Equal("boom\nstack traceback:\n\tcontent/town/ui.lua:4: in main chunk", s_text.Format("boom", traceback));
    }
}
