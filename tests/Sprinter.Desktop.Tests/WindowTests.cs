using System.Globalization;
using System.Text.RegularExpressions;

namespace Sprinter.Desktop.Tests;

/// <summary>The real window, on a virtual X screen where there is no display.</summary>
public partial class WindowTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_window_draws_a_frame_and_writes_a_screenshot()
    {
        var why = DesktopProgram.WhyNoDisplay();
        Skip.If(why is not null, why);
        var shot = Path.Combine(m_Dir, "shots", "frame.png");
        var r = DesktopProgram.Run("--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(m_Dir, "data"));
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.output}\n{r.error}");
        Assert.True(File.Exists(shot), r.output + r.error);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.width, png.height));
        int colours = png.pixels.Distinct().Count();
        Assert.True(colours > 16, $"the screenshot looks blank: {colours} colours");
        // Without a sound card the game says so once and carries on.
        Assert.True(Regex.Count(r.output + r.error, "audio device") <= 1, r.output + r.error);
        // What the window and the sound device said before the data folder was known is in the log file too.
        var log = File.ReadAllText(Path.Combine(m_Dir, "data", "sprinter.log"));
        Assert.Contains("UI font", log);
        if (r.output.Contains("runs silent", StringComparison.Ordinal)) Assert.Contains("runs silent", log);
    }

    [Fact]
    public void A_run_preview_writes_nothing_into_the_players_analytics()
    {
        var data = Path.Combine(m_Dir, "data");
        var r = DesktopProgram.Run("--headless", "--frames", "600", "--preview", "run", "--data-dir", data);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.output}\n{r.error}");
        Assert.False(File.Exists(Path.Combine(data, "analytics.jsonl")), File.Exists(Path.Combine(data, "analytics.jsonl")) ? File.ReadAllText(Path.Combine(data, "analytics.jsonl")) : "");
    }

    /// <summary>
    /// The game's clock follows real time whatever the display rate: 60 steps a second of the time it
    /// was given (the program leaves out the time that frames slower than the step cap drop on purpose).
    /// </summary>
    [SkippableTheory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_game_advances_at_the_same_speed_at_any_display_rate(int fps)
    {
        var why = DesktopProgram.WhyNoDisplay();
        Skip.If(why is not null, why);
        var r = DesktopProgram.Run("--fps", fps.ToString(CultureInfo.InvariantCulture), "--frames", (fps * 3).ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(m_Dir, "data"));
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.output}\n{r.error}");
        var m = Summary().Match(r.output);
        Assert.True(m.Success, r.output);
        double pace = double.Parse(m.Groups["pace"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(pace, 57.0, 61.5);
    }

    [GeneratedRegex(@"game steps, (?<pace>[0-9.]+) steps per second after the first frame")]
    private static partial Regex Summary();
}
