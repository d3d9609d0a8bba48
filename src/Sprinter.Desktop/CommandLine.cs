/*
 * Turns the program's arguments into a DesktopOptions or a one-line error. Parse walks the
 * arguments, looks each one up in the options table and lets that row's apply function check and
 * store the value; rules that involve several options run after the walk, so the order on the line
 * does not matter to them. The usage text is built from the same table, so a new row is parsed and
 * documented at once. Static fields initialise in textual order: adsModes must stay above options,
 * and options above usage.
 */
using System.Globalization;
using Sprinter.Core;
using Sprinter.Settings;

namespace Sprinter.Desktop;

/// <summary>What the command line asked for: the game's options plus how the program itself runs.</summary>
public sealed class DesktopOptions
{
    public GameOptions game = new();
    /// <summary>Display frames in the window, or steps headless, before the program ends; 0 runs until closed.</summary>
    public int frames;
    public string? screenshot;
    /// <summary>Display frames per second asked for on the command line; 0 follows the game.</summary>
    public int fps;
    public bool help;

    public bool headless => game.headless;
}

/// <summary>Parses the command line. Errors are one line, for stderr; the program then exits with code 2.</summary>
public static class CommandLine
{
    public const int k_UsageError = 2;
    /// <summary>With --screenshot and no --frames, the picture is taken after this many display frames.</summary>
    public const int k_DefaultScreenshotFrames = 60;

    public static readonly string[] adsModes = { "simulated", "finish", "skip", "fail", "off" };
    public static readonly string[] previews = { "track", "run" };

