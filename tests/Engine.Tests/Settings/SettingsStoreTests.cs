/*
 * Checks that settings written to a JSON file come back in a new store, and that damaged files,
 * links and leftovers never stop a store from opening. Each test works in a temporary folder of
 * its own, deleted through Dispose, and opens a second SettingsStore on the same path to stand for
 * a restart. No save is ever called, so each change has to reach the file by itself.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveARestartWithTheirKinds()
    {
        var path = _folder.File("settings.json");
        var first = new SettingsStore(path);
        first.SetInt("language", 13);
        first.SetFloat("volume", 0.75f);
        // JSON has no number for infinity, so this value needs a form of its own in the file.
        first.SetFloat("odd", float.NegativeInfinity);
        first.SetString("name", "小镇 \"town\"");
        first.SetString("gone", "x");
        first.DeleteKey("gone");

        var second = new SettingsStore(path);

        Assert.Equal(13, second.GetInt("language"));
        Assert.Equal(0.75f, second.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("odd"));
        Assert.Equal("小镇 \"town\"", second.GetString("name"));
        Assert.False(second.HasKey("gone"));
        // The volume was stored as a float; reading it as an int gives the fallback, not a
        // converted value.
        Assert.Equal(-1, second.GetInt("volume", -1));
        Assert.Equal("fallback", second.GetString("missing", "fallback"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{\"language\":{\"int\":13},\"name\":{\"str")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"language\":{\"int\":\"thirteen\"}}")]
    [InlineData("{\"language\":7}")]
    public void ATornOrCorruptFileGivesAWarningAndEmptySettingsAndIsKeptAsideOverAnyLinkThere(string content)
    {
        using var log = new MemoryLogSink();
        var path = _folder.File("settings.json");
        File.WriteAllText(path, content);
        File.WriteAllText(_folder.File("outside"), "kept");
        // The name for the damaged copy is already taken by a link. Writing through it would
        // overwrite the outside file, so the link itself has to be replaced.
        File.CreateSymbolicLink(path + ".corrupt", _folder.File("outside"));

        var store = new SettingsStore(path);

        // In the first case the language entry is complete before the text breaks off, yet nothing
        // is salvaged from a damaged file.
        Assert.False(store.HasKey("language"));
        Assert.True(log.Contains(LogLevel.Warning, "is corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Equal("kept", File.ReadAllText(_folder.File("outside")));
        store.SetInt("language", 2);
        Assert.Equal(2, new SettingsStore(path).GetInt("language"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkInPlaceOfTheFileStartsEmptySettingsAndTheNextSaveReplacesIt(bool toDevice)
    {
        var path = _folder.File("settings.json");
        var outside = _folder.File("outside.json");
        File.WriteAllText(outside, "{\"planted\":{\"int\":1}}");
        // Reading /dev/zero never ends, so a store that followed this link would hang.
        File.CreateSymbolicLink(path, toDevice ? "/dev/zero" : outside);
        using var log = new MemoryLogSink();

        var store = new SettingsStore(path);
        store.SetInt("kept", 2);

        Assert.False(store.HasKey("planted"));
        Assert.True(log.Contains(LogLevel.Warning, "is a symbolic link"));
        Assert.Equal("{\"planted\":{\"int\":1}}", File.ReadAllText(outside));
        // A new store finds the value, so the save put a regular file where the link was.
        Assert.Equal(2, new SettingsStore(path).GetInt("kept"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromAnInterruptedWriteIsIgnored()
    {
        var path = _folder.File("settings.json");
        new SettingsStore(path).SetInt("kept", 1);
        // The half-written text lies beside the real file and must neither replace nor spoil it.
        File.WriteAllText(path + ".tmp", "{\"kept\":{\"int\"");

        Assert.Equal(1, new SettingsStore(path).GetInt("kept"));
    }

    [Fact]
    public void TheApplicationSettingsLiveInItsDataFolder()
    {
        Application.Configure(new ApplicationOptions { PersistentDataPath = _folder.Path });
        PersistentSettings.SetString("k", "v");
        // The value must still be there after the application is configured again on the same
        // folder.
        Application.Configure(new ApplicationOptions { PersistentDataPath = _folder.Path });

        Assert.Equal("v", PersistentSettings.GetString("k"));
        Assert.True(File.Exists(Path.Combine(_folder.Path, ".engine", PersistentSettings.FileName)));
    }
}
