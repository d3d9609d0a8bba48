using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Sprinter.Leaderboard.Server;
using Sprinter.Online;
using static Sprinter.Game.Tests.Online.Completion;

namespace Sprinter.Game.Tests.Online;

public sealed class HttpGameBackendTests : GameBackendContract
{
    sealed class TestClock : Sprinter.Leaderboard.IClock
    {
        public DateTimeOffset Now = DateTimeOffset.UtcNow;
        public DateTimeOffset UtcNow => Now;
    }

    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-http-" + Guid.NewGuid().ToString("N"));
    readonly TestClock m_Clock = new();
    readonly WebApplication m_Server;
    readonly Uri m_Url;

    public HttpGameBackendTests()
    {
        Directory.CreateDirectory(m_Dir);
        m_Server = LeaderboardServer.Build(
            ["--urls", "http://127.0.0.1:0", "--contentRoot", m_Dir, "--sqlite", Path.Combine(m_Dir, "lb.db"), "--Logging:LogLevel:Default=Warning"],
            s => s.AddSingleton<Sprinter.Leaderboard.IClock>(m_Clock));
        m_Server.StartAsync().GetAwaiter().GetResult();
        m_Url = new Uri(m_Server.Urls.First());
    }

    protected override IGameBackend Make(string? countryCode) => new HttpGameBackend(m_Url, countryCode, probeEvery: TimeSpan.FromMilliseconds(50));

    static Uri DeadServer()
    {
        // A port that was free a moment ago: nothing listens there.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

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
        public int Sent;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var res = await base.SendAsync(request, ct);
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
        using var b = new HttpGameBackend(m_Url, handler: lossy);
        Login(b, DeviceA);
        Send(b, Total, 700);
        Assert.Equal(2, lossy.Sent);
        Assert.Equal(700, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(Total, 0, 10, ok, err)).entries.Single().statValue);
    }

    [Fact]
    public void AnExpiredTicketIsRenewedByLoggingInAgain()
    {
        var b = Create();
        Login(b, DeviceA);
        m_Clock.Now += TimeSpan.FromDays(2); // the server's ticket lifetime is a day
        Send(b, High, 900);
        Assert.Equal(900, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err)).entries.Single().statValue);
        Assert.True(b.IsLoggedIn);
    }

    [Fact]
    public async Task ReachabilityFollowsTheServer()
    {
        var b = Create();
        Assert.True(Eventually(() => b.IsReachable));
        await m_Server.StopAsync();
        Assert.True(Eventually(() => !b.IsReachable));
    }

    static bool Eventually(Func<bool> condition)
    {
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
        base.Dispose();
        m_Server.StopAsync().GetAwaiter().GetResult();
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
