/*
 * Checks that an install has no attribution id before Init, gets a GUID from the first Init, and
 * keeps it through a second Init and a restart.
 */
using Engine;
using Platform.Marketing;

namespace Host.Tests.PlatformServices;

/// <summary>
/// Application settings are shared by the whole process; xUnit does not run classes of one
/// collection in parallel.
/// </summary>
[Collection("World")]
public sealed class AttributionTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("attribution-").FullName;

    public AttributionTests() => Restart();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Configuring again with the same folder plays the part of a new run: the fresh Attribution
    /// below has to find the id among the stored data.
    /// </summary>
    void Restart() => Application.Configure(new ApplicationOptions { PersistentDataPath = _data, PackagedDataPath = _data });

    [Fact]
    public void TheInstallGetsOneIdentifierOnceStartedKeptAcrossRestarts()
    {
        var attribution = new Attribution();
        Assert.Null(attribution.GetAttributionId());

        attribution.SetKey("attribution-key");
        attribution.SetDebug(true);
        attribution.SetAppId("com.example.town");
        attribution.Init("attribution-key", "AttributionCallbacks");
        var id = attribution.GetAttributionId();
        attribution.Init("attribution-key", "AttributionCallbacks");

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, attribution.GetAttributionId());
        Assert.Equal("AttributionCallbacks", attribution.CallbackObjectName);

        Restart();
        var next = new Attribution();
        next.Init("attribution-key", "AttributionCallbacks");
        Assert.Equal(id, next.GetAttributionId());
    }
}
