using System.Diagnostics;

namespace Sprinter.Desktop.Tests;

/// <summary>
/// The window manager's close request, sent to the real window on every screen: the program saves
/// the profile and ends with code 0.
/// </summary>
public sealed class WindowCloseTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-close-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string[], string?, string, string?> Screens => new()
    {
        // screen, keys to reach it, analytics event that proves it was reached, extra option,
        // how the session's end is recorded (the terms come before the game proper records it)
        { "terms", Array.Empty<string>(), null, "", null },
        { "menu", new[] { "Return", "Return" }, "first_interaction", "", "\"force_exit\":false" },
        { "run", new[] { "Return", "Return", "Return" }, "game_start", "", "\"force_exit\":true" },
        { "run at 1000 fps", new[] { "Return", "Return", "Return" }, "game_start", "--fps=1000", "\"force_exit\":true" },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void A_close_request_saves_and_ends_the_program(string screen, string[] keys, string? reached, string extra, string? ending)
    {
        var why = VirtualScreen.WhyNone();
        Skip.If(why is not null, why);
        var data = Path.Combine(m_Dir, "data");
        using var x = VirtualScreen.Open();
        var args = new List<string> { "--data-dir", data };
        if (extra.Length > 0) args.Add(extra);
        using var game = DesktopProgram.Start(x.display, args.ToArray());
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            using var client = new X11Client(x.display);
            ulong window = WaitFor(() => client.FindWindow("Sprinter"), "the window to open");
            var save = Path.Combine(data, "save.bin");
            WaitFor(() => File.Exists(save) ? 1UL : 0UL, "the first save");
            foreach (var key in keys)
            {
                // Each key moves on one screen; the next screen takes a few frames to come up.
                Thread.Sleep(700);
                client.Tap(window, key);
            }
            if (reached is not null) WaitFor(() => Analytics(data).Contains(reached, StringComparison.Ordinal) ? 1UL : 0UL, $"the {screen} ({reached})");

            var before = File.GetLastWriteTimeUtc(save);
            Thread.Sleep(50);
            client.RequestClose(window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the program ignored the close request on the {screen}");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.Contains("Window closed", stdout.Result);
            Assert.True(File.GetLastWriteTimeUtc(save) > before, "the profile was not saved on the way out");
            if (ending is not null) Assert.Contains(ending, Analytics(data));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    static string Analytics(string data)
    {
        var path = Path.Combine(data, "analytics.jsonl");
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    static ulong WaitFor(Func<ulong> probe, string what)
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
