using System.Diagnostics;
using System.Reflection;

namespace Sprinter.Desktop.Tests;

/// <summary>
/// Starts the built desktop program in its own process, on the display this machine has or on a
/// virtual X screen, and collects what it printed.
/// </summary>
public static class DesktopProgram
{
    public sealed record Outcome(int exitCode, string output, string error);

    public static string path => typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "DesktopProgram").Value!;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? WhyNoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (OnPath("xvfb-run") is not null) return null;
        return "no display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb)";
    }

    public static Outcome Run(params string[] args)
    {
        // Two virtual screens started at the same moment can pick the same number; the loser
        // retries, whether its server failed to start or the program then found no display.
        for (int attempt = 0; ; attempt++)
        {
            var r = RunOnce(args);
            if (attempt < 2 && r.exitCode != 0 && (r.error.Contains("Xvfb failed to start", StringComparison.Ordinal)
                || (r.output + r.error).Contains("Failed to open display", StringComparison.Ordinal))) continue;
            return r;
        }
    }

    /// <summary>Starts the program on the given display and leaves it running; the caller reads and ends it.</summary>
    public static Process Start(string display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        info.ArgumentList.Add(path);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    static Outcome RunOnce(string[] args)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            info.FileName = OnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        else info.FileName = "dotnet";
        info.ArgumentList.Add(path);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not end: {stdout.Result}{stderr.Result}");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>What the game has written to its analytics file so far.</summary>
    public static string Analytics(string data)
    {
        var path = Path.Combine(data, "analytics.jsonl");
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>Waits up to a minute for <paramref name="probe"/> to give something other than 0.</summary>
    public static ulong WaitFor(Func<ulong> probe, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            ulong v = probe();
            if (v != 0) return v;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"timed out waiting for {what}");
    }
}
