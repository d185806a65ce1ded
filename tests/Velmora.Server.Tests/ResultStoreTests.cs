/*
 * Runs one set of result-store cases against two databases: the abstract class holds the cases,
 * and each subclass supplies the store through Open. Every case first calls SkipWhenMissing, then
 * opens a store and creates the schema before it adds or reads rows. xUnit builds a new instance
 * per case, so the SQLite class gets a fresh folder each time, while the PostgreSQL class drops
 * the shared table in its constructor. The PostgreSQL cases skip when a single probe, cached for
 * the run, finds no server.
 */
using Npgsql;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>
/// The cases every result store must pass. The SQLite store runs them on a file of its own; the
/// PostgreSQL store runs them on the server named by VELMORA_TEST_POSTGRES and skips, saying so,
/// when none is reachable.
/// </summary>
public abstract class ResultStoreCases : IDisposable
{
    /// <summary>
    /// Within one case, each call must reach the same database: the restart and index cases close
    /// one store and expect its rows in the next.
    /// </summary>
    protected abstract IResultStore Open();

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// Does nothing by default, so a store that needs no server always runs its cases.
    /// </summary>
    protected virtual void SkipWhenMissing()
    {
    }

    /// <summary>
    /// Without a reference each row gets a fresh GUID, so rows collide only when a case asks for
    /// it. The name argument changes the display name alone; the nested Result keeps "Player " plus
    /// the key.
    /// </summary>
    private static StoredResult R(string player, float mark, Discipline d = Discipline._100m, Gender g = Gender.Men, string? reference = null, string name = "") =>
        new(reference ?? Guid.NewGuid().ToString("N"), d, g, mark, player, name.Length > 0 ? name : "Player " + player, "", new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc),
            new Result { discipline = d, gender = g, Mark = mark, Name = "Player " + player });

    [SkippableFact]
    public async Task The_board_lists_each_players_best_mark_best_first_for_its_own_event_only()
    {
        SkipWhenMissing();
        using var store = Open();
        await store.EnsureSchemaAsync();
        await store.AddAsync([
            R("a", 10.50f), R("a", 10.20f), R("b", 10.30f), R("c", 11.00f),
            R("a", 9.00f, Discipline._200m), R("d", 9.50f, Discipline._100m, Gender.Women),
            R("x", 7.10f, Discipline.LongJump), R("y", 7.90f, Discipline.LongJump),
        ]);

        // Player a's 10.50 gives way to 10.20; the 9.00 is a 200 m mark and d's 9.50 is in the
        // women's event, so neither may appear here.
        var board = await store.TopAsync(Discipline._100m, Gender.Men, 10);
        Assert.Equal(["a 10.2", "b 10.3", "c 11"], board.Select(r => $"{r.PlayerKey} {r.Mark:0.###}"));
        Assert.Equal(10.2f, board[0].Result.Mark);
        // A limit of 2 cuts c and leaves a, b, which Reverse turns into b, a.
        Assert.Equal(["b", "a"], (await store.TopAsync(Discipline._100m, Gender.Men, 2)).Select(r => r.PlayerKey).Reverse());
        // In the field the longest mark leads.
        Assert.Equal(["y", "x"], (await store.TopAsync(Discipline.LongJump, Gender.Men, 10)).Select(r => r.PlayerKey));
        Assert.Empty(await store.TopAsync(Discipline._400m, Gender.Men, 10));
    }

    [SkippableFact]
    public async Task A_batch_with_a_bad_row_is_written_not_at_all_and_a_reference_filed_twice_counts_once()
    {
        SkipWhenMissing();
        using var store = Open();
        await store.EnsureSchemaAsync();
        await store.AddAsync([R("a", 10f, reference: "r1")]);
        // The second row breaks the table's rules (no name): the first must not stay behind either.
        var broken = R("b", 10.1f) with { DisplayName = null! };
        await Assert.ThrowsAnyAsync<Exception>(() => store.AddAsync([R("c", 10.2f, reference: "r2"), broken]));
        Assert.Equal(1, await store.CountAsync());

        // Filing r1 again must neither throw nor replace the 10 with the faster 9. The same batch
        // still adds r2, which is free because the failed batch left nothing behind.
        await store.AddAsync([R("a", 9f, reference: "r1"), R("c", 10.2f, reference: "r2")]);
        Assert.Equal(2, await store.CountAsync());
        Assert.Equal(10f, (await store.TopAsync(Discipline._100m, Gender.Men, 10)).Single(r => r.PlayerKey == "a").Mark);
    }

    [SkippableFact]
    public async Task A_database_made_before_the_player_index_gains_it_and_keeps_its_rows()
    {
        SkipWhenMissing();
        // The cast gives access to ExecuteAsync and IndexNamesAsync, which the case uses to
        // rebuild and inspect the older schema.
        using (var old = (SqlResultStore)Open())
        {
            // The database as the first version left it: the table and the board index only.
            await old.EnsureSchemaAsync();
            await old.ExecuteAsync("DROP INDEX " + SqlResultStore.PlayerIndex);
            await old.AddAsync([R("a", 10.5f), R("a", 10.1f), R("b", 10.3f)]);
            Assert.Equal(["online_results_board"], await old.IndexNamesAsync());
        }
        using var store = (SqlResultStore)Open();
        await store.EnsureSchemaAsync();
        // The second call shows that creating the schema is repeatable once the index exists.
        await store.EnsureSchemaAsync();
        Assert.Equal(["online_results_board", SqlResultStore.PlayerIndex], await store.IndexNamesAsync());
        Assert.Equal(3, await store.CountAsync());
        Assert.Equal(["a", "b"], (await store.TopAsync(Discipline._100m, Gender.Men, 10)).Select(r => r.PlayerKey));
    }

    [SkippableFact]
    public async Task Results_survive_a_restart_and_a_second_schema_creation()
    {
        SkipWhenMissing();
        using (var first = Open())
        {
            await first.EnsureSchemaAsync();
            // The quote and the SQL text in the name would break or alter a statement built by
            // joining strings; it must come back unchanged.
            await first.AddAsync([R("a", 12.34f, name: "Ada O'Brien; DROP TABLE online_results")]);
        }
        using var second = Open();
        await second.EnsureSchemaAsync();
        var entry = Assert.Single(await second.TopAsync(Discipline._100m, Gender.Men, 10));
        Assert.Equal("Ada O'Brien; DROP TABLE online_results", entry.DisplayName);
        Assert.Equal(12.34f, entry.Mark);
        // DateTime equality compares ticks and ignores the kind, so the value is brought to UTC
        // first.
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), entry.RecordedUtc.ToUniversalTime());
    }
}

