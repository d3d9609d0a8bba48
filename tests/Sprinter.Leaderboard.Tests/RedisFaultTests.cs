/*
 * Runs a real server process setup over HTTP and disturbs its Redis, to show that the database
 * remains the source of truth for the boards. One test stops and restarts Redis between rounds of
 * writes and compares the final boards with the sums the client saw acknowledged. The other
 * empties Redis and expects the next read to return the stored score. WaitHealth separates the
 * phases, because the server's health answer may lag behind a change in Redis.
 */
using System.Net;
using StackExchange.Redis;

namespace Sprinter.Leaderboard.Tests;

/// <summary>The server over PostgreSQL with a Redis of the test's own, which the test stops, starts and empties.</summary>
public class RedisFaultTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces insert values.
    /// Both statistics get the same value, so one write feeds the sum and the maximum.
    /// </summary>
    static string Write(int value, string id) =>
        $$"""{"statistics":[{"name":"PlayerTotalScore","value":{{value}}},{"name":"PlayerHighScore","value":{{value}}}],"requestId":"{{id}}"}""";

    static async Task WaitHealth(ServerHost host, HttpStatusCode want)
    {
        // Polls up to 200 times with 50 ms pauses, about ten seconds plus the time of the
        // requests.
        for (int i = 0; i < 200; i++)
        {
            if ((await host.Http.GetAsync("/health")).StatusCode == want)
                return;
            await Task.Delay(50);
        }
        Assert.Fail($"/health never answered {want}");
    }

    [SkippableFact]
    public async Task RedisStoppedAndStartedDuringWritesLosesNoAcknowledgedWriteAndCountsNoneTwice()
    {
        await using var redis = await RedisProcess.StartAsync();
        await using var host = await ServerHost.StartAsync(Backend.Postgres, "--redis", redis.Configuration, "--Leaderboard:Limits:PerAccountPerMinute=0",
            "--Leaderboard:Metrics=true");
        var players = new List<(string AccountId, string Ticket)>();
        for (int i = 0; i < 4; i++)
            players.Add(await host.Login($"redis-fault-player-{i:D8}"));
        var acknowledged = new long[players.Count];
        int appliedUnsaid = 0, next = 0;

        // Each write is sent with its request id until an answer comes, as the game does.
        async Task WriteAll()
        {
            // One number serves the whole round: it names the request id and sets the values, and
            // afterwards next holds the number of rounds run.
            int n = Interlocked.Increment(ref next);
            await Task.WhenAll(players.Select(async (p, i) =>
            {
                // Player 3 sends 13 in round 1 and 23 in round 2. Values grow with each round, so
                // a player's high score is the value of the latest round.
                int value = 10 * n + i;
                for (int attempt = 0; ; attempt++)
                {
                    // Retries reuse the same request id, so a write that was applied but answered
                    // with an error is not added twice.
                    var res = await host.Send(HttpMethod.Post, "/v1/statistics", Write(value, $"run-{n}"), p.Ticket);
                    if (res.StatusCode != HttpStatusCode.OK)
                    {
                        Assert.True(attempt < 20, $"write {n} of player {i} keeps failing: {res.StatusCode}");
                        await Task.Delay(50);
                        continue;
                    }
                    bool applied = (await ServerHost.Read(res)).GetProperty("applied").GetBoolean();
                    if (!applied)
                        Interlocked.Increment(ref appliedUnsaid); // an earlier try was applied and answered otherwise
                    // Added once per request id, after an OK answer, whether or not this attempt
                    // was the one applied; parallel tasks share the array.
                    Interlocked.Add(ref acknowledged[i], value);
                    return;
                }
            }));
        }

        for (int k = 0; k < 5; k++)
            await WriteAll();
        await redis.StopAsync();
        await WaitHealth(host, HttpStatusCode.ServiceUnavailable);
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync("/health/live")).StatusCode);
        // The database still takes writes, and says so; the boards cannot be read meanwhile.
        for (int k = 0; k < 5; k++)
            await WriteAll();
        // Five rounds by four players with two statistics each leave 5 * 4 * 2 = 40 unsent rows.
        // The closing newline keeps 40 from matching a longer number such as 400.
        Assert.Contains($"sprinter_rank_unsent_rows {10 * players.Count}\n", await host.Http.GetStringAsync("/metrics"));
        var board = await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerTotalScore", ticket: players[0].Ticket);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, board.StatusCode);
        Assert.Equal("unavailable", (await ServerHost.Read(board)).GetProperty("error").GetString());

        await redis.StartAgainAsync();
        await WaitHealth(host, HttpStatusCode.OK);
        for (int k = 0; k < 5; k++)
            await WriteAll();

        // Zero means that no write was applied while its sender was told it failed, even during
        // the outage.
        Assert.Equal(0, appliedUnsaid);
        var top = await ServerHost.Read(await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerTotalScore?count=10", ticket: players[0].Ticket));
        var totals = top.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("value").GetInt64()).Order().ToArray();
        // After 15 rounds player i should total 1200 + 15 * i, that is 1200, 1215, 1230 and 1245.
        // A lost write lowers a total and a doubled one raises it.
        Assert.Equal(acknowledged.Order().ToArray(), totals);
        var best = await ServerHost.Read(await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore/around", ticket: players[3].Ticket));
        // With 15 rounds, player 3's best is 10 * 15 + 3 = 153.
        Assert.Equal(10 * next + 3, Assert.Single(best.GetProperty("entries").EnumerateArray()).GetProperty("value").GetInt64());
    }

    [SkippableFact]
    public async Task ABoardWhoseKeysWereLostIsRebuiltBeforeItIsServed()
    {
        await using var redis = await RedisProcess.StartAsync();
        await using var host = await ServerHost.StartAsync(Backend.Postgres, "--redis", redis.Configuration, "--Leaderboard:Metrics=true");
        var (_, ticket) = await host.Login("lost-keys-player-0000001");
        Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Post, "/v1/statistics", Write(700, "one"), ticket)).StatusCode);
        Assert.Single((await ServerHost.Read(await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerTotalScore", ticket: ticket)))
            .GetProperty("entries").EnumerateArray());

        // The client library refuses a flush unless the connection allows admin commands, so a
        // separate short-lived connection is opened for it.
        await using (var admin = await ConnectionMultiplexer.ConnectAsync(redis.Configuration + ",allowAdmin=true"))
            await admin.GetServer(admin.GetEndPoints()[0]).FlushAllDatabasesAsync();

        // Redis is empty now, so the 700 must come from the database. The second path reads the
        // board already rebuilt for the first, which is why the count below rises by only one.
        foreach (var path in new[] { "/v1/leaderboards/PlayerTotalScore", "/v1/leaderboards/PlayerTotalScore/around" })
        {
            var entries = (await ServerHost.Read(await host.Send(HttpMethod.Get, path, ticket: ticket))).GetProperty("entries");
            Assert.Equal(700, Assert.Single(entries.EnumerateArray()).GetProperty("value").GetInt64());
        }
        // Three boards built at start (the two statistics and this week's track), and the lost one once more.
        Assert.Contains("sprinter_rank_rebuilds_total 4\n", await host.Http.GetStringAsync("/metrics"));
    }
}
