using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Sprinter.Leaderboard;
using IClock = Sprinter.Leaderboard.IClock;
using Sprinter.Leaderboard.Server;

namespace Sprinter.Game.Tests.Online;

/// <summary>
/// The real leaderboard server on a loopback port over a SQLite file of its own, with a clock the
/// test moves. It can be stopped and started again on the same port and file, as a server that
/// goes down and comes back.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed class TestClock : IClock
    {
        public DateTimeOffset Now = DateTimeOffset.UtcNow;
        public DateTimeOffset UtcNow => Now;
    }

    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-server-" + Guid.NewGuid().ToString("N"));
    WebApplication? m_App;

    public TestClock clock { get; } = new();
    public Uri url { get; }

    public LoopbackServer()
    {
        Directory.CreateDirectory(m_Dir);
        url = new Uri($"http://127.0.0.1:{FreePort()}/");
        Start();
    }

    /// <summary>A port that was free a moment ago.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>The service inside the running server, for setting up players.</summary>
    public LeaderboardService service => (m_App ?? throw new InvalidOperationException("The server is stopped.")).Services.GetRequiredService<LeaderboardService>();

    public void Start()
    {
        if (m_App is not null) return;
        var app = LeaderboardServer.Build(
            ["--urls", url.GetLeftPart(UriPartial.Authority), "--contentRoot", m_Dir, "--sqlite", Path.Combine(m_Dir, "lb.db"), "--Logging:LogLevel:Default=Warning"],
            s => s.AddSingleton<IClock>(clock));
        app.StartAsync().GetAwaiter().GetResult();
        m_App = app;
    }

    public void Stop()
    {
        if (m_App is not { } app) return;
        m_App = null;
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
