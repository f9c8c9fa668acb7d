/*
 * Checks that an Attribution has no identifier until Init, then keeps one GUID for good measure
 * across a second Init, and remembers the callback object's name.
 */
using Platform.Marketing;

namespace Host.Tests.PlatformServices;

public class AttributionTests
{
    [Fact]
    public void GivesTheInstallOneIdentifierOnceStarted()
    {
        var attribution = new Attribution();
        Assert.Null(attribution.GetAttributionId());

        attribution.SetKey("attribution-key");
        attribution.SetDebug(true);
        attribution.SetAppId("com.example.town");
        attribution.Init("attribution-key", "AttributionCallbacks");
        // Taken before the second Init, so that a regenerated identifier would differ.
        var id = attribution.GetAttributionId();
        attribution.Init("attribution-key", "AttributionCallbacks");

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, attribution.GetAttributionId());
        Assert.Equal("AttributionCallbacks", attribution.CallbackObjectName);
    }
}
