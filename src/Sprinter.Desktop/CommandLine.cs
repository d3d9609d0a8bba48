using System.Globalization;
using Sprinter.Core;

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

    public const string usage = """
        Usage: sprinter [options]

          --data-dir DIR      folder for saves, logs and analytics (also SPRINTER_DATA_DIR)
          --leaderboard URL   use the leaderboard server at URL (http or https) instead of the local one
          --ads MODE          advert simulator: simulated (default), finish, skip, fail or off
          --seed N            track seed for every run (0 or more)
          --fps N             target display frames per second (1 to 1000)
          --frames N          quit after N display frames (with --headless: N fixed steps)
          --screenshot FILE   save a PNG of the window after the frames given, then quit
          --headless          no window and no sound device; needs --frames
          --preview track|run show a developer preview instead of the game
          --theme NAME        the theme of the preview
          -h, --help          show this help

        """;

    public readonly record struct Result(DesktopOptions? options, string? error);

    public static Result Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new DesktopOptions();
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "-h" or "--help":
                    o.help = true;
                    break;
                case "--headless":
                    if (inline is not null) return Fail("--headless takes no value");
                    o.game.headless = true;
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder");
                    o.game.dataDir = Path.GetFullPath(v);
                    break;
                }
                case "--leaderboard":
                {
                    var v = Value();
                    if (v is null) return Fail("--leaderboard needs an address");
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        return Fail($"--leaderboard expects an http or https address, got '{v}'");
                    o.game.leaderboardUrl = uri.ToString();
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    if (v is null || Array.IndexOf(adsModes, v) < 0) return Fail($"--ads expects one of {string.Join(", ", adsModes)}, got '{v}'");
                    o.game.adsMode = v;
                    break;
                }
                case "--seed":
                {
                    if (!TryCount(Value(), 0, int.MaxValue, out int n, out var why)) return Fail($"--seed expects a whole number from 0, {why}");
                    o.game.seed = n;
                    break;
                }
                case "--frames":
                {
                    if (!TryCount(Value(), 1, int.MaxValue, out int n, out var why)) return Fail($"--frames expects a whole number from 1, {why}");
                    o.frames = n;
                    framesGiven = true;
                    break;
                }
                case "--fps":
                {
                    if (!TryCount(Value(), 1, 1000, out int n, out var why)) return Fail($"--fps expects a whole number from 1 to 1000, {why}");
                    o.fps = n;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name");
                    o.screenshot = Path.GetFullPath(v);
                    break;
                }
                case "--preview":
                {
                    var v = Value();
                    if (v is null || Array.IndexOf(previews, v) < 0) return Fail($"--preview expects track or run, got '{v}'");
                    o.game.preview = v;
                    break;
                }
                case "--theme":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--theme needs a theme name");
                    o.game.previewTheme = v;
                    break;
                }
                default:
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }

        if (o.help) return new Result(o, null);
        if (o.game.headless && !framesGiven) return Fail("--headless needs --frames N");
        if (o.game.headless && o.screenshot is not null) return Fail("--screenshot needs the window; leave out --headless");
        if (o.game.headless && o.fps > 0) return Fail("--fps needs the window; headless runs fixed steps");
        if (o.game.previewTheme is not null && o.game.preview is null) return Fail("--theme is used with --preview");
        if (o.screenshot is not null && !framesGiven) o.frames = k_DefaultScreenshotFrames;
        if (o.game.dataDir is null)
        {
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
