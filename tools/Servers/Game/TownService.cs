using System.Text.RegularExpressions;
using Google.Protobuf;
using Tools.Servers.Protocol;

namespace Tools.Servers.Game;

/// <summary>The sample protocol of one connection: echo, login, the town state and its saves, the day's notice. Knows nothing of sockets.</summary>
public sealed partial class TownService(TimeProvider clock, TownStore towns)
{
    /// <summary>The client version whose saves the server keeps; older clients may log in and play, but not save.</summary>
    public const int CurrentClientVersion = 2;

    const int MaxGoldDigits = 4096;
    const int MaxNameLength = 40;
    const int LeaderboardRows = 8;
    const int MaxBuildings = 1024;

    // The day's event, by day of the week (Sunday first).
    static readonly string[] s_events =
    [
        "Sunday market: the town hall rings its bell", "Builders' Monday", "Harvest Tuesday", "Bakers' Wednesday",
        "Thursday fair", "Lantern Friday", "Castle Saturday",
    ];

    long? playerId;
    int clientVersion;

    [GeneratedRegex("^[A-Za-z0-9_]{1,32}$")]
    private static partial Regex AccountPattern();

    [GeneratedRegex("^[0-9]+$")]
    private static partial Regex GoldPattern();

    /// <summary>The answers to one received message; none for an id the protocol does not know.</summary>
    public IReadOnlyList<OutgoingMessage> Handle(uint messageId, uint errorId, byte[] body) => messageId switch
    {
        GameMessageIds.Echo => [new(GameMessageIds.Echo, errorId, body)],
        GameMessageIds.LoginRequest => Login(body),
        GameMessageIds.TownStateRequest => playerId is { } id
            ? [State(id)]
            : [new(GameMessageIds.TownState, GameErrorIds.NotLoggedIn, [])],
        GameMessageIds.SaveTown => Save(body),
        GameMessageIds.LeaderboardRequest => [Ranking()],
        _ => [],
    };

    IReadOnlyList<OutgoingMessage> Login(byte[] body)
    {
        LoginRequest request;
        try
        {
            request = LoginRequest.Parse(body);
        }
        catch (InvalidProtocolBufferException)
        {
            return [Refusal(GameErrorIds.BadRequest)];
        }
        if (!AccountPattern().IsMatch(request.Account))
            return [Refusal(GameErrorIds.BadAccount)];

        var id = PlayerIdOf(request.Account);
        playerId = id;
        clientVersion = request.ClientVersion;
        var response = new LoginResponse(0, id, request.Account, Now());
        return [new(GameMessageIds.LoginResponse, GameErrorIds.None, response.ToByteArray()), State(id), Notice()];
    }

    // A save replaces the player's town; the answer is the town as stored.
    IReadOnlyList<OutgoingMessage> Save(byte[] body)
    {
        if (playerId is not { } id)
            return [new(GameMessageIds.TownState, GameErrorIds.NotLoggedIn, [])];
        if (clientVersion < CurrentClientVersion)
            return [new(GameMessageIds.TownState, GameErrorIds.OldClient, [])];
        TownState town;
        try
        {
            town = TownState.Parse(body);
        }
        catch (InvalidProtocolBufferException)
        {
            return [new(GameMessageIds.TownState, GameErrorIds.BadRequest, [])];
        }
        if (!GoldPattern().IsMatch(town.Gold) || town.Gold.Length > MaxGoldDigits || town.Buildings.Count > MaxBuildings
            || town.Name.Length > MaxNameLength || !(town.Value.Length == 0 || (GoldPattern().IsMatch(town.Value) && town.Value.Length <= MaxGoldDigits)))
            return [new(GameMessageIds.TownState, GameErrorIds.BadRequest, [])];
        towns.Put(id, clientVersion, town with { PlayerId = id, ServerTime = Now() });
        return [State(id)];
    }

    // Every stored town by value, the largest first; a town without a name shows its player id.
    OutgoingMessage Ranking()
    {
        var ranked = towns.All()
            .OrderByDescending(t => t.Value.TrimStart('0').Length)
            .ThenByDescending(t => t.Value.TrimStart('0'), StringComparer.Ordinal)
            .ThenBy(t => t.PlayerId)
            .ToList();
        var entries = ranked.Take(LeaderboardRows)
            .Select((t, i) => new LeaderboardEntry(i + 1, t.Name.Length > 0 ? t.Name : "#" + t.PlayerId, t.Value.Length > 0 ? t.Value : "0", t.PlayerId == playerId))
            .ToList();
        int mine = ranked.FindIndex(t => t.PlayerId == playerId) + 1;
        return new(GameMessageIds.Leaderboard, GameErrorIds.None, new Leaderboard(entries, mine).ToByteArray());
    }

    OutgoingMessage Notice()
    {
        var day = clock.GetUtcNow().DayOfWeek;
        return new(GameMessageIds.Notice, GameErrorIds.None, new ServerNotice(s_events[(int)day]).ToByteArray());
    }

    OutgoingMessage Refusal(uint error) =>
        new(GameMessageIds.LoginResponse, error, new LoginResponse((int)error, 0, "", Now()).ToByteArray());

    OutgoingMessage State(long id)
    {
        switch (towns.Get(id))
        {
            case { Town: { } saved }:
                return new(GameMessageIds.TownState, GameErrorIds.None, (saved with { ServerTime = Now() }).ToByteArray());
            case { Town: null }:
                return new(GameMessageIds.TownState, GameErrorIds.DamagedTown, []);
        }
        Building[] buildings =
        [
            new(1, "town_hall", 3, 0, 0),
            new(2, "farm", 2, 2, 1),
            new(3, "house", 1, -1, 2),
        ];
        var state = new TownState(id, "12500000000000000000", 3, buildings, Now());
        return new(GameMessageIds.TownState, GameErrorIds.None, state.ToByteArray());
    }

    long Now() => clock.GetUtcNow().ToUnixTimeSeconds();

    // A stable id per account (FNV-1a, 48 bits), so a player finds the same town again.
    static long PlayerIdOf(string account)
    {
        var hash = 14695981039346656037UL;
        foreach (var ch in account)
            hash = (hash ^ ch) * 1099511628211UL;
        return (long)(hash & 0xFFFF_FFFF_FFFF) | 1;
    }
}
