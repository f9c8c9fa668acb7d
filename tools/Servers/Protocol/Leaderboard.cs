namespace Tools.Servers.Protocol;

/// <summary>
/// <c>town.Leaderboard</c>: entries (1, repeated <see cref="LeaderboardEntry"/>, the first towns by
/// value), my_rank (2, the asking player's rank among all towns, 0 when it has none).
/// </summary>
public sealed record Leaderboard(IReadOnlyList<LeaderboardEntry> Entries, int MyRank)
{
    public byte[] ToByteArray() => ProtoWriter.Write(output =>
    {
        foreach (var entry in Entries)
            ProtoWriter.Bytes(output, 1, entry.ToByteArray());
        ProtoWriter.Int32(output, 2, MyRank);
    });
}

/// <summary><c>town.LeaderboardEntry</c>: rank (1), name (2), value (3, a decimal digit string), mine (4).</summary>
public sealed record LeaderboardEntry(int Rank, string Name, string Value, bool Mine)
{
    public byte[] ToByteArray() => ProtoWriter.Write(output =>
    {
        ProtoWriter.Int32(output, 1, Rank);
        ProtoWriter.String(output, 2, Name);
        ProtoWriter.String(output, 3, Value);
        ProtoWriter.Int32(output, 4, Mine ? 1 : 0);
    });
}
