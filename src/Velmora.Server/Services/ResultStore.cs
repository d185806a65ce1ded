using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>One online result as the server filed it: the room's own race decided the mark.</summary>
public sealed record StoredResult(
    string ReferenceId,
    Discipline Discipline,
    Gender Gender,
    float Mark,
    string PlayerKey,
    string DisplayName,
    string DisplayImage,
    DateTime RecordedUtc,
    Result Result);

/// <summary>Where the server keeps online results and reads its leaderboards from.</summary>
public interface IResultStore : IDisposable
{
    /// <summary>"SQLite" or "PostgreSQL", for the log.</summary>
    string Kind { get; }

    /// <summary>Whether other server instances write to the same database (so this one's cache cannot know every change).</summary>
    bool Shared => false;

    /// <summary>Creates the tables and the leaderboard index when they are missing.</summary>
    Task EnsureSchemaAsync(CancellationToken cancel = default);

    /// <summary>Writes the results in one transaction: all of them or none. A reference already filed is skipped.</summary>
    Task AddAsync(IReadOnlyList<StoredResult> results, CancellationToken cancel = default);

    /// <summary>The best result of each player in the event, best first (lowest time, or longest mark in the field).</summary>
    Task<IReadOnlyList<StoredResult>> TopAsync(Discipline discipline, Gender gender, int limit, CancellationToken cancel = default);

    /// <summary>Results filed in all.</summary>
    Task<long> CountAsync(CancellationToken cancel = default);
}

