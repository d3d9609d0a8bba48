/*
 * Gives each test an isolated leaderboard service and removes its data afterwards. StartAsync runs
 * the private constructor, which reserves a file path or creates a schema, and then OpenAsync,
 * which builds and starts the service. Options and Clock are shared by each service built here, so
 * moving the clock affects them together. RestartAsync swaps Service for a new one over the same
 * data, and DisposeAsync stops the service before deleting what it used.
 */
using Npgsql;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Server.Ranking;
using Sprinter.Leaderboard.Server.Stores;
using Sprinter.Leaderboard.Stores;
using StackExchange.Redis;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// A fresh, empty service on one kind of store and rank engine: a temporary SQLite file, or a
/// schema of its own in the PostgreSQL test database, with a Redis key prefix of its own.
/// Restart builds a new service over the same data, as a server restart would.
/// </summary>
public sealed class Backend : IAsyncDisposable
{
    /// <summary>
    /// The kind picks store and rank engine together: sqlite and postgres rank in memory, and only
    /// postgres+redis keeps its boards in Redis.
    /// </summary>
    public const string Sqlite = "sqlite", Postgres = "postgres", PostgresRedis = "postgres+redis";

    public static TheoryData<string> Kinds => new() { Sqlite, Postgres, PostgresRedis };

    readonly string m_Kind;
    readonly string? m_SqlitePath;
    readonly string? m_PostgresConnection;
    readonly string? m_Schema;
    readonly string? m_AdminConnection;
    readonly ConnectionMultiplexer? m_Redis;
    readonly string m_RedisPrefix = "sprinter-test:" + Guid.NewGuid().ToString("N");

    public ManualClock Clock { get; }
    public LeaderboardOptions Options { get; }
    /// <summary>
    /// RestartAsync replaces this object, so read it again after a restart instead of holding on to
    /// the old one.
    /// </summary>
    public LeaderboardService Service { get; private set; } = null!;
    public ILeaderboardStore Store => Service.Store;

    Backend(string kind, ManualClock clock, LeaderboardOptions options)
    {
        m_Kind = kind;
        Clock = clock;
        Options = options;
        if (kind == Sqlite)
        {
            m_SqlitePath = Path.Combine(Path.GetTempPath(), "sprinter-lb-" + Guid.NewGuid().ToString("N"), "leaderboard.db");
            return;
        }
        m_AdminConnection = TestServers.RequirePostgres();
        // A letter, an underscore and 32 hex digits form a valid unquoted identifier, which
        // matters because a schema name cannot be passed as a command parameter.
        m_Schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(m_AdminConnection))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {m_Schema}", c);
            cmd.ExecuteNonQuery();
        }
        // With this search path, unqualified table names resolve inside the test's own schema,
        // which keeps tests on one database apart.
        m_PostgresConnection = new NpgsqlConnectionStringBuilder(m_AdminConnection) { SearchPath = m_Schema }.ToString();
        if (kind == PostgresRedis)
            m_Redis = ConnectionMultiplexer.Connect(TestServers.RequireRedis());
    }

    public static async Task<Backend> StartAsync(string kind, DateTimeOffset? now = null, LeaderboardOptions? options = null)
    {
        // The default instant is noon on a Wednesday, the 6th, well away from weekly and monthly
        // resets, so tests that leave the clock alone stay in one period.
        var b = new Backend(kind, new ManualClock(now ?? new DateTimeOffset(2024, 3, 6, 12, 0, 0, TimeSpan.Zero)), options ?? new LeaderboardOptions());
        await b.OpenAsync();
        return b;
    }

    public string? SqlitePath => m_SqlitePath;

    public ILeaderboardStore NewStore() => m_Kind == Sqlite
        ? new SqliteLeaderboardStore(m_SqlitePath!)
        : new PostgresLeaderboardStore(m_PostgresConnection!);

    async Task OpenAsync() => Service = await NewServiceAsync();

    /// <summary>Another service over the same database and Redis boards, as a second server would be.</summary>
    public async Task<LeaderboardService> NewServiceAsync()
    {
        // Each call makes its own store and, without Redis, its own in-memory boards. The caller
        // must dispose the service, since DisposeAsync here covers only the current Service.
        var store = NewStore();
        IRankEngine ranks = m_Redis is null ? new MemoryRankEngine(store) : new RedisRankEngine(store, m_Redis, m_RedisPrefix);
        var service = new LeaderboardService(store, ranks, Options, Clock);
        await service.StartAsync();
        return service;
    }

    /// <summary>A new service over the same data. With Redis, wipeRanks also drops its boards, so they are rebuilt.</summary>
    public async Task RestartAsync(bool wipeRanks = true)
    {
        // The old service is stopped before the boards are wiped, so it is not running while its
        // keys disappear.
        await Service.DisposeAsync();
        if (m_Redis is not null && wipeRanks)
            await WipeRedis();
        await OpenAsync();
    }

    async Task WipeRedis()
    {
        // Key scans run against one server at a time, hence the loop over endpoints; the pattern
        // limits deletion to this test's prefix.
        foreach (var ep in m_Redis!.GetEndPoints())
            await foreach (var key in m_Redis.GetServer(ep).KeysAsync(pattern: m_RedisPrefix + ":*"))
                await m_Redis.GetDatabase().KeyDeleteAsync(key);
    }

    public async Task<LoginResult> NewPlayer(string name, string? country = null)
    {
        // The GUID makes the custom id unique, so two calls with the same name yield two accounts.
        var login = await Service.LoginAsync("device-" + name.PadRight(16, '-') + Guid.NewGuid().ToString("N"), true, country);
        await Service.SetDisplayNameAsync(login.AccountKey, name);
        return login;
    }

    public Task Send(LoginResult player, string statistic, long value) =>
        Service.UpdateStatisticsAsync(player.AccountKey, [new StatisticUpdate(statistic, value)]);

    public async ValueTask DisposeAsync()
    {
        await Service.DisposeAsync();
        if (m_SqlitePath is not null)
        {
            // An IOException, such as a file still in use, only leaves the temporary directory
            // behind and does not fail the test.
            try { Directory.Delete(Path.GetDirectoryName(m_SqlitePath)!, true); } catch (IOException) { }
        }
        if (m_Schema is not null)
        {
            await using var c = new NpgsqlConnection(m_AdminConnection);
            await c.OpenAsync();
            // CASCADE is needed because the schema still holds the tables.
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {m_Schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        if (m_Redis is not null)
        {
            // Wiping needs the open connection, so it comes before the multiplexer is disposed.
            await WipeRedis();
            await m_Redis.DisposeAsync();
        }
    }
}
