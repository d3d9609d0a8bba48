/*
 * Drives POST /v1/replays over HTTP against a server whose IReplayChecker is a StandInChecker, so
 * each test decides what a run holds and when its check may end. Start builds that server, logs
 * one device in and hands back host, checker and ticket; the caller disposes the host. A test
 * edits checker.Summary or calls Open before it sends, or holds a check back to fill the queue or
 * outlast the time limit. Results are read from the answer, from the week's board through Entries
 * and, in several tests, from the /metrics counters.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Sprinter.Leaderboard.Server.Replays;

namespace Sprinter.Leaderboard.Tests;

/// <summary>The server's side of checked runs with a stand-in for the game: its queue, time limit and limits.</summary>
public class ReplayRuleTests
{
    const string DeviceId = "7a6b5c4d3e2f1a0b9c8d7e6f5a4b3c2d";
    const string Board = "/v1/leaderboards/WeeklyTrack.v1";

    /// <summary>
    /// The seed can be set only once the host exists, because it is worked out from the host's own
    /// clock. Without it the summary might name another week and be refused as wrong_week. Metrics
    /// are switched on here because several tests read the counters afterwards.
    /// </summary>
    static async Task<(ServerHost Host, StandInChecker Checker, string Ticket)> Start(params string[] args)
    {
        var checker = new StandInChecker();
        var host = await ServerHost.StartWithAsync(s => s.AddSingleton<IReplayChecker>(checker), ["--Leaderboard:Metrics=true", .. args]);
        checker.Summary = checker.Summary with { Seed = WeeklyTrack.Seed(host.Clock.UtcNow) };
        var (_, ticket) = await host.Login(DeviceId);
        return (host, checker, ticket);
    }

    /// <summary>
    /// The body is nothing but zero bytes: what the run holds comes from checker.Summary, so here
    /// only the length and the content type matter. The request is not disposed, since callers may
    /// keep the returned task pending for a while.
    /// </summary>
    static Task<HttpResponseMessage> Send(ServerHost host, string ticket, int bytes = 100)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/v1/replays") { Content = new ByteArrayContent(new byte[bytes]) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue(ReplayEndpoint.ContentType);
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return host.Http.SendAsync(req);
    }

    /// <summary>
    /// Counts what is stored, so a refusal can be shown to have left the board at 0.
    /// </summary>
    static async Task<long> Entries(ServerHost host, string ticket) =>
        (await ServerHost.Read(await host.Send(HttpMethod.Get, Board, ticket: ticket))).GetProperty("entries").GetArrayLength();

    [Fact]
    public async Task AFullQueueIsAnswered429WithAWaitAndTheQueuedChecksStillFinish()
    {
        // One worker and one queue place mean that two requests fill the server and the third has
        // nowhere to go.
        var (host, checker, ticket) = await Start("--Leaderboard:Replays:Workers=1", "--Leaderboard:Replays:QueueLimit=1");
        await using var owned = host;
        // Sent without awaiting, as the answer can't come before the checker is opened. The loop
        // below waits until the worker holds this check; otherwise it could still be in the queue
        // when the second request arrives, and the wrong one would be refused.
        var running = Send(host, ticket);
        while (checker.Started == 0) await Task.Delay(5);
        var queued = Send(host, ticket);
        var pool = host.Services.GetRequiredService<ReplayCheckPool>();
        while (pool.Waiting == 0) await Task.Delay(5);
        // The second waits in the queue: a third finds it full.
        var refused = await Send(host, ticket);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("busy", (await ServerHost.Read(refused)).GetProperty("error").GetString());
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));

        // Opened for both pending requests before either is awaited; the other way round the test
        // would wait on checks that are still held back.
        checker.Open(2);
        foreach (var res in new[] { await running, await queued })
        {
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            var body = await ServerHost.Read(res);
            Assert.True(body.GetProperty("verified").GetBoolean());
            Assert.Equal(StandInChecker.Figures.Score, body.GetProperty("score").GetInt32());
            Assert.Equal(0, body.GetProperty("rank").GetInt64());
        }
        // Two runs were accepted, but both belong to one account, so the board holds one entry
        // while the "played" counter below reads 2.
        Assert.Equal(1, await Entries(host, ticket));
        var metrics = await host.Http.GetStringAsync("/metrics");
        Assert.Contains("sprinter_refused_total{reason=\"busy\"} 1\n", metrics);
        Assert.Contains("sprinter_replay_checks_total{outcome=\"played\"} 2\n", metrics);
    }

    [Fact]
    public async Task ACheckOverItsTimeLimitIsRefusedCountedAndStoresNothing()
    {
        // The checker is never opened in this test, so the check can end only by running past its
        // 0.2 seconds.
        var (host, _, ticket) = await Start("--Leaderboard:Replays:TimeLimit=00:00:00.2");
        await using var owned = host;
        var res = await Send(host, ticket);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
        Assert.Equal("check_timeout", (await ServerHost.Read(res)).GetProperty("error").GetString());
        Assert.NotNull(res.Headers.RetryAfter);
        Assert.Equal(0, await Entries(host, ticket));
        var metrics = await host.Http.GetStringAsync("/metrics");
        Assert.Contains("sprinter_refused_total{reason=\"check_timeout\"} 1\n", metrics);
        Assert.Contains("sprinter_replay_checks_total{outcome=\"timeout\"} 1\n", metrics);
    }

    // (what the run holds, the refusal's code); the server's week is seed 9 (6 March).
    public static TheoryData<string, Func<ReplaySummary, ReplaySummary>, string> Refusals => new()
    {
        { "a run longer than the limit", r => r with { Steps = 60 * 60 * 30 + 1 }, "limit_exceeded" },
        { "16 touches within 59 steps", r => r with { PressSteps = Enumerable.Range(0, 16).Select(i => 100 + i * 59 / 15).ToList() }, "limit_exceeded" },
        { "another week's track", r => r with { Seed = r.Seed - 1 }, "wrong_week" },
        { "a run on a track of its own", r => r with { WeeklyTrack = false }, "wrong_week" },
        { "another content version", r => r with { ContentVersion = 2 }, "wrong_version" },
        { "another game version", r => r with { GameVersion = "0.9.0" }, "wrong_version" },
        { "a claim the run does not reach", r => r with { Claimed = StandInChecker.Figures with { Coins = 79 } }, "not_reproduced" },
    };

    /// <summary>
    /// The touch case spreads 16 presses by whole-number division: i = 0 gives step 100 and i = 15
    /// gives 100 + 15 * 59 / 15 = 159, so all 16 fall within 60 consecutive steps. The length case
    /// is one step over 60 * 60 * 30 = 108,000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARunBreakingARuleIsRefusedWithItsReasonAndStoresNothing(string what, Func<ReplaySummary, ReplaySummary> edit, string code)
    {
        var (host, checker, ticket) = await Start();
        await using var owned = host;
        // Applied after Start has set this week's seed, so "r.Seed - 1" means the week before the
        // server's and not the one before the checker's default.
        checker.Summary = edit(checker.Summary);
        checker.Open(1);
        var res = await Send(host, ticket);
        // A broken rule must be answered as the client's error, from 400 to 499. A 5xx would mean
        // that the check failed and not that the run was judged.
        Assert.True(res.StatusCode is >= HttpStatusCode.BadRequest and < HttpStatusCode.InternalServerError, $"{what}: {res.StatusCode}");
        var body = await ServerHost.Read(res);
        Assert.Equal(code, body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        Assert.Equal(0, await Entries(host, ticket));
        Assert.Contains($"sprinter_refused_total{{reason=\"{code}\"}} 1\n", await host.Http.GetStringAsync("/metrics"));
    }

    [Fact]
    public async Task FifteenTouchesInASecondAndAFileAtTheSizeLimitAreTaken()
    {
        var (host, checker, ticket) = await Start("--Leaderboard:Replays:MaxBytes=40000");
        await using var owned = host;
        // Presses at steps 0, 4, 8 up to 116: steps 0 to 59 hold the 15 presses from 0 to 56, and
        // the 16th comes at 60. This is the allowed side of the 16-touch refusal above.
        checker.Summary = checker.Summary with { PressSteps = Enumerable.Range(0, 30).Select(i => i * 4).ToList() };
        // Opened for one check, which the 40,000-byte file uses. The file one byte longer is
        // expected to be refused for its size, with no second check opened for it.
        checker.Open(1);
        Assert.Equal(HttpStatusCode.OK, (await Send(host, ticket, 40000)).StatusCode);
        var res = await Send(host, ticket, 40001);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, res.StatusCode);
        Assert.Equal("too_large", (await ServerHost.Read(res)).GetProperty("error").GetString());
    }

    [Fact]
    public async Task TheWeeksBoardTakesNoPlainUpdate()
    {
        var (host, _, ticket) = await Start();
        await using var owned = host;
        // The value is well-formed and the ticket valid, so the refusal is about the board itself,
        // and its message must point the client to the replay route.
        var res = await host.Send(HttpMethod.Post, "/v1/statistics", """{"statistics":[{"name":"WeeklyTrack.v1","value":999999}]}""", ticket);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Contains("/v1/replays", (await ServerHost.Read(res)).GetProperty("message").GetString());
        Assert.Equal(0, await Entries(host, ticket));
    }
}
