/*
 * Feeds argument lists to CommandLine.Parse and checks that each gives either the expected options
 * or one line of error. Parse takes its environment lookup as a second argument, so these tests
 * choose what the environment says. One test carries the parsed options on into a headless host
 * and GameBoot, to see which settings the game ends up with. The last one holds the usage text
 * against the option table and the README, so a new option has to appear in both.
 */
using Sprinter.Desktop;

namespace Sprinter.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The lookup answers null for each name, so a SPRINTER_DATA_DIR set on the machine cannot
    /// change a result. The test of that variable calls CommandLine.Parse directly.
    /// </summary>
    static CommandLine.Result Parse(params string[] args) => CommandLine.Parse(args, _ => null);

    [Fact]
    public void Every_option_reaches_the_game_options()
    {
        // Both spellings are covered here: a value as the next argument, and --theme=Blue in one
        // piece. The theme needs --preview beside it, since alone it is refused.
        var r = Parse("--data-dir", "/tmp/x", "--leaderboard", "http://127.0.0.1:5080", "--ads", "fail", "--seed", "42",
            "--fps", "144", "--frames", "30", "--screenshot", "shots/a.png", "--preview", "track", "--theme=Blue");
        Assert.Null(r.error);
        var o = r.options!;
        Assert.Equal(Path.GetFullPath("/tmp/x"), o.game.dataDir);
        // The address comes back with a closing slash that was not typed.
        Assert.Equal("http://127.0.0.1:5080/", o.game.leaderboardUrl);
        Assert.Equal("fail", o.game.adsMode);
        Assert.Equal(42, o.game.seed);
        Assert.Equal(144, o.fps);
        Assert.Equal(30, o.frames);
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.screenshot);
        Assert.Equal("track", o.game.preview);
        Assert.Equal("Blue", o.game.previewTheme);
        Assert.False(o.headless);
    }

    [Fact]
    public void Settings_given_with_set_win_over_the_file_for_the_run_and_leave_it_as_it_was()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-set-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "settings.json");
            File.WriteAllText(file, "{ \"palette\": \"deuteranopia\", \"textSize\": 1.3 }");
            // The three settings cover the three cases: palette is in the file and overridden,
            // vsync is only on the command line, textSize is only in the file.
            var r = Parse("--data-dir", dir, "--set", "palette=tritanopia", "--set=vsync=off");
            Assert.Null(r.error);
            // Built for its effect alone: the host gets the folder before the options are applied
            // and the settings are first read here.
            _ = new Sprinter.Engine.Hosting.HeadlessHost(dir);
            Sprinter.Core.GameBoot.Use(r.options!.game);
            var s = Sprinter.Settings.GameSettings.instance;
            Assert.Equal(Sprinter.Settings.ColorPalette.Tritanopia, s.palette);
            Assert.False(s.vsync);
            Assert.Equal(1.3f, s.textSize);
            // Compares the whole text, so even a rewrite with the same values in another layout
            // would fail.
            Assert.Equal("{ \"palette\": \"deuteranopia\", \"textSize\": 1.3 }", File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Defaults_leave_the_game_to_choose()
    {
        var o = Parse().options!;
        // -1 means no seed was given. It cannot clash with a typed one, because --seed accepts
        // whole numbers from 0.
        Assert.Equal(-1, o.game.seed);
        Assert.Equal("simulated", o.game.adsMode);
        Assert.Null(o.game.dataDir);
        // Zero likewise means not given, for frames and fps: typed as a value, both options refuse
        // it.
        Assert.Equal(0, o.frames);
        Assert.Equal(0, o.fps);
    }

    [Fact]
    public void The_data_folder_comes_from_the_environment_unless_given()
    {
        var fromEnv = CommandLine.Parse(Array.Empty<string>(), n => n == "SPRINTER_DATA_DIR" ? "/tmp/env-dir" : null).options!;
        Assert.Equal(Path.GetFullPath("/tmp/env-dir"), fromEnv.game.dataDir);
        // The environment still names its folder here, so this shows the argument winning over it.
        var given = CommandLine.Parse(new[] { "--data-dir", "/tmp/arg-dir" }, n => n == "SPRINTER_DATA_DIR" ? "/tmp/env-dir" : null).options!;
        Assert.Equal(Path.GetFullPath("/tmp/arg-dir"), given.game.dataDir);
    }

    [Fact]
    public void Headless_runs_its_frames_as_steps_and_a_screenshot_alone_takes_a_default_count()
    {
        var h = Parse("--headless", "--frames", "300").options!;
        Assert.True(h.headless);
        Assert.Equal(300, h.frames);
        // Only a screenshot run gets a default count; --headless without --frames is an error.
        Assert.Equal(CommandLine.k_DefaultScreenshotFrames, Parse("--screenshot", "a.png").options!.frames);
    }

    /// <summary>
    /// The first string of each row is the expected message and the rest become the arguments. In
    /// the --data-dir row the next option is not swallowed as the folder. Rows about other faults
    /// of --headless also pass --frames 5, so that a missing count is not what gets reported.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--seed expects a whole number from 0, got 'abc'", "--seed", "abc")]
    [InlineData("--seed expects a whole number from 0, got '-5'", "--seed", "-5")]
    [InlineData("--seed expects a whole number from 0, got nothing", "--seed")]
    [InlineData("--frames expects a whole number from 1, got '0'", "--frames", "0")]
    [InlineData("--fps expects a whole number from 1 to 1000, got '5000'", "--fps", "5000")]
    [InlineData("--ads expects one of simulated, finish, skip, fail, off, got 'always'", "--ads", "always")]
    [InlineData("--leaderboard expects an http or https address, got 'ftp://x'", "--leaderboard", "ftp://x")]
    [InlineData("--preview expects track or run, got 'shop'", "--preview", "shop")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--seed", "3")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--screenshot needs the window; leave out --headless", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--theme is used with --preview", "--theme", "Blue")]
    [InlineData("--headless takes no value", "--headless=yes", "--frames", "5")]
    [InlineData("--set expects NAME=VALUE, got 'palette'", "--set", "palette")]
    [InlineData("--set knows no setting 'colour'", "--set", "colour=red")]
    [InlineData("--set: textSize is 1 to 1.5, not '3'", "--set", "textSize=3")]
    public void Bad_command_lines_give_one_clear_line(string message, params string[] args)
    {
        var r = Parse(args);
        Assert.Null(r.options);
        Assert.Equal(message, r.error);
        var line = CommandLine.ErrorLine(r.error!);
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("sprinter: ", line);
    }

    [Fact]
    public void The_usage_lists_every_option_of_the_table_and_the_readme_shows_that_usage()
    {
        // The space after the signature makes the match end where the signature does, so a longer
        // one in the usage does not pass for it.
        foreach (var option in CommandLine.options)
            Assert.Contains("  " + option.signature + " ", CommandLine.usage);
        Assert.Contains("  profile dump [--data-dir DIR]", CommandLine.usage);
        // Climbs from the test's output folder to the one holding Sprinter.sln; past the root dir
        // becomes null and the assert reports it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Sprinter.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        Assert.Contains(CommandLine.usage.TrimEnd(), readme);
    }
}
