/*
 * Builds and runs the leaderboard server inside the test process and gives tests an HTTP client,
 * the captured log, the clock and the service container to work with. The public Start methods
 * prepare a database and then meet in the private Start, which builds the app, starts it and wraps
 * it in a host. The host that created a database owns it and removes it in DisposeAsync; one from
 * StartBesideAsync shares it and leaves it alone. A host started beside another must therefore be
 * disposed before the owner, which "await using" does when it is declared later.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Sprinter.Leaderboard.Server;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// The real server on a free loopback port, over a fresh SQLite file or PostgreSQL schema, with a
/// hand-moved clock. StartBesideAsync starts a second server over the same database.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication m_App;
    readonly string m_Dir;
    /// <summary>
    /// Both are set on PostgreSQL and both null on SQLite; SqlitePath and DisposeAsync tell the two
    /// stores apart by m_Schema.
    /// </summary>
    readonly string? m_Schema, m_Admin;
    /// <summary>
    /// Kept so that StartBesideAsync can point another server at exactly the same database.
    /// </summary>
    readonly string[] m_DatabaseArgs;
    readonly bool m_OwnsDatabase;

    public ManualClock Clock { get; }
    public LogCapture Logs { get; }
    public HttpClient Http { get; }
    public Uri BaseAddress { get; }

    /// <summary>The database file, on SQLite.</summary>
    public string? SqlitePath => m_Schema is null ? Path.Combine(m_Dir, "lb.db") : null;
    public LeaderboardService Service => m_App.Services.GetRequiredService<LeaderboardService>();
    public IServiceProvider Services => m_App.Services;

    ServerHost(WebApplication app, string dir, ManualClock clock, LogCapture logs, string? schema, string? admin, string[] databaseArgs, bool ownsDatabase)
    {
        m_App = app;
        m_Dir = dir;
        Clock = clock;
        Logs = logs;
        m_Schema = schema;
        m_Admin = admin;
        m_DatabaseArgs = databaseArgs;
        m_OwnsDatabase = ownsDatabase;
        // The server asks for port 0, so the real port is known only after the app has started.
        // The constructor must not run before that.
        BaseAddress = new Uri(app.Urls.First());
        Http = new HttpClient { BaseAddress = BaseAddress };
    }

    public static async Task<ServerHost> StartAsync(string store = Backend.Sqlite, params string[] extraArgs)
    {
        // Any name other than Backend.Sqlite leads to PostgreSQL, which lets one theory run over
        // both stores.
        if (store != Backend.Sqlite)
            return await StartPostgresAsync(null, extraArgs);
        // A new GUID in the name keeps tests that run at the same time out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-lbs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return await Start(dir, ["--sqlite", Path.Combine(dir, "lb.db")], extraArgs, null, null, true);
    }

    /// <summary>On SQLite, with services of the test's own in place of the server's (a replay checker, say).</summary>
    public static async Task<ServerHost> StartWithAsync(Action<IServiceCollection> services, params string[] extraArgs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-lbs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return await Start(dir, ["--sqlite", Path.Combine(dir, "lb.db")], extraArgs, null, null, true, services);
    }

    /// <param name="reach">Changes how the server reaches the database (through a relay, say).</param>
    public static async Task<ServerHost> StartPostgresAsync(Action<NpgsqlConnectionStringBuilder>? reach, params string[] extraArgs)
    {
        // The folder is needed on PostgreSQL too, as the server's content root.
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-lbs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var admin = TestServers.RequirePostgres();
        // Starts with a letter and holds only letters, digits and an underscore, so it can stand
        // unquoted in the SQL below, where a schema name can't be passed as a parameter.
        var schema = "s_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // With the search path set to the new schema, table names without a schema resolve there,
        // which keeps tests on one PostgreSQL server apart.
        var connection = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        reach?.Invoke(connection);
        string[] database = ["--postgres", connection.ToString()];
        try
        {
            // Awaited inside the try on purpose: returning the bare task would leave the method
            // before a failed start could reach the catch, and the schema would stay behind.
            return await Start(dir, database, extraArgs, schema, admin, true);
        }
        catch
        {
            await DropSchema(admin, schema);
            throw;
        }
    }

    /// <summary>Another server over this one's database (it leaves the database to this one to drop).</summary>
    public Task<ServerHost> StartBesideAsync(params string[] extraArgs) =>
        Start(m_Dir, m_DatabaseArgs, extraArgs, m_Schema, m_Admin, false);

    static async Task<ServerHost> Start(string dir, string[] database, string[] extraArgs, string? schema, string? admin, bool owns,
        Action<IServiceCollection>? services = null)
    {
        // The test's arguments come last because a later value for the same key wins on the
        // command line, so a test may override the log level set here.
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--contentRoot", dir, "--Logging:LogLevel:Default=Warning" };
        args.AddRange(database);
        args.AddRange(extraArgs);
        // A fixed Wednesday noon in UTC, so the week and its track are the same on every run until
        // a test moves the clock.
        var clock = new ManualClock(new DateTimeOffset(2024, 3, 6, 12, 0, 0, TimeSpan.Zero));
        var logs = new LogCapture();
        var app = LeaderboardServer.Build(args.ToArray(), s =>
        {
            s.AddSingleton<IClock>(clock);
            s.AddSingleton<ILoggerProvider>(logs);
            services?.Invoke(s);
        });
        try
        {
            await app.StartAsync();
        }
        catch
        {
            // No host exists yet to dispose the app, so a failed start cleans up here and passes
            // the exception on; tests of refused settings rely on receiving it.
            await app.DisposeAsync();
            throw;
        }
        return new ServerHost(app, dir, clock, logs, schema, admin, database, owns);
    }

    static async Task DropSchema(string admin, string schema)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }

    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// Returns the answer whatever its status, so refusals can be examined. The ticket is sent as a
    /// bearer token, which serves for session tickets and the admin key alike.
    /// </summary>
    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? body = null, string? ticket = null)
    {
        using var req = new HttpRequestMessage(method, path);
        if (body is not null)
            req.Content = Json(body);
        if (ticket is not null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return await Http.SendAsync(req);
    }

    /// <summary>
    /// Creates the account on first use and throws on any refusal. Tests that expect a login to
    /// fail post to /v1/login through Send instead.
    /// </summary>
    public async Task<(string AccountId, string Ticket)> Login(string customId, string? country = null)
    {
        var res = await Http.PostAsJsonAsync("/v1/login", new { customId, createAccount = true, countryCode = country });
        res.EnsureSuccessStatusCode();
        var doc = await res.Content.ReadFromJsonAsync<JsonElement>();
        return (doc.GetProperty("accountId").GetString()!, doc.GetProperty("sessionTicket").GetString()!);
    }

    public static async Task<JsonElement> Read(HttpResponseMessage res) => await res.Content.ReadFromJsonAsync<JsonElement>();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server is stopped before its database is removed, so that it no longer uses the
        // files or schema.
        await m_App.StopAsync();
        await m_App.DisposeAsync();
        if (!m_OwnsDatabase)
            return;
        // A folder that can't be deleted must not fail the test or keep the schema below from
        // being dropped.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
        if (m_Schema is not null)
            await DropSchema(m_Admin!, m_Schema);
    }
}