    /// <summary>Every option, in the order the usage text lists them; the parser and the usage text both read it.</summary>
    public static readonly IReadOnlyList<CommandLineOption> options = new CommandLineOption[]
    {
        new("--data-dir", "DIR", "the platform's data folder, or SPRINTER_DATA_DIR", "folder for saves, logs and analytics", static (v, o) =>
        {
            // Path.GetFullPath throws on an empty string, so a blank value becomes a message
            // first.
            if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder";
            o.game.dataDir = Path.GetFullPath(v);
            return null;
        }),
        new("--leaderboard", "URL", "the local boards in the data folder", "use the leaderboard server at URL (http or https)", static (v, o) =>
        {
            if (v is null) return "--leaderboard needs an address";
            // Text that parses as an absolute address can still be a file or ftp one, so the
            // scheme is tested as well.
            if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return $"--leaderboard expects an http or https address, got '{v}'";
            o.game.leaderboardUrl = uri.ToString();
            return null;
        }),
        new("--ads", "MODE", "simulated", "advert simulator: " + string.Join(", ", adsModes), static (v, o) =>
        {
            // The match is case-sensitive: 'skip' is accepted and 'Skip' is refused.
            if (v is null || Array.IndexOf(adsModes, v) < 0) return $"--ads expects one of {string.Join(", ", adsModes)}, got '{v}'";
            o.game.adsMode = v;
            return null;
        }),
        new("--seed", "N", "a new track each run", "track seed for every run (0 or more)", static (v, o) =>
        {
            if (!TryCount(v, 0, int.MaxValue, out int n, out var why)) return $"--seed expects a whole number from 0, {why}";
            o.game.seed = n;
            return null;
        }),
        new("--fps", "N", "the frame cap setting, or the game's own 30", "target display frames per second (1 to 1000)", static (v, o) =>
        {
            // The range starts at 1 because 0 in fps means the option was not given; --frames
            // starts at 1 for the same reason.
            if (!TryCount(v, 1, 1000, out int n, out var why)) return $"--fps expects a whole number from 1 to 1000, {why}";
            o.fps = n;
            return null;
        }),
        new("--frames", "N", "run until the window closes", "quit after N display frames (with --headless: N fixed steps of 1/60 s)", static (v, o) =>
        {
            if (!TryCount(v, 1, int.MaxValue, out int n, out var why)) return $"--frames expects a whole number from 1, {why}";
            o.frames = n;
            return null;
        }),
        new("--screenshot", "FILE", null, $"save a PNG of the window after the frames given ({k_DefaultScreenshotFrames} without --frames), then quit", static (v, o) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--screenshot needs a file name";
            o.screenshot = Path.GetFullPath(v);
            return null;
        }),
        new("--headless", null, null, "no window and no sound device; needs --frames", static (_, o) =>
        {
            o.game.headless = true;
            return null;
        }),
        new("--preview", "track|run", null, "show a developer preview instead of the game", static (v, o) =>
        {
            if (v is null || Array.IndexOf(previews, v) < 0) return $"--preview expects track or run, got '{v}'";
            o.game.preview = v;
            return null;
        }),
        new("--theme", "NAME", "Blue", "the theme of the preview", static (v, o) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--theme needs a theme name";
            o.game.previewTheme = v;
            return null;
        }),
        new("--set", "NAME=VALUE", "what settings.json holds", "set one setting for this run over settings.json; repeat for more (names in docs/desktop.md)", static (v, o) =>
        {
            // Only the first '=' splits, so the value may contain more of them. A missing value
            // gives -1 and '=5' gives 0, both refused, while 'NAME=' goes on with an empty value.
            int eq = v?.IndexOf('=') ?? -1;
            if (v is null || eq <= 0) return $"--set expects NAME=VALUE, got '{v}'";
            var setting = GameSettings.Find(v[..eq]);
            if (setting is null) return $"--set knows no setting '{v[..eq]}'";
            // Writing to a throwaway GameSettings only checks the value, so a bad one is reported
            // here; the list then gets the value as text, in the order given.
            if (setting.Write(new GameSettings(), v[(eq + 1)..]) is { } error) return "--set: " + error;
            o.game.settings.Add((setting.name, v[(eq + 1)..]));
            return null;
        }),
        new("--autopilot", null, null, "the game plays itself: runs started, played and recorded by the autopilot", static (_, o) =>
        {
            o.game.autopilot = true;
            return null;
        }),
        new("--help", null, null, "show this help", static (_, o) =>
        {
            o.help = true;
            return null;
        }, "-h"),
    };

    /// <summary>The help text, made from <see cref="options"/>.</summary>
    public static readonly string usage = Usage();

    static string Usage()
    {
        // Help text starts at column 22: two spaces of indent, then the signature padded to 20.
        // '--preview track|run' has 19 characters and still leaves one space before its help; a
        // signature of 20 or more would touch it, so its help moves to the next line.
        const int column = 22;
        var b = new System.Text.StringBuilder("Usage: sprinter [options]\n\n");
        foreach (var option in options)
        {
            b.Append("  ").Append(option.signature.PadRight(column - 2));
            if (option.signature.Length > column - 3) b.Append('\n').Append(' ', column);
            b.Append(option.help);
            b.Append('\n');
            if (option.defaultValue is not null) b.Append(' ', column).Append("without it: ").Append(option.defaultValue).Append('\n');
        }
        b.Append("\nOther commands:\n\n");
        b.Append("  profile dump [--data-dir DIR]\n").Append(' ', column).Append("print the save as JSON, without starting the game\n");
        return b.Append('\n').ToString();
    }

    static CommandLineOption? Find(string name)
    {
        foreach (var option in options)
            if (option.name == name || option.shortName == name) return option;
        return null;
    }

    /// <summary>
    /// Parse fills exactly one of the two, so callers test options for null and may then use error.
    /// </summary>
    public readonly record struct Result(DesktopOptions? options, string? error);

    public static Result Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits '--seed=5' into '--seed' and '5' at the first '=', so '--set=NAME=VALUE'
            // keeps 'NAME=VALUE' whole. An '=' at index 2 leaves no name, so '--=5' stays in one
            // piece and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            string? Value()
            {
                if (inline is not null) return inline;
                // Taking the next argument advances the loop's own i, so it is not parsed again as
                // an option. One that starts with '--' is left alone: in '--seed --headless' the
                // seed gets null and reports 'got nothing', while '--seed -5' takes '-5' and has
                // it refused as a number.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            var option = Find(name);
            if (option is null) return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            if (option.isFlag && inline is not null) return Fail($"{option.name} takes no value");
            // Value() is not called for a flag, since it would swallow the following argument.
            var problem = option.apply(option.isFlag ? null : Value(), o);
            if (problem is not null) return Fail(problem);
        }

        // Help skips the combined rules below, but a bad argument anywhere on the line has already
        // failed.
        if (o.help) return new Result(o, null);
        if (o.game.headless && o.frames == 0) return Fail("--headless needs --frames N");
        if (o.game.headless && o.screenshot is not null) return Fail("--screenshot needs the window; leave out --headless");
        if (o.game.headless && o.fps > 0) return Fail("--fps needs the window; headless runs fixed steps");
        if (o.game.previewTheme is not null && o.game.preview is null) return Fail("--theme is used with --preview");
        // Must follow the --headless check above, which relies on frames still being 0 when
        // --frames was not given.
        if (o.screenshot is not null && o.frames == 0) o.frames = k_DefaultScreenshotFrames;
        if (o.game.dataDir is null)
        {
            // The variable is read only when --data-dir is absent, and a blank one counts as
            // unset; dataDir then stays null and the platform's folder is used.
            var env = environment("SPRINTER_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(env)) o.game.dataDir = Path.GetFullPath(env);
        }
        return new Result(o, null);
    }

    static bool TryCount(string? text, int min, int max, out int value, out string why)
    {
        value = 0;
        why = "";
        if (text is null) { why = "got nothing"; return false; }
        // NumberStyles.None allows digits only, so '+5', '-1', ' 5' and '1,000' fail, as does
        // 2147483648, which overflows an int. Callers must ignore value when the result is false:
        // an out-of-range number is still left in it.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            why = $"got '{text}'";
            return false;
        }
        return true;
    }

    static Result Fail(string message) => new(null, message);

    /// <summary>The line printed on stderr for a bad command line.</summary>
    public static string ErrorLine(string message) => $"sprinter: {message} (see --help)";
}
