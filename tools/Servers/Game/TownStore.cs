using Google.Protobuf;
using Microsoft.Data.Sqlite;
using Tools.Servers.Protocol;

namespace Tools.Servers.Game;

/// <summary>
/// The towns players saved, by player id, in one SQLite database file (or in memory, for as long as
/// the store lives). A row that no longer reads as a town is reported as damaged, never thrown.
/// </summary>
public sealed class TownStore : IDisposable
{
    /// <summary>The database file the game command keeps under its data folder.</summary>
    public const string FileName = "towns.sqlite";

    readonly SqliteConnection connection;
    readonly Lock gate = new();

    public TownStore(string connectionString)
    {
        connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute("""
            CREATE TABLE IF NOT EXISTS towns (
                player_id INTEGER PRIMARY KEY,
                client_version INTEGER NOT NULL,
                town BLOB NOT NULL)
            """);
    }

    /// <summary>A store of the database file in <paramref name="folder"/>, made when missing.</summary>
    public static TownStore InFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        return new TownStore(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, FileName) }.ToString());
    }

    /// <summary>A store that lasts as long as this object.</summary>
    public static TownStore InMemory() => new("Data Source=:memory:");

    public void Put(long playerId, int clientVersion, TownState town)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO towns (player_id, client_version, town) VALUES ($id, $version, $town)";
            command.Parameters.AddWithValue("$id", playerId);
            command.Parameters.AddWithValue("$version", clientVersion);
            command.Parameters.AddWithValue("$town", town.ToByteArray());
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The player's town; null when none was saved; <see cref="StoredTown.Damaged"/> when its row cannot be read.</summary>
    public StoredTown? Get(long playerId)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT town FROM towns WHERE player_id = $id";
            command.Parameters.AddWithValue("$id", playerId);
            using var row = command.ExecuteReader();
            return row.Read() ? Read(row) : null;
        }
    }

    /// <summary>Every town that reads as one, damaged rows left out.</summary>
    public IReadOnlyList<TownState> All()
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT town FROM towns";
            using var row = command.ExecuteReader();
            var towns = new List<TownState>();
            while (row.Read())
            {
                if (Read(row).Town is { } town)
                    towns.Add(town);
            }
            return towns;
        }
    }

    /// <summary>Runs SQL of the store's own, such as a repair; for operators and tests.</summary>
    public void Execute(string sql)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    static StoredTown Read(SqliteDataReader row)
    {
        try
        {
            return row.GetValue(0) is byte[] bytes ? new StoredTown(TownState.Parse(bytes)) : StoredTown.Damaged;
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidCastException)
        {
            return StoredTown.Damaged;
        }
    }

    public void Dispose() => connection.Dispose();
}

/// <summary>A stored town, or none when its row is damaged.</summary>
public sealed record StoredTown(TownState? Town)
{
    public static readonly StoredTown Damaged = new((TownState?)null);
}
