/*
 * Checks that HostSettings survives a save and a load, and that a settings file it cannot accept
 * raises InvalidDataException instead of being partly used. Each test case writes to a temporary
 * folder of its own, which Dispose removes.
 */
namespace Host.Tests.Boot;

public sealed class HostSettingsTests : IDisposable
{
    readonly string _path = Path.Combine(Directory.CreateTempSubdirectory("settings-").FullName, HostSettings.FileName);

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_path)!, recursive: true);

    [Fact]
    public void SavedSettingsReadBackTheSame()
    {
        var saved = new HostSettings { GameWord = "town", DeviceAllowList = ["a", "b"], HttpGetIdleTimeoutSeconds = 2.5, Development = true };
        saved.Save(_path);

        var read = HostSettings.Load(_path);

        Assert.Equal(("town", 2.5, true), (read.GameWord, read.HttpGetIdleTimeoutSeconds, read.Development));
        // Compared apart from the tuple, so that the list is checked element by element.
        Assert.Equal(["a", "b"], read.DeviceAllowList);
    }

    /// <summary>
    /// The cases cover null for a value that must be set, an unknown name, a wrong type, numbers
    /// beyond either limit, a null document and broken JSON. For the idle timeout 0.999 is refused
    /// while 2.5 above is accepted; for updateDownloads both 0 and 33 are refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "deviceAllowList": null }""")]
    [InlineData("""{ "gameWord": null }""")]
    [InlineData("""{ "signaturePublicKey": null }""")]
    [InlineData("""{ "gameWord": "town", "unknown": 1 }""")]
    [InlineData("""{ "gameWord": 5 }""")]
    [InlineData("""{ "httpGetIdleTimeoutSeconds": 0 }""")]
    [InlineData("""{ "httpGetIdleTimeoutSeconds": -3 }""")]
    [InlineData("""{ "httpGetIdleTimeoutSeconds": 1e-9 }""")]
    [InlineData("""{ "httpGetIdleTimeoutSeconds": 0.999 }""")]
    [InlineData("""{ "httpGetIdleTimeoutSeconds": 1e300 }""")]
    [InlineData("""{ "versionListMaxBytes": 0 }""")]
    [InlineData("""{ "scriptHttpMaxBodyBytes": -1 }""")]
    [InlineData("""{ "pingTimeoutSeconds": 0 }""")]
    [InlineData("""{ "pingTimeoutSeconds": 1e10 }""")]
    [InlineData("""{ "updateDownloads": 0 }""")]
    [InlineData("""{ "updateDownloads": 33 }""")]
    [InlineData("null")]
    [InlineData("{")]
    public void ASettingsFileThatIsNotValidIsAClearError(string json)
    {
        File.WriteAllText(_path, json);

        var error = Assert.Throws<InvalidDataException>(() => HostSettings.Load(_path));
        // The message has to carry the path, so that the reader knows which file to mend.
        Assert.Contains(_path, error.Message);
    }
}
