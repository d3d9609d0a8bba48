/*
 * Listens on a loopback port and copies bytes both ways between each client and the target server,
 * so a test can break the link while the server itself keeps running. The constructor starts the
 * accept loop, which starts a Pipe for each client it lets in. Cut and Resume steer them through
 * m_Cut and the list of open sockets.
 */
using System.Net;
using System.Net.Sockets;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// Passes TCP connections on to a server, until Cut drops every connection and refuses new ones,
/// as a database that was stopped would; Resume lets them through again.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    readonly string m_Host;
    readonly int m_TargetPort;
    readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Both ends of each piped connection. Pipes and Cut run on different threads, so it is used
    /// only under its own lock.
    /// </summary>
    readonly List<TcpClient> m_Open = [];
    readonly Task m_Accepting;
    volatile bool m_Cut;

    public int Port { get; }

    public TcpRelay(string host, int port)
    {
        m_Host = host;
        m_TargetPort = port;
        m_Listener.Start();
        // The listener asked for port 0, so the real number is known only after Start.
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        m_Accepting = Accept();
    }

    async Task Accept()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // The listener stays open during a cut, so Port is still valid after Resume.
            if (m_Cut)
            {
                client.Dispose();
                continue;
            }
            // Not awaited, so the loop can take the next client.
            _ = Pipe(client);
        }
    }

    async Task Pipe(TcpClient client)
    {
        using var server = new TcpClient();
        try
        {
            await server.ConnectAsync(m_Host, m_TargetPort);
            lock (m_Open)
                m_Open.AddRange([client, server]);
            var a = client.GetStream().CopyToAsync(server.GetStream(), m_Stop.Token);
            var b = server.GetStream().CopyToAsync(client.GetStream(), m_Stop.Token);
            // When either direction ends, both sockets are closed, which ends the other.
            await Task.WhenAny(a, b);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    public void Cut()
    {
        m_Cut = true;
        lock (m_Open)
        {
            foreach (var c in m_Open)
                c.Dispose();
            m_Open.Clear();
        }
    }

    public void Resume() => m_Cut = false;

    public async ValueTask DisposeAsync()
    {
        Cut();
        m_Stop.Cancel();
        m_Listener.Stop();
        // The loop reads m_Stop's token, so it must finish before m_Stop is disposed.
        await m_Accepting;
        m_Stop.Dispose();
    }
}
