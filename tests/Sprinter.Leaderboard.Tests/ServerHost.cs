using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Sprinter.Leaderboard.Server;

namespace Sprinter.Leaderboard.Tests;

/// <summary>The real server on a free loopback port, over a fresh SQLite file or PostgreSQL schema, with a hand-moved clock.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication m_App;
    readonly string m_Dir;
    readonly string? m_Schema, m_Admin;

    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    public Uri BaseAddress { get; }
    public LeaderboardService Service => m_App.Services.GetRequiredService<LeaderboardService>();

    ServerHost(WebApplication app, string dir, ManualClock clock, string? schema, string? admin)
    {
        m_App = app;
        m_Dir = dir;
        Clock = clock;
        m_Schema = schema;
        m_Admin = admin;
        BaseAddress = new Uri(app.Urls.First());
        Http = new HttpClient { BaseAddress = BaseAddress };
    }

    public static async Task<ServerHost> StartAsync(string store = Backend.Sqlite, params string[] extraArgs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-lbs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--contentRoot", dir, "--Logging:LogLevel:Default=Warning" };
        string? schema = null, admin = null;
        if (store == Backend.Sqlite)
            args.AddRange(["--sqlite", Path.Combine(dir, "lb.db")]);
        else
        {
            admin = TestServers.RequirePostgres();
            schema = "s_" + Guid.NewGuid().ToString("N");
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            args.AddRange(["--postgres", new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString()]);
        }
        args.AddRange(extraArgs);
        var clock = new ManualClock(new DateTimeOffset(2024, 3, 6, 12, 0, 0, TimeSpan.Zero));
        var app = LeaderboardServer.Build(args.ToArray(), s => s.AddSingleton<IClock>(clock));
        await app.StartAsync();
        return new ServerHost(app, dir, clock, schema, admin);
    }

    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? body = null, string? ticket = null)
    {
        using var req = new HttpRequestMessage(method, path);
        if (body is not null)
            req.Content = Json(body);
        if (ticket is not null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return await Http.SendAsync(req);
    }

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
        await m_App.StopAsync();
        await m_App.DisposeAsync();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
        if (m_Schema is not null)
        {
            await using var c = new NpgsqlConnection(m_Admin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {m_Schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
