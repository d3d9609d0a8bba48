/*
 * Puts the server in front of awkward input and failing storage, and checks both what the client
 * is told and what the log or readiness check shows. Each test starts its own ServerHost and,
 * where a ticket is needed, logs in while the store still works. Storage faults are caused from
 * outside the server: LockFile holds a SQLite write lock over a second connection, and a TcpRelay
 * cuts the way to PostgreSQL. Both tests then lift the fault and expect the same running server to
 * answer normally again.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Sprinter.Leaderboard.Tests;

/// <summary>The server as an operator and an abuser meet it: odd bodies, hostile paths, locked files, long runs.</summary>
public class ServerFaultTests
{
    const string DeviceId = "7c2e9a4b1d3f5e6a8b0c2d4e6f8a0b1c";
    /// <summary>
    /// ServerHost starts the server with a default log level of Warning; this raises the request
    /// log alone to Information, so its lines reach host.Logs.
    /// </summary>
    const string RequestLogOn = "--Logging:LogLevel:Sprinter.Leaderboard.Server.RequestLog=Information";

    [Fact]
    public async Task NamesWithAccentsCountWhatAReaderSees()
    {
        await using var host = await ServerHost.StartAsync();
        var (_, ticket) = await host.Login(DeviceId);
        // Three letters, one of them with an accent made of two code points.
        var res = await host.Send(HttpMethod.Post, "/v1/display-name", "{\"displayName\":\"Joe\\u0301\"}", ticket);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        // The name must come back as stored, with the letter and U+0301 still two code points:
        // four in all for three visible letters.
        Assert.Equal("Joe\u0301", (await ServerHost.Read(res)).GetProperty("displayName").GetString());
    }

    [Fact]
    public async Task ABodyThatIsNotJsonIsRefusedAndStoresNothing()
    {
        await using var host = await ServerHost.StartAsync();
        var (_, ticket) = await host.Login(DeviceId);
        // The text is valid JSON and the ticket is good, which leaves the text/plain content type
        // as the one thing to refuse.
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/statistics")
        {
            Content = new StringContent("""{"statistics":[{"name":"PlayerHighScore","value":5}]}""", Encoding.UTF8, "text/plain"),
        };
        req.Headers.Authorization = new("Bearer", ticket);
        var res = await host.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, res.StatusCode);
        Assert.Equal("unsupported_media_type", (await ServerHost.Read(res)).GetProperty("error").GetString());
        // Read through the service and not over HTTP, so the check looks at what is stored without
        // another request.
        Assert.Empty((await host.Service.GetLeaderboardAsync("PlayerHighScore", 0, 10)).Entries);
    }

    [Fact]
    public async Task ControlCharactersFromThePathAreEscapedInTheLog()
    {
        await using var host = await ServerHost.StartAsync(Backend.Sqlite, RequestLogOn);
        // Once decoded, the path holds an escape sequence that clears a terminal, a line break
        // followed by what looks like a new log entry, and U+202E, which reverses the text after
        // it.
        await host.Http.GetAsync("/v1/%1B%5B2J%0D%0A2024-01-01%20GET%20/forged%E2%80%AE");
        var line = await host.Logs.WaitFor(l => l.Contains("forged", StringComparison.Ordinal));
        Assert.DoesNotContain(line, c => c < ' ' || c == '\u202E');
        Assert.Contains(@"\u{001B}[2J\u{000D}\u{000A}2024-01-01 GET /forged\u{202E} 404", line);
    }

    [Fact]
    public async Task RefusedAndOverlongRequestsAreLogged()
    {
        await using var host = await ServerHost.StartAsync(Backend.Sqlite, RequestLogOn);
        var (_, ticket) = await host.Login(DeviceId);
        // A 20,000-character name makes the body too large, yet the request got far enough for the
        // normal request log to name its method, path and 413.
        var big = await host.Send(HttpMethod.Post, "/v1/display-name", "{\"displayName\":\"" + new string('x', 20_000) + "\"}", ticket);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        await host.Logs.WaitFor(l => l.Contains("POST /v1/display-name 413", StringComparison.Ordinal));

        // The web server turns this one down while reading the request line, and the long header
        // below while reading the headers. Both are therefore looked for under "BadRequests" and
        // not as request log lines.
        var longPath = await host.Http.GetAsync("/v1/" + new string('a', 10_000));
        Assert.Equal(HttpStatusCode.RequestUriTooLong, longPath.StatusCode);
        await host.Logs.WaitFor(l => l.Contains("BadRequests", StringComparison.Ordinal) && l.Contains("line too long", StringComparison.OrdinalIgnoreCase));

        using var req = new HttpRequestMessage(HttpMethod.Get, "/health");
        req.Headers.Add("X-Filler", new string('h', 40_000));
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, (await host.Http.SendAsync(req)).StatusCode);
        await host.Logs.WaitFor(l => l.Contains("BadRequests", StringComparison.Ordinal) && l.Contains("headers too long", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Another program holds the SQLite file's write lock until disposed.</summary>
    static SqliteConnection LockFile(ServerHost host)
    {
        // Without pooling, disposing the connection really closes it, which gives up the lock. A
        // pooled one could stay open behind the scenes.
        var c = new SqliteConnection($"Data Source={host.SqlitePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The transaction is never committed; it lasts until the caller disposes the connection.
        cmd.CommandText = "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
        return c;
    }

    [Fact]
    public async Task ALockedSqliteFileFailsWritesFastAndShowsOnTheReadinessCheck()
    {
        // The busy timeout is set to one second so that the wait for the lock can be measured: the
        // write below must take at least 0.5 seconds, showing that it waited, and at most 10.
        await using var host = await ServerHost.StartAsync(Backend.Sqlite, RequestLogOn, "--Leaderboard:SqliteBusyTimeout=00:00:01");
        var (_, ticket) = await host.Login(DeviceId);
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
        using (LockFile(host))
        {
            var watch = Stopwatch.StartNew();
            var res = await host.Send(HttpMethod.Post, "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":5}]}""", ticket);
            // The busy timeout of the settings, not the driver's 30 s.
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 10);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
            Assert.NotNull(res.Headers.RetryAfter);

            var health = await host.Http.GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("unavailable", (await ServerHost.Read(health)).GetProperty("status").GetString());
            // Liveness stays OK while readiness fails: the process is running, though its store
            // can't be used.
            Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health/live")).StatusCode);

            // A client that gives up is logged as having given up, not with the answer it never got.
            using var impatient = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromMilliseconds(200) };
            using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/display-name") { Content = ServerHost.Json("""{"displayName":"Waiting"}""") };
            req.Headers.Authorization = new("Bearer", ticket);
            // The client gives up after 200 ms while the server may wait up to a second for the
            // lock, so it leaves before an answer is ready.
            await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.SendAsync(req));
            await host.Logs.WaitFor(l => l.Contains("POST /v1/display-name abandoned", StringComparison.Ordinal));
        }
        // The lock went with the using block above, so both the readiness check and the same write
        // must now succeed without a restart.
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Post, "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":5}]}""", ticket)).StatusCode);
    }

    [SkippableFact]
    public async Task AStoppedDatabaseShowsOnTheReadinessCheckAndCallsSayTryAgain()
    {
        var target = new Npgsql.NpgsqlConnectionStringBuilder(TestServers.RequirePostgres());
        await using var relay = new TcpRelay(target.Host!, target.Port);
        // The server reaches PostgreSQL through the relay and never directly, so cutting the relay
        // looks like a stopped database. The connection timeout of 2 seconds keeps the failing
        // calls short.
        await using var host = await ServerHost.StartPostgresAsync(c => (c.Host, c.Port, c.Timeout) = ("127.0.0.1", relay.Port, 2));
        var (_, ticket) = await host.Login(DeviceId);
        const string body = """{"statistics":[{"name":"PlayerHighScore","value":5}]}""";

        // The login comes before the cut, so its ticket can be used again once the relay resumes.
        relay.Cut();
        var health = await host.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Contains("store", (await ServerHost.Read(health)).GetProperty("message").GetString());
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health/live")).StatusCode);
        // A device the server has not seen needs the store to get an account, so this call can't
        // be answered from anything the server already holds.
        var refused = await host.Send(HttpMethod.Post, "/v1/login", """{"customId":"another-device-00000000","createAccount":true}""");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal("unavailable", (await ServerHost.Read(refused)).GetProperty("error").GetString());

        relay.Resume();
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Post, "/v1/statistics", body, ticket)).StatusCode);
    }
}