/// <summary>The statements both databases share; each store supplies its connection and its column types.</summary>
public abstract class SqlResultStore : IResultStore
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public abstract string Kind { get; }

    /// <summary>An embedded file is this server's alone.</summary>
    public virtual bool Shared => false;

    /// <summary>The CREATE TABLE statement (the key column's type differs).</summary>
    protected abstract string CreateTable { get; }

    /// <summary>"INSERT ... ON CONFLICT DO NOTHING" reads the same in both.</summary>
    private const string Insert =
        "INSERT INTO online_results (reference_id, discipline, gender, mark, player_key, display_name, display_image, recorded_utc, result_json) " +
        "VALUES (@ref, @d, @g, @mark, @player, @name, @image, @at, @json) ON CONFLICT (reference_id) DO NOTHING";

    protected abstract DbConnection NewConnection();

    /// <summary>The index that finds each player's best mark in an event.</summary>
    public const string PlayerIndex = "online_results_player_best";

    /// <summary>The statement listing the names of the table's indexes.</summary>
    protected abstract string ListIndexes { get; }

    /// <summary>The names of the results table's indexes, sorted (for checks and the operators).</summary>
    public async Task<IReadOnlyList<string>> IndexNamesAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = ListIndexes;
        var names = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            names.Add(reader.GetString(0));
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Runs one statement of the caller's own (no outside input): schema checks in tests.</summary>
    internal async Task ExecuteAsync(string sql, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task EnsureSchemaAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var tx = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        foreach (var sql in new[]
        {
            CreateTable,
            "CREATE INDEX IF NOT EXISTS online_results_board ON online_results (discipline, gender, mark)",
            // The per-player step of the board (each player's best mark in an event). IF NOT EXISTS: a
            // database made before this index gains it at the next start and keeps its rows.
            "CREATE INDEX IF NOT EXISTS " + PlayerIndex + " ON online_results (discipline, gender, player_key, mark)",
        })
        {
            await using var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task AddAsync(IReadOnlyList<StoredResult> results, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Count == 0)
        {
            return;
        }
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var tx = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = Insert;
        var p = new Dictionary<string, DbParameter>();
        foreach (var name in new[] { "@ref", "@d", "@g", "@mark", "@player", "@name", "@image", "@at", "@json" })
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            command.Parameters.Add(parameter);
            p[name] = parameter;
        }
        foreach (var r in results)
        {
            p["@ref"].Value = r.ReferenceId;
            p["@d"].Value = (int)r.Discipline;
            p["@g"].Value = (int)r.Gender;
            p["@mark"].Value = (double)r.Mark;
            p["@player"].Value = r.PlayerKey;
            p["@name"].Value = r.DisplayName;
            p["@image"].Value = r.DisplayImage;
            p["@at"].Value = r.RecordedUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
            p["@json"].Value = JsonSerializer.Serialize(r.Result, s_json);
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<StoredResult>> TopAsync(Discipline discipline, Gender gender, int limit, CancellationToken cancel = default)
    {
        string order = _Event.CheckIfFieldEvent(discipline) ? "DESC" : "ASC";
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Each player's best mark, then the best players; the index on (discipline, gender, mark) carries both steps.
        command.CommandText =
            "SELECT reference_id, mark, player_key, display_name, display_image, recorded_utc, result_json FROM (" +
            $"SELECT *, ROW_NUMBER() OVER (PARTITION BY player_key ORDER BY mark {order}, id) AS n " +
            "FROM online_results WHERE discipline = @d AND gender = @g) AS best " +
            $"WHERE n = 1 ORDER BY mark {order}, id LIMIT @limit";
        Add(command, "@d", (int)discipline);
        Add(command, "@g", (int)gender);
        Add(command, "@limit", limit);
        var list = new List<StoredResult>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            var result = JsonSerializer.Deserialize<Result>(reader.GetString(6), s_json) ?? new Result();
            list.Add(new StoredResult(
                reader.GetString(0),
                discipline,
                gender,
                (float)reader.GetDouble(1),
                reader.GetString(2),
                reader.GetString(3),
                reader.GetString(4),
                DateTime.Parse(reader.GetString(5), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                result));
        }
        return list;
    }

    public async Task<long> CountAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM online_results";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    private async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = NewConnection();
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}

/// <summary>The embedded default: one file in the server's data folder.</summary>
public sealed class SqliteResultStore : SqlResultStore
{
    private readonly string _connectionString;

    public SqliteResultStore(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File = file;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    public string File { get; }

    public override string Kind => "SQLite";

    protected override string CreateTable =>
        "CREATE TABLE IF NOT EXISTS online_results (id INTEGER PRIMARY KEY AUTOINCREMENT, reference_id TEXT NOT NULL UNIQUE, " +
        "discipline INTEGER NOT NULL, gender INTEGER NOT NULL, mark REAL NOT NULL, player_key TEXT NOT NULL, display_name TEXT NOT NULL, " +
        "display_image TEXT NOT NULL, recorded_utc TEXT NOT NULL, result_json TEXT NOT NULL)";

    protected override string ListIndexes => "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'online_results' AND sql IS NOT NULL";

    protected override DbConnection NewConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.StateChange += (_, e) =>
        {
            if (e.CurrentState == System.Data.ConnectionState.Open)
            {
                using var pragma = connection.CreateCommand();
                // Readers do not wait for the writer, and a busy file is waited for rather than failed.
                pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA busy_timeout=5000;";
                pragma.ExecuteNonQuery();
            }
        };
        return connection;
    }

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}

/// <summary>A PostgreSQL server named by an Npgsql connection string.</summary>
public sealed class PostgresResultStore : SqlResultStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresResultStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.Timeout > 5 || builder.Timeout == 0)
        {
            builder.Timeout = 5;
        }
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Kind => "PostgreSQL";

    /// <summary>A database server: several game servers may file their results in it.</summary>
    public override bool Shared => true;

    protected override string CreateTable =>
        "CREATE TABLE IF NOT EXISTS online_results (id BIGSERIAL PRIMARY KEY, reference_id TEXT NOT NULL UNIQUE, " +
        "discipline INTEGER NOT NULL, gender INTEGER NOT NULL, mark DOUBLE PRECISION NOT NULL, player_key TEXT NOT NULL, display_name TEXT NOT NULL, " +
        "display_image TEXT NOT NULL, recorded_utc TEXT NOT NULL, result_json TEXT NOT NULL)";

    protected override string ListIndexes => "SELECT indexname::text FROM pg_indexes WHERE tablename = 'online_results' AND indexname NOT LIKE '%_pkey' AND indexname NOT LIKE '%_key'";

    protected override DbConnection NewConnection() => _source.CreateConnection();

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }
}
