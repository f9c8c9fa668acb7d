/*
 * Drives TownService through encoded protocol messages, with its towns stored in a SQLite file in
 * a temporary folder. LoggedIn creates a service and logs a player in, since the tests save and
 * request towns as that player; StateOf then asks for the town and expects exactly one answer.
 * xUnit makes a new instance per test, so no test sees another's file.
 */
using Tools.Servers.Game;
using Tools.Servers.Protocol;

namespace Host.Tests.SampleGame;

/// <summary>The sample game server's towns in their SQLite file: kept across restarts, damaged rows and old clients refused.</summary>
public sealed class GameServerTownsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("townhost-towns-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The gold has 25 digits, more than a 64-bit integer holds, so a save that squeezed it into
    /// one would not bring it back equal.
    /// </summary>
    static readonly TownState Town = new(0, "1234567890123456789012345", 2, [new Building(1, "cottage", 3, 4, 5), new Building(2, "farm", 1, 8, 9)], 0);

    static TownService LoggedIn(TownStore towns, int clientVersion)
    {
        var service = new TownService(TimeProvider.System, towns);
        var answers = service.Handle(GameMessageIds.LoginRequest, 0, new LoginRequest("mayor_1", "", clientVersion).ToByteArray());
        // Login succeeds for an older client version too; the version only counts against it when
        // it saves.
        Assert.Equal(GameErrorIds.None, answers[0].ErrorId);
        return service;
    }

    static OutgoingMessage StateOf(TownService service) => Assert.Single(service.Handle(GameMessageIds.TownStateRequest, 0, []));

    [Fact]
    public void ASavedTownIsThereAgainAfterTheServerRestarts()
    {
        // The block closes the first store before the second opens the same folder, so the town
        // can only come from the file.
        using (var towns = TownStore.InFolder(_folder))
            Assert.Equal(GameErrorIds.None, Assert.Single(LoggedIn(towns, TownService.CurrentClientVersion).Handle(GameMessageIds.SaveTown, 0, Town.ToByteArray())).ErrorId);

        using var reopened = TownStore.InFolder(_folder);
        var state = StateOf(LoggedIn(reopened, TownService.CurrentClientVersion));
        var town = TownState.Parse(state.Body);
        Assert.Equal(Town.Gold, town.Gold);
        Assert.Equal(Town.Buildings, town.Buildings);
        Assert.True(File.Exists(Path.Combine(_folder, TownStore.FileName)));
    }

    [Fact]
    public void ADamagedRowIsAnsweredWithAnErrorAndLeftOutOfTheTowns()
    {
        using var towns = TownStore.InFolder(_folder);
        var service = LoggedIn(towns, TownService.CurrentClientVersion);
        service.Handle(GameMessageIds.SaveTown, 0, Town.ToByteArray());
        // Replaces the stored town with bytes that do not parse while keeping the row, so the
        // service finds a town it cannot read rather than none.
        towns.Execute("UPDATE towns SET town = x'0a05ff'");

        var state = StateOf(service);
        Assert.Equal((GameMessageIds.TownState, GameErrorIds.DamagedTown), (state.MessageId, state.ErrorId));
        Assert.Empty(towns.All());
        // A new save replaces the damaged row.
        service.Handle(GameMessageIds.SaveTown, 0, Town.ToByteArray());
        Assert.Equal(GameErrorIds.None, StateOf(service).ErrorId);
    }

    [Fact]
    public void AnOlderClientsSaveIsRefusedAndKeepsNothing()
    {
        using var towns = TownStore.InFolder(_folder);
        var answer = Assert.Single(LoggedIn(towns, TownService.CurrentClientVersion - 1).Handle(GameMessageIds.SaveTown, 0, Town.ToByteArray()));
        // The refusal comes back under the TownState message id, so the error id is what tells it
        // from a normal state.
        Assert.Equal((GameMessageIds.TownState, GameErrorIds.OldClient), (answer.MessageId, answer.ErrorId));
        Assert.Empty(towns.All());
    }
}
