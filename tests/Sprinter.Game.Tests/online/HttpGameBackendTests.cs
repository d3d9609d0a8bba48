/*
 * Runs the shared backend contract over HTTP against a loopback server, and adds the cases that
 * only a network brings: a dead server, a lost answer, a busy server, an expired ticket and a
 * server that stops. Delegating handlers placed under the backend tamper with chosen requests and
 * count them, while other traffic passes through to the server. The counts show how often the
 * backend tried, and the boards show what the server recorded.
 */
using Sprinter.Online;
using static Sprinter.Game.Tests.Online.Completion;

namespace Sprinter.Game.Tests.Online;

public sealed class HttpGameBackendTests : GameBackendContract
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so accounts and scores from one
    /// case don't reach another.
    /// </summary>
    readonly LoopbackServer m_Server = new();

    /// <summary>
    /// Probing every 50 ms lets the reachability test see a change well within the time Eventually
    /// allows.
    /// </summary>
    protected override IGameBackend Make(string? countryCode) => new HttpGameBackend(m_Server.url, countryCode, probeEvery: TimeSpan.FromMilliseconds(50));

    static Uri DeadServer() => new($"http://127.0.0.1:{LoopbackServer.FreePort()}/");

    [Fact]
    public void AServerThatIsDownGivesAnErrorReportAndTheGameGoesOn()
    {
        using var b = new HttpGameBackend(DeadServer(), timeout: TimeSpan.FromSeconds(3));
        Assert.Contains("Cannot reach", Fails<string>((ok, err) => b.Login(DeviceA, true, ok, err)));
        Assert.False(b.IsLoggedIn);
        Assert.False(b.IsReachable);
        Assert.Contains("logged in", Fails<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err)));
    }

    /// <summary>Lets the first statistics call reach the server, then loses its answer.</summary>
    sealed class LosesOneAnswer() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Counts statistics requests alone: the path is tested first, and &amp;&amp; skips the
        /// increment for the others.
        /// </summary>
        public int Sent;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var res = await base.SendAsync(request, ct);
            // The check comes after the request has been passed on, so the server has already
            // recorded the score when its answer is thrown away.
            if (request.RequestUri!.AbsolutePath.EndsWith("/statistics", StringComparison.Ordinal) && Interlocked.Increment(ref Sent) == 1)
            {
                res.Dispose();
                throw new HttpRequestException("The connection was reset.");
            }
            return res;
        }
    }

    [Fact]
    public void AnAnswerLostOnTheWayIsSentAgainAndCountedOnce()
    {
        var lossy = new LosesOneAnswer();
        using var b = new HttpGameBackend(m_Server.url, handler: lossy);
        Login(b, DeviceA);
        Send(b, Total, 700);
        // Two requests went out, yet the total below is 700 and not 1400: the repeat has to be
        // recognisable to the server as the same update.
        Assert.Equal(2, lossy.Sent);
        Assert.Equal(700, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(Total, 0, 10, ok, err)).entries.Single().statValue);
    }

    /// <summary>Answers the first replays itself, as a server too busy to check them; the rest reach the server.</summary>
    sealed class BusyForReplays(int busyAnswers) : DelegatingHandler(new SocketsHttpHandler())
    {
        public int Busy;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The increment runs for replay requests alone. With busyAnswers at 2, requests one
            // and two are answered here and the third, counting 3 > 2, goes to the server.
            if (!request.RequestUri!.AbsolutePath.EndsWith("/v1/replays", StringComparison.Ordinal) || Interlocked.Increment(ref Busy) > busyAnswers)
                return await base.SendAsync(request, ct);
            var res = new HttpResponseMessage(System.Net.HttpStatusCode.TooManyRequests)
            {
                Content = new StringContent("""{"error":"busy","message":"The server is checking as many runs as it can."}""", System.Text.Encoding.UTF8, "application/json"),
            };
            // A wait of zero keeps the test quick while still giving the backend a delay to obey.
            res.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.Zero);
            return res;
        }
    }

    [Theory]
    [InlineData(2, "malformed_replay")] // sent a third time, the server itself reads it
    [InlineData(3, "busy")] // still busy on the third try: the player hears that
    public void AReplayTheServerIsTooBusyForIsSentAgainAfterTheWaitItAsks(int busyAnswers, string heard)
    {
        var busy = new BusyForReplays(busyAnswers);
        using var b = new HttpGameBackend(m_Server.url, handler: busy);
        Login(b, DeviceA);
        // The bytes are no valid replay, so both cases end in an error; its text tells whether the
        // server or this handler answered last.
        Assert.Contains(heard, Fails<VerifiedRun>((ok, err) => b.SubmitReplay("not a replay"u8.ToArray(), ok, err)));
        Assert.Equal(3, busy.Busy);
    }

    [Fact]
    public void AnExpiredTicketIsRenewedByLoggingInAgain()
    {
        var b = Create();
        Login(b, DeviceA);
        // Moving the server's clock expires the ticket without waiting. The update below must
        // still succeed, with no new Login from the test.
        m_Server.clock.Now += TimeSpan.FromDays(2); // the server's ticket lifetime is a day
        Send(b, High, 900);
        Assert.Equal(900, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err)).entries.Single().statValue);
        Assert.True(b.IsLoggedIn);
    }

    [Fact]
    public void ReachabilityFollowsTheServer()
    {
        var b = Create();
        // The test sends no request itself, so the state has to come from the backend's own
        // probing.
        Assert.True(Eventually(() => b.IsReachable));
        m_Server.Stop();
        Assert.True(Eventually(() => !b.IsReachable));
    }

    static bool Eventually(Func<bool> condition)
    {
        // Polls up to 200 times with 25 ms between, about 5 seconds, and returns as soon as the
        // condition holds.
        for (int i = 0; i < 200; i++)
        {
            if (condition())
                return true;
            Thread.Sleep(25);
        }
        return false;
    }

    public override void Dispose()
    {
        // The backends go first, while the server they probe is still there.
        base.Dispose();
        m_Server.Dispose();
    }
}
