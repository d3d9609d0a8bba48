/*
 * Sends the recorded run of the WeeklyReplay fixture, or an edited copy of it, to a server with no
 * checker of the test's own, and compares the answer with the result in the recording. The fixture
 * is shared by the tests of the class, while each test starts a fresh server and database through
 * Start. Start moves the server's clock to the moment the run was played before logging in, so
 * that the run belongs to the current week. The tests then look at the answer, the stored board
 * and the refusal counter.
 */
using System.Net;
using System.Net.Http.Headers;
using Sprinter.Leaderboard.Server.Replays;
using Sprinter.Replays;

namespace Sprinter.Leaderboard.Tests;

/// <summary>Runs of this week's track recorded in the real game, sent to the real server, which plays each again.</summary>
public class ReplayServerTests : IClassFixture<WeeklyReplay>
{
    const string DeviceId = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
    readonly WeeklyReplay m_Run;

    public ReplayServerTests(WeeklyReplay run) => m_Run = run;

    static async Task<HttpResponseMessage> Send(ServerHost host, string ticket, byte[] file)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/replays") { Content = new ByteArrayContent(file) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue(ReplayEndpoint.ContentType);
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return await host.Http.SendAsync(req);
    }

    /// <summary>
    /// The clock is moved before the login, so the ticket is issued at the time the run was played
    /// and the server's week matches the recording. The caller disposes the host.
    /// </summary>
    async Task<(ServerHost Host, string Ticket)> Start(params string[] args)
    {
        var host = await ServerHost.StartAsync(Backend.Sqlite, ["--Leaderboard:Metrics=true", .. args]);
        host.Clock.UtcNow = m_Run.PlayedAt;
        var (_, ticket) = await host.Login(DeviceId);
        return (host, ticket);
    }

    /// <summary>
    /// The board's name is built from the current content version, so these tests follow a version
    /// change without an edit.
    /// </summary>
    static async Task<System.Text.Json.JsonElement> Board(ServerHost host, string ticket) =>
        await ServerHost.Read(await host.Send(HttpMethod.Get, "/v1/leaderboards/" + WeeklyTrack.Statistic(Content.ContentVersion.k_Current), ticket: ticket));

    [Fact]
    public async Task AnHonestRunIsPlayedAgainAndRankedWithTheServersFigures()
    {
        var (host, ticket) = await Start();
        await using var owned = host;
        var res = await Send(host, ticket, m_Run.File);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        var body = await ServerHost.Read(res);
        // The recording's own result is the expected value: playing it again must give the same
        // score, coins and distance, the last compared as a float with no tolerance.
        var claimed = m_Run.Replay.result;
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.Equal(claimed.score, body.GetProperty("score").GetInt32());
        Assert.Equal(claimed.distance, body.GetProperty("distance").GetSingle());
        Assert.Equal(claimed.coins, body.GetProperty("coins").GetInt32());
        Assert.Equal(0, body.GetProperty("rank").GetInt64());
        var entry = Assert.Single((await Board(host, ticket)).GetProperty("entries").EnumerateArray());
        Assert.Equal(claimed.score, entry.GetProperty("value").GetInt64());
        // The same file again is the same run: still one entry, same place.
        Assert.Equal(HttpStatusCode.OK, (await Send(host, ticket, m_Run.File)).StatusCode);
        Assert.Single((await Board(host, ticket)).GetProperty("entries").EnumerateArray());
    }

    // (what was done to the file, the setting the server runs with, the refusal's code)
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "score", "", "not_reproduced" },
        { "touches", "", "not_reproduced" },
        { "last week", "", "wrong_week" },
        { "game version", "", "wrong_version" },
        { "content version", "", "wrong_version" },
        { "truncated", "", "malformed_replay" },
        { "oversized", "--Leaderboard:Replays:MaxBytes=200", "too_large" },
    };

    /// <summary>
    /// Each row changes one thing, so the code in the answer shows which rule caught it. An empty
    /// setting adds no argument; the "oversized" row instead lowers MaxBytes to 200 so that the
    /// recording itself is too big.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnEditedOrForeignRunIsRefusedWithItsReasonAndNothingIsStored(string edit, string setting, string code)
    {
        var (host, ticket) = await Start(setting.Length > 0 ? [setting] : []);
        await using var owned = host;
        byte[] file = m_Run.Edited(edit);
        if (edit == "last week")
        {
            // Moves the server a week past the recording. The new login keeps a ticket issued
            // seven days earlier from being the reason for the refusal.
            host.Clock.UtcNow = m_Run.PlayedAt.AddDays(7);
            (_, ticket) = await host.Login(DeviceId);
        }
        var res = await Send(host, ticket, file);
        var body = await ServerHost.Read(res);
        Assert.Equal(code, body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        if (edit == "score")
            // The refusal names the server's own figure beside the claim.
            Assert.Contains(m_Run.Replay.result.score.ToString(System.Globalization.CultureInfo.InvariantCulture), body.GetProperty("message").GetString());
        // An empty board shows that the refusal came before anything was stored, and the counter
        // must read exactly 1 under the same code that the answer gave.
        Assert.Empty((await Board(host, ticket)).GetProperty("entries").EnumerateArray());
        Assert.Contains($"sprinter_refused_total{{reason=\"{code}\"}} 1\n", await host.Http.GetStringAsync("/metrics"));
    }
}
