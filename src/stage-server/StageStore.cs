using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Jellimo.StageServer;

/// <summary>A stored numbered stage. <see cref="MapData"/> is the compact level text.</summary>
public sealed record StoredStage(long Id, int Slot, string MapData, string? ObsId);

/// <summary>A line of the stage index: a stored stage without its level text.</summary>
public sealed record StageEntry(long Id, int Slot, string? ObsId);

/// <summary>A stored named map. <see cref="MapData"/> is the compact level text.</summary>
public sealed record StoredMap(long Id, string Name, string MapData);

/// <summary>One result report of a finished, failed or restarted level.</summary>
public sealed record StageResult(string BundleId, string AppVersion, string DeviceId, long StageNum, long StageScore,
    long MoveCount, long RemainMoveCount, string Status);

/// <summary>The server's SQLite database. Every write is a single statement committed before it returns, with
/// synchronous FULL, so an answered save survives a crash or a kill. Statements take parameters only.</summary>
public sealed class StageStore
{
    private readonly string m_connectionString;

    public StageStore(string databasePath)
    {
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30, // also how long a busy database is retried
        }.ToString();
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS stage (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                slot INTEGER NOT NULL UNIQUE,
                map_data TEXT NOT NULL,
                obs_id TEXT,
                saved_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS named_map (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL UNIQUE,
                map_data TEXT NOT NULL,
                saved_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS stage_result (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at TEXT NOT NULL,
                bundle_id TEXT NOT NULL,
                app_version TEXT NOT NULL,
                device_id TEXT NOT NULL,
                stage_num INTEGER NOT NULL,
                stage_score INTEGER NOT NULL,
                move_count INTEGER NOT NULL,
                remain_move_count INTEGER NOT NULL,
                status TEXT NOT NULL);
            """);
    }

    /// <summary>Stores a stage in its slot, replacing what the slot held (its id stays).</summary>
    public void SaveStage(int slot, string mapData, string? obsId)
    {
        using var connection = Open();
        Execute(connection, """
            INSERT INTO stage (slot, map_data, obs_id, saved_at) VALUES ($slot, $data, $obs, $now)
            ON CONFLICT (slot) DO UPDATE SET map_data = excluded.map_data, obs_id = excluded.obs_id,
                saved_at = excluded.saved_at
            """, ("$slot", slot), ("$data", mapData), ("$obs", obsId), ("$now", Now()));
    }

    /// <summary>Stores a stage in its slot unless the slot already holds one; true when it was stored.</summary>
    public bool AddStage(int slot, string mapData, string? obsId)
    {
        using var connection = Open();
        return Execute(connection, """
            INSERT INTO stage (slot, map_data, obs_id, saved_at) VALUES ($slot, $data, $obs, $now)
            ON CONFLICT (slot) DO NOTHING
            """, ("$slot", slot), ("$data", mapData), ("$obs", obsId), ("$now", Now())) > 0;
    }

    public StoredStage? LoadStage(int slot)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT id, slot, map_data, obs_id FROM stage WHERE slot = $slot",
            ("$slot", slot));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadStage(reader) : null;
    }

    /// <summary>Every stored stage in slot order, without its level text.</summary>
    public List<StageEntry> AllStages()
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT id, slot, obs_id FROM stage ORDER BY slot");
        using var reader = command.ExecuteReader();
        var stages = new List<StageEntry>();
        while (reader.Read())
            stages.Add(new StageEntry(reader.GetInt64(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        return stages;
    }

    /// <summary>Stores a named map, replacing a map of the same name (its id stays).</summary>
    public void SaveMap(string name, string mapData)
    {
        using var connection = Open();
        Execute(connection, """
            INSERT INTO named_map (name, map_data, saved_at) VALUES ($name, $data, $now)
            ON CONFLICT (name) DO UPDATE SET map_data = excluded.map_data, saved_at = excluded.saved_at
            """, ("$name", name), ("$data", mapData), ("$now", Now()));
    }

    /// <summary>The named maps whose name holds <paramref name="text"/> anywhere, taken literally (ASCII letters
    /// in either case); an empty text gives every map. Ordered by name.</summary>
    public List<StoredMap> SearchMaps(string text)
    {
        var pattern = "%" + text.Replace(@"\", @"\\").Replace("%", @"\%").Replace("_", @"\_") + "%";
        using var connection = Open();
        using var command = Command(connection,
            @"SELECT id, name, map_data FROM named_map WHERE name LIKE $pattern ESCAPE '\' ORDER BY name, id",
            ("$pattern", pattern));
        using var reader = command.ExecuteReader();
        var maps = new List<StoredMap>();
        while (reader.Read()) maps.Add(new StoredMap(reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        return maps;
    }

    /// <summary>Deletes the named maps with these ids in one transaction; ids that are not stored are passed over.
    /// Returns how many were deleted.</summary>
    public int DeleteMaps(IReadOnlyList<long> ids)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        var deleted = 0;
        foreach (var id in ids)
        {
            using var command = Command(connection, "DELETE FROM named_map WHERE id = $id", ("$id", id));
            command.Transaction = transaction;
            deleted += command.ExecuteNonQuery();
        }
        transaction.Commit();
        return deleted;
    }

    public void AddResult(StageResult result)
    {
        using var connection = Open();
        Execute(connection, """
            INSERT INTO stage_result (received_at, bundle_id, app_version, device_id, stage_num, stage_score,
                move_count, remain_move_count, status)
            VALUES ($now, $bundle, $version, $device, $stage, $score, $moves, $remain, $status)
            """, ("$now", Now()), ("$bundle", result.BundleId), ("$version", result.AppVersion),
            ("$device", result.DeviceId), ("$stage", result.StageNum), ("$score", result.StageScore),
            ("$moves", result.MoveCount), ("$remain", result.RemainMoveCount), ("$status", result.Status));
    }

    /// <summary>Every stored result report, oldest first.</summary>
    public List<StageResult> AllResults()
    {
        using var connection = Open();
        using var command = Command(connection, """
            SELECT bundle_id, app_version, device_id, stage_num, stage_score, move_count, remain_move_count, status
            FROM stage_result ORDER BY id
            """);
        using var reader = command.ExecuteReader();
        var results = new List<StageResult>();
        while (reader.Read())
        {
            results.Add(new StageResult(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5), reader.GetInt64(6), reader.GetString(7)));
        }
        return results;
    }

    /// <summary>Closes the pooled connections, so the database file can be moved or deleted.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(m_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        // Per connection, not stored in the file: every commit reaches the disk before the answer is sent.
        Execute(connection, "PRAGMA synchronous=FULL");
        return connection;
    }

    private static StoredStage ReadStage(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3));

    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string, object?)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static int Execute(SqliteConnection connection, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }
}
