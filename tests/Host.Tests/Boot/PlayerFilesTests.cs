/*
 * Starts the game over a data folder laid out as an older host left it, and checks what moves to
 * the player's own places and what stays. Tests lay the files down with Write, call Start, which
 * does the moving, and then look at the disk, at the notification service or through Lua's own
 * io.open. The second start in one test shows that the move is not repeated over files already
 * moved.
 */
using Core.Resource;
using Engine;
using Platform.Notifications;
using Services;

namespace Host.Tests.Boot;

/// <summary>The player's files live where no version-list entry can reach, and an older host's files move there.</summary>
[Collection("World")]
public sealed class PlayerFilesTests : IDisposable
{
    const string Schedule = """[{"Id":7,"FireAtUtc":"2030-01-01T00:00:00Z","RepeatEvery":"00:00:00","Title":"Harvest","Message":"ready"}]""";
    /// <summary>
    /// Its Id differs from the 7 in Schedule, so the scheduled Ids tell which of the two files was
    /// read.
    /// </summary>
    const string Planted = """[{"Id":666,"FireAtUtc":"2000-01-01T00:00:00Z","RepeatEvery":"00:00:00","Title":"planted","Message":"x"}]""";

    readonly SignedRoots _roots = new();

    public PlayerFilesTests()
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Package(SignedRoots.EntryPath, "");
    }

    public void Dispose()
    {
        // The game quits while the roots it runs on still exist.
        _roots.Main.quitGame();
        _roots.Dispose();
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(_roots.Writable, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    string ReadFromScript(string name) =>
        (string)_roots.Main.luaEnv!.DoString($"local f = io.open('{name}') local t = f:read('a') f:close() return t")[0]!;

    void Start()
    {
        // Clears the world first, so that a second Start in the same test does not run on objects
        // of the first.
        World.Reset();
        _roots.Main.startGame(null);
        World.Current.Step(0.1f);
    }

    [Fact]
    public void AnOlderHostsSaveAndScheduleMoveInAndFilesWrittenAtTheirOldNamesLaterChangeNothing()
    {
        Write("town_save.json", "my town");
        Write(PlatformFiles.Notifications, Schedule);
        Write(PlatformFiles.SignIn, "desktop-player");
        Write("town/notes.txt", "a folder stays");

        Start();

        Assert.Equal("my town", File.ReadAllText(Path.Combine(_roots.Writable, ScriptSaves.FolderName, "town_save.json")));
        Assert.Equal("desktop-player", File.ReadAllText(PlatformFiles.PathOf(PlatformFiles.SignIn)));
        Assert.Equal([7], LocalNotifications.Instance.Scheduled.Select(n => n.Id));
        Assert.False(File.Exists(Path.Combine(_roots.Writable, "town_save.json")));
        Assert.Equal("my town", ReadFromScript("town_save.json"));
        Assert.Equal("a folder stays", ReadFromScript("town/notes.txt"));

        // What content could write at the old names, as list entries did.
        Write("town_save.json", "planted");
        Write(PlatformFiles.Notifications, Planted);
        Write(PlatformFiles.SignIn, "someone else");
        // On this start both the moved files and newer ones at the old names exist; the moved ones
        // must win.
        _roots.Main.quitGame();
        Start();

        Assert.Equal("my town", ReadFromScript("town_save.json"));
        Assert.Equal([7], LocalNotifications.Instance.Scheduled.Select(n => n.Id));
        Assert.Equal("desktop-player", File.ReadAllText(PlatformFiles.PathOf(PlatformFiles.SignIn)));
    }

    [Fact]
    public void ContentAtTheTopOfTheDataFolderStaysWhereTheUpdatePutIt()
    {
        // shipped.json also exists among the packaged files, unlike town_save.json above, which is
        // moved. The downloaded copy must therefore stay where it is and keep its text.
        File.WriteAllText(Path.Combine(_roots.Packaged, "shipped.json"), "packaged");
        Write("shipped.json", "downloaded");
        Write("HotConfig.lu", "a module");

        Start();

        Assert.Equal("downloaded", File.ReadAllText(Path.Combine(_roots.Writable, "shipped.json")));
        Assert.Equal("a module", File.ReadAllText(Path.Combine(_roots.Writable, "HotConfig.lu")));
        // GetFiles throws when the folder is missing, so this also demands that the start created
        // the save folder, though nothing went into it.
        Assert.Empty(Directory.GetFiles(Path.Combine(_roots.Writable, ScriptSaves.FolderName)));
    }
}
