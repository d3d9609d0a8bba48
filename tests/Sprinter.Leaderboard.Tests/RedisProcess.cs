using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// A redis-server of the test's own on a free loopback port, with nothing kept on disk, that a
/// test may stop and start again (empty, as a Redis without persistence comes back after a crash).
/// Skipped, with the reason, where redis-server is not installed.
/// </summary>
public sealed class RedisProcess : IAsyncDisposable
{
    readonly string m_Exe;
    Process? m_Process;

    public int Port { get; }

    public string Configuration => $"127.0.0.1:{Port},connectTimeout=1000,syncTimeout=1000,asyncTimeout=1000";

    RedisProcess(string exe, int port)
    {
        m_Exe = exe;
        Port = port;
    }

    public static async Task<RedisProcess> StartAsync()
    {
        var exe = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        Skip.If(exe is null, "redis-server is not installed (the CI installs it)");
        var redis = new RedisProcess(exe!, FreePort());
        await redis.StartAgainAsync();
        return redis;
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async Task StartAgainAsync()
    {
        var psi = new ProcessStartInfo(m_Exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            psi.ArgumentList.Add(a);
        m_Process = Process.Start(psi)!;
        m_Process.OutputDataReceived += (_, _) => { };
        m_Process.ErrorDataReceived += (_, _) => { };
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(20);
            }
        }
        throw new InvalidOperationException($"redis-server did not start on port {Port}");
    }

    /// <summary>Kills it outright, as a crash would.</summary>
    public async Task StopAsync()
    {
        if (m_Process is null)
            return;
        m_Process.Kill();
        await m_Process.WaitForExitAsync();
        m_Process.Dispose();
        m_Process = null;
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
