using System.Collections.Concurrent;
using Tools.Servers.Protocol;

namespace Tools.Servers.Game;

/// <summary>The towns players saved, by player id, for as long as the server runs.</summary>
public sealed class TownStore
{
    readonly ConcurrentDictionary<long, TownState> towns = new();

    public void Put(long playerId, TownState town) => towns[playerId] = town;

    public TownState? Get(long playerId) => towns.TryGetValue(playerId, out var town) ? town : null;
}
