using System.Diagnostics;

namespace Sprinter.Desktop.Tests;

/// <summary>
/// The window manager's close request, sent to the real window on every screen, and the terminate
/// signal a logout or kill sends: the program saves the profile and ends with code 0.
/// </summary>
public sealed class WindowCloseTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-close-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string[], string, string?, bool> Screens => new()
    {
        // screen, analytics events that Enter is pressed towards one after the other, extra option,
        // what the session's end records (the terms come before the game proper records it),
        // whether the program is told by a terminate signal instead of the window
        { "terms", Array.Empty<string>(), "", null, false },
        { "menu", new[] { "first_interaction" }, "", "user_end_session", false },
        { "run", new[] { "first_interaction", "game_start" }, "", "user_end_session", false },
        { "run at 1000 fps", new[] { "first_interaction", "game_start" }, "--fps=1000", "user_end_session", false },
        { "run, terminated", new[] { "first_interaction", "game_start" }, "", "user_end_session", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void A_close_request_saves_and_ends_the_program(string screen, string[] steps, string extra, string? ending, bool signal)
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
            ulong window = DesktopProgram.WaitFor(() => client.FindWindow("Sprinter"), "the window to open");
            var save = Path.Combine(data, "save.bin");
            DesktopProgram.WaitFor(() => File.Exists(save) ? 1UL : 0UL, "the first save");
            // Enter moves on one screen at a time (terms, title, menu); a screen still coming up
            // misses a press, so it is pressed again until the step shows in the analytics.
            foreach (var step in steps)
            {
                var clock = Stopwatch.StartNew();
                while (!DesktopProgram.Analytics(data).Contains(step, StringComparison.Ordinal))
                {
                    if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"the {screen} never came ({step})");
                    client.Tap(window, "Return");
                    Thread.Sleep(400);
                }
            }

            var before = File.GetLastWriteTimeUtc(save);
            Thread.Sleep(50);
            if (signal)
            {
                using var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                kill.WaitForExit();
            }
            else client.RequestClose(window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the program ignored the close request on the {screen}");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.Contains("Window closed", stdout.Result);
            Assert.True(File.GetLastWriteTimeUtc(save) > before, "the profile was not saved on the way out");
            if (ending is not null) Assert.Contains(ending, DesktopProgram.Analytics(data));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }
}