public sealed class SqliteResultStoreTests : ResultStoreCases
{
    private readonly TempDataFolder _dir = new();

    protected override IResultStore Open() => new SqliteResultStore(_dir.File("results.db"));

    public override void Dispose()
    {
        // Pooled connections can keep the database file open after a store is disposed, which on
        // Windows blocks deleting it, so the pools are emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _dir.Dispose();
        base.Dispose();
    }
}

/// <summary>Needs a PostgreSQL server: .ci/run starts one on loopback and names it in VELMORA_TEST_POSTGRES.</summary>
[Collection("postgres")]
public sealed class PostgresResultStoreTests : ResultStoreCases
{
    public const string Variable = "VELMORA_TEST_POSTGRES";
    /// <summary>
    /// Null means the server answered; otherwise the text is the skip reason. Lazy makes the
    /// connection attempt once, not once per case.
    /// </summary>
    private static readonly Lazy<string?> s_why = new(Reachable);

    public PostgresResultStoreTests()
    {
        if (s_why.Value == null)
        {
            // Each case starts from an empty table.
            using var source = NpgsqlDataSource.Create(ConnectionString!);
            using var drop = source.CreateCommand("DROP TABLE IF EXISTS online_results");
            drop.ExecuteNonQuery();
        }
    }

    private static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);

    protected override void SkipWhenMissing() => Skip.If(s_why.Value != null, s_why.Value);

    protected override IResultStore Open() => new PostgresResultStore(ConnectionString!);

    /// <summary>
    /// A missing variable, a malformed connection string or a failed connection becomes a skip
    /// reason; other exceptions still surface as failures.
    /// </summary>
    private static string? Reachable()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString))
        {
            return $"no PostgreSQL server: set {Variable} to a connection string (.ci/run starts one on loopback)";
        }
        try
        {
            using var source = NpgsqlDataSource.Create(ConnectionString);
            using var connection = source.OpenConnection();
            return null;
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException or ArgumentException)
        {
            return $"the PostgreSQL server of {Variable} is not reachable: {ex.Message}";
        }
    }
}
