/*
 * Walks one GamesService through its required order: Initialize, Activate, then Authenticate,
 * where earlier calls throw or answer false.
 */
using Platform.Games;

namespace Host.Tests.PlatformServices;

public class GamesServiceTests
{
    [Fact]
    public void SignsInOnlyOnceActivatedAsTheSocialService()
    {
        var games = new GamesService();
        Assert.Throws<InvalidOperationException>(games.Activate);

        bool? result = null;
        // Authenticate reports failure through its callback, before the call returns.
        games.Authenticate(ok => result = ok);
        Assert.False(result);
        Assert.False(games.IsAuthenticated);

        games.Initialize(GamesClientConfiguration.Default);
        games.SetDebugLogEnabled(true);
        games.Activate();
        Assert.NotNull(games.Social);
        games.Authenticate(ok => result = ok);
        Assert.True(result);
        var firstId = games.UserId;
        Assert.StartsWith("desktop-", firstId);

        // Signing in again must keep the same user id.
        games.Authenticate(ok => result = ok);
        Assert.Equal(firstId, games.UserId);
    }
}
