using System.Diagnostics;

namespace Sprinter.Desktop.Tests;

/// <summary>
/// An X display the tests can talk to themselves: the one this machine has, or a virtual screen of
/// their own (Xvfb picks a free number and tells it).
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process? m_Server;

    public string display { get; }

    VirtualScreen(string display, Process? server)
    {
        this.display = display;
        m_Server = server;
    }

    /// <summary>Why no display can be had here, or null.</summary>
    public static string? WhyNone()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (DesktopProgram.OnPath("Xvfb") is not null) return null;
        return "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
    }

    public static VirtualScreen Open()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualScreen(current, null);
        var info = new ProcessStartInfo(DesktopProgram.OnPath("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        }
        return new VirtualScreen(":" + line.Trim(), server);
    }

    public void Dispose()
    {
        if (m_Server is null) return;
        if (!m_Server.HasExited) m_Server.Kill();
        m_Server.WaitForExit();
        m_Server.Dispose();
    }
}
