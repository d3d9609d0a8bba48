/*
 * Starts servers with the settings an operator would use and checks how they behave together and
 * over time. Extra command-line arguments to ServerHost choose the feature under test, and
 * StartBesideAsync adds a second server over the first one's database. Time-based rules are tested
 * by moving the host's clock by hand, while background work is waited for in real time. Tests that
 * take a store run on both SQLite and PostgreSQL, and those needing a program that may be missing
 * are marked skippable.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Sprinter.Leaderboard.Server;

namespace Sprinter.Leaderboard.Tests;

/// <summary>What an operator runs: several servers, proxies, upkeep, metrics and the admin calls.</summary>
public class ServerOperationTests
{
    const string DeviceId = "5d4c3b2a19f8e7d6c5b4a39281706f5e";
    /// <summary>
    /// 38 characters, which clears the minimum of 32 that the admin key test below looks for in the
    /// error message.
    /// </summary>
    const string AdminKey = "an-admin-key-for-tests-only-0123456789";
    const string Board = "/v1/leaderboards/PlayerHighScore";

    public static TheoryData<string> Stores => new() { Backend.Sqlite, Backend.Postgres };

    /// <summary>
    /// With two dollar signs only the doubled braces are filled in and single ones stay JSON:
    /// Update(500) ends in "value":500}]}.
    /// </summary>
    static string Update(int value) => $$"""{"statistics":[{"name":"PlayerHighScore","value":{{value}}}]}""";

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task ASecondServerWithoutRedisRefusesToStartOverTheSameDatabase(string store)
    {
        await using var first = await ServerHost.StartAsync(store);
        // No arguments are passed, so the second server has the same database but no Redis. It
        // must fail while starting, with a message that names the missing option.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => first.StartBesideAsync());
        Assert.Contains("--redis", e.Message);
        // The first one goes on serving.
        await first.Login(DeviceId);
    }

    [SkippableFact]
    public async Task ServersSharingRedisStartTogetherAndHoldAClientToOneLimit()
    {
        // Declared before the servers so that it is disposed after them; they still have their
        // Redis while they shut down.
        await using var redis = await RedisProcess.StartAsync();
        string[] args = ["--redis", redis.Configuration, "--Leaderboard:Limits:PerAccountPerMinute=3"];
        await using var a = await ServerHost.StartAsync(Backend.Postgres, args);
        await using var b = await a.StartBesideAsync(args);
        // The ticket comes from server a and is used on both, so b must accept a session it did
        // not create.
        var (_, ticket) = await a.Login(DeviceId);
        // The calls go a, b, a and use up the limit of 3. The fourth goes to b, which has itself
        // answered just one, so a 429 there shows that the count is shared. The login did not use
        // up any of the three.
        Assert.Equal(HttpStatusCode.OK, (await a.Send(HttpMethod.Get, Board, ticket: ticket)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await b.Send(HttpMethod.Get, Board, ticket: ticket)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.Send(HttpMethod.Get, Board, ticket: ticket)).StatusCode);
        var refused = await b.Send(HttpMethod.Get, Board, ticket: ticket);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The limit is per minute, so the wait can't be longer than 60 seconds, and it must be at
        // least one.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);

        // A server that keeps its boards in memory may not join them.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => a.StartBesideAsync());
        Assert.Contains("Redis", e.Message);
    }

    /// <summary>
    /// In the test below this login is answered 400 while the address is under its limit and 429
    /// once it is over. That makes the status a way to see which address a request was counted for,
    /// without creating accounts.
    /// </summary>
    static HttpRequestMessage From(string path, string? forwardedFor)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = ServerHost.Json("""{"customId":"x","createAccount":true}""") };
        if (forwardedFor is not null)
            req.Headers.Add("X-Forwarded-For", forwardedFor);
        return req;
    }

    [Fact]
    public async Task TheForwardedAddressCountsOnlyFromTrustedProxies()
    {
        string[] limit = ["--Leaderboard:Limits:LoginsPerAddressPerMinute=2", "--Logging:LogLevel:Sprinter.Leaderboard.Server.RequestLog=Information"];
        // Three different forwarded addresses are sent, yet the third request gets 429 at a limit
        // of 2: all were counted for the connection's own address.
        await using (var direct = await ServerHost.StartAsync(Backend.Sqlite, limit))
        {
            // Anyone can write the header: from an unlisted peer it changes nothing.
            foreach (var (forged, want) in new[] { ("198.51.100.1", 400), ("198.51.100.2", 400), ("198.51.100.3", 429) })
                Assert.Equal(want, (int)(await direct.Http.SendAsync(From("/v1/login", forged))).StatusCode);
        }
        // The test client connects over loopback, so listing the loopback range makes it a trusted
        // proxy whose header is believed.
        await using var proxied = await ServerHost.StartAsync(Backend.Sqlite, [.. limit, "--Leaderboard:TrustedProxies:0=127.0.0.0/8"]);
        // The order matters, as the counts build up. The second chain must count for its
        // right-hand address, the one ending in .7, which brings that to 2 and makes the third
        // request 429; counting the left-hand one would let the third through. In the last chain
        // the loopback entry is itself a trusted proxy, so the client is the one before it, ending
        // in .8, now at 2 and still allowed.
        foreach (var (chain, want) in new[]
        {
            ("203.0.113.7", 400), ("198.51.100.9, 203.0.113.7", 400), ("203.0.113.7", 429),
            // Another client behind the same proxy has a count of its own.
            ("203.0.113.8", 400), ("203.0.113.8, 127.0.0.1", 400),
        })
            Assert.Equal(want, (int)(await proxied.Http.SendAsync(From("/v1/login", chain))).StatusCode);
        await proxied.Logs.WaitFor(l => l.Contains("from=203.0.113.8", StringComparison.Ordinal));
    }

    [Fact]
    public async Task OldRequestIdsAndExpiredSessionsArePrunedAfterTheirRetention()
    {
        // Pruning comes round every 50 ms of real time, while ages are measured on the hand-moved
        // clock. The test can thus pass an hour at once and wait only briefly for the next round.
        await using var host = await ServerHost.StartAsync(Backend.Sqlite, "--Leaderboard:RequestIdRetention=01:00:00",
            "--Leaderboard:PruneEvery=00:00:00.05", "--Leaderboard:InstanceHeartbeat=00:00:00.05", "--Leaderboard:TicketLifetime=00:30:00");
        var (_, ticket) = await host.Login(DeviceId);
        const string body = """{"statistics":[{"name":"PlayerTotalScore","value":5}],"requestId":"run-1"}""";
        Assert.True((await ServerHost.Read(await host.Send(HttpMethod.Post, "/v1/statistics", body, ticket))).GetProperty("applied").GetBoolean());
        // Looks into the file over a connection of its own. Pooling is off so that no handle stays
        // open when the host deletes its folder.
        long Rows(string table)
        {
            using var c = new SqliteConnection($"Data Source={host.SqlitePath};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT count(*) FROM {table}";
            return (long)cmd.ExecuteScalar()!;
        }
        Assert.Equal((1, 1), (Rows("applied_requests"), Rows("sessions")));

        // Polls up to 200 times with 20 ms between, about 4 seconds, and returns quietly even if
        // the condition never came true. The assertion after each call is what fails the test.
        async Task Until(Func<bool> done)
        {
            for (int i = 0; i < 200 && !done(); i++)
                await Task.Delay(20);
        }
        // The ticket expired at 30 minutes; the request id is kept for its hour.
        host.Clock.Advance(TimeSpan.FromMinutes(59));
        // At 59 minutes the session is past its 30 but the request id is still within its 60.
        // Waiting for the session to go proves that a pruning round has run, so the request row
        // still there was kept and not merely overlooked.
        await Until(() => Rows("sessions") == 0);
        Assert.Equal((1, 0), (Rows("applied_requests"), Rows("sessions")));
        // Brings the total to 61 minutes, just past the retention. The ticket has long expired by
        // then, so the last request below logs in again before sending the same request id.
        host.Clock.Advance(TimeSpan.FromMinutes(2));
        await Until(() => Rows("applied_requests") == 0);
        Assert.Equal(0, Rows("applied_requests"));
        // Past its retention a request id is new again.
        Assert.True((await ServerHost.Read(await host.Send(HttpMethod.Post, "/v1/statistics", body, (await host.Login(DeviceId)).Ticket)))
            .GetProperty("applied").GetBoolean());
    }

    [Fact]
    public async Task MetricsAreOffByDefaultAndCountRoutesStatusesRefusalsAndRebuilds()
    {
        await using (var plain = await ServerHost.StartAsync())
            Assert.Equal(HttpStatusCode.NotFound, (await plain.Http.GetAsync("/metrics")).StatusCode);

        // With a limit of 2, the three board calls below give 200, 200 and 429. The bad ticket
        // adds a 401, which makes 4 requests in the route's +Inf bucket.
        await using var host = await ServerHost.StartAsync(Backend.Sqlite, "--Leaderboard:Metrics=true", "--Leaderboard:Limits:PerAccountPerMinute=2");
        var (_, ticket) = await host.Login(DeviceId);
        for (int i = 0; i < 3; i++)
            await host.Send(HttpMethod.Get, Board, ticket: ticket);
        await host.Send(HttpMethod.Get, Board, ticket: "not-a-ticket");
        // A path that matches no route is counted as "unmatched", so its own text does not turn up
        // as a label.
        await host.Http.GetAsync("/v2/nothing");
        var res = await host.Http.GetAsync("/metrics");
        Assert.Equal("text/plain", res.Content.Headers.ContentType!.MediaType);
        var text = await res.Content.ReadAsStringAsync();
        // Each line is matched together with its line break, which pins the end of the number: a
        // count of 20 would not pass for 2. The route label is the template with {statistic}, not
        // the board's name.
        foreach (var line in new[]
        {
            "sprinter_http_requests_total{route=\"/v1/leaderboards/{statistic}\",method=\"GET\",status=\"200\"} 2",
            "sprinter_http_requests_total{route=\"/v1/leaderboards/{statistic}\",method=\"GET\",status=\"429\"} 1",
            "sprinter_http_requests_total{route=\"/v1/leaderboards/{statistic}\",method=\"GET\",status=\"401\"} 1",
            "sprinter_http_requests_total{route=\"/v1/login\",method=\"POST\",status=\"200\"} 1",
            "sprinter_http_request_duration_seconds_bucket{route=\"/v1/leaderboards/{statistic}\",le=\"+Inf\"} 4",
            "sprinter_http_request_duration_seconds_count{route=\"/v1/login\"} 1",
            "sprinter_http_requests_total{route=\"unmatched\",method=\"GET\",status=\"404\"} 1",
            "sprinter_refused_total{reason=\"rate_limited\"} 1",
            "sprinter_refused_total{reason=\"unauthorized\"} 1",
            "sprinter_rank_rebuilds_total 3", // the two statistics and this week's track
        })
            Assert.Contains(line + "\n", text);
        Assert.Contains("# TYPE sprinter_http_request_duration_seconds histogram\n", text);
    }

    [Fact]
    public async Task AdminCallsExistOnlyWithAKeyFromTheSettings()
    {
        await using (var plain = await ServerHost.StartAsync())
        {
            // Even with a key in the request the answer is 404 and not 401: without the setting
            // the route is not there at all.
            var res = await plain.Send(HttpMethod.Post, "/admin/v1/accounts/anyone/ban", ticket: AdminKey);
            Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
        }
        // A key that is too short stops the server from starting, so the exception comes from
        // StartAsync and not from a later admin call.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerHost.StartAsync(Backend.Sqlite, "--Leaderboard:AdminKey=short"));
        Assert.Contains("32", e.Message);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task AnAdminRemovesAnEntryAndBansAnAccount(string store)
    {
        await using var host = await ServerHost.StartAsync(store, "--Leaderboard:AdminKey=" + AdminKey);
        var (cheater, cheaterTicket) = await host.Login("cheating-device-000000001");
        var (_, honestTicket) = await host.Login(DeviceId);
        // Both accounts get a value on both boards, so that removing one entry and banning the
        // account can be told apart: the first is checked on PlayerHighScore and the second on
        // PlayerTotalScore.
        foreach (var (ticket, value) in new[] { (cheaterTicket, 90_000_000), (honestTicket, 500) })
        {
            Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Post, "/v1/statistics", Update(value), ticket)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Post, "/v1/statistics",
                $$"""{"statistics":[{"name":"PlayerTotalScore","value":{{value}}}]}""", ticket)).StatusCode);
        }
        // Reads with the honest account's ticket, because the other one stops working after the
        // ban. The values stay in the order the board returns them.
        async Task<long[]> Values(string statistic) =>
            (await ServerHost.Read(await host.Send(HttpMethod.Get, $"/v1/leaderboards/{statistic}", ticket: honestTicket)))
                .GetProperty("entries").EnumerateArray().Select(x => x.GetProperty("value").GetInt64()).ToArray();

        string remove = $"/admin/v1/leaderboards/PlayerHighScore/entries/{cheater}";
        // No ticket, a player's valid ticket and the key with one character added must all be
        // refused. The board is read afterwards to show that none of them removed anything.
        foreach (var wrong in new[] { null, honestTicket, AdminKey + "x" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await host.Send(HttpMethod.Delete, remove, ticket: wrong)).StatusCode);
        Assert.Equal(new long[] { 90_000_000, 500 }, await Values("PlayerHighScore"));

        var removed = await host.Send(HttpMethod.Delete, remove, ticket: AdminKey);
        Assert.True((await ServerHost.Read(removed)).GetProperty("removed").GetBoolean());
        Assert.Equal(new long[] { 500 }, await Values("PlayerHighScore"));
        // Removing the entry again is not an error; the answer merely says that there was nothing
        // left to remove.
        Assert.False((await ServerHost.Read(await host.Send(HttpMethod.Delete, remove, ticket: AdminKey))).GetProperty("removed").GetBoolean());

        Assert.Equal(HttpStatusCode.NotFound, (await host.Send(HttpMethod.Post, "/admin/v1/accounts/nobody/ban", ticket: AdminKey)).StatusCode);
        var ban = await host.Send(HttpMethod.Post, $"/admin/v1/accounts/{cheater}/ban", ticket: AdminKey);
        Assert.True((await ServerHost.Read(ban)).GetProperty("banned").GetBoolean());
        Assert.Equal(new long[] { 500 }, await Values("PlayerTotalScore"));
        // The ticket was issued before the ban, so this shows that a ban also ends sessions
        // already open.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Send(HttpMethod.Post, "/v1/statistics", Update(1), cheaterTicket)).StatusCode);
        // createAccount is true here, yet the banned device gets 403 and not a fresh account under
        // the same id.
        var login = await host.Send(HttpMethod.Post, "/v1/login", """{"customId":"cheating-device-000000001","createAccount":true}""");
        Assert.Equal(HttpStatusCode.Forbidden, login.StatusCode);
        Assert.Equal("banned", (await ServerHost.Read(login)).GetProperty("error").GetString());
    }

    [Fact]
    public async Task TheDefaultSqliteFileLivesInTheDataFolderAndItsPathIsLogged()
    {
        // Only the path is worked out here; no server is started on it, so the test leaves the
        // data folder alone. It must not begin with the working directory, so where the server is
        // started from does not decide where its data goes.
        var path = ServerSettings.DefaultSqlitePath();
        Assert.True(Path.IsPathRooted(path));
        Assert.False(path.StartsWith(Directory.GetCurrentDirectory(), StringComparison.Ordinal));
        Assert.EndsWith("leaderboard.db", path, StringComparison.Ordinal);

        // The host's usual level of Warning would hide the line, so it is raised for the server's
        // own categories. The path expected is the one this host was given, not the default
        // checked above.
        await using var host = await ServerHost.StartAsync(Backend.Sqlite, "--Logging:LogLevel:Sprinter.Leaderboard=Information");
        await host.Logs.WaitFor(l => l.Contains("SQLite file " + host.SqlitePath, StringComparison.Ordinal));
    }
}
