/*
 * Handles the replay command, with the file read and validated before either form goes on.
 * Checking simulates the run and prints one result line; playing parses the remaining arguments as
 * ordinary options and hands the replay to the window. The exit code is 2 for a wrong command
 * line, 1 for a refused replay and 0 for a finished check, while playing returns the window's own
 * code.
 */
using Sprinter.Replays;
using Sprinter.Verify;

namespace Sprinter.Desktop;

/// <summary>
/// `sprinter replay check FILE` plays a replay again headless and prints where the run ends;
/// `sprinter replay play FILE [options]` shows it in the window.
/// </summary>
public static class ReplayCommand
{
    public static bool Matches(IReadOnlyList<string> args) => args.Count > 0 && args[0] == "replay";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 3 || (args[1] != "check" && args[1] != "play"))
        {
            error.WriteLine(CommandLine.ErrorLine("the replay command is 'replay check FILE' or 'replay play FILE [options]'"));
            return CommandLine.k_UsageError;
        }
        string path = Path.GetFullPath(args[2]);
        var replay = ReplayFile.TryRead(path, out var problem);
        if (replay is null)
        {
            error.WriteLine($"sprinter: {args[2]} is refused: {problem}.");
            return 1;
        }
        // Branches before the count test below, because extra arguments are options for play but
        // an error for check.
        if (args[1] == "play") return Play(replay, args.Skip(3).ToArray(), error);
        if (args.Count > 3)
        {
            error.WriteLine(CommandLine.ErrorLine($"replay check takes only the file, not '{string.Join(' ', args.Skip(3))}'"));
            return CommandLine.k_UsageError;
        }
        // A file that was read well can still be refused here, so problem is reused for the second
        // reason.
        var result = ReplayCheck.Run(replay, out problem);
        if (result is null)
        {
            error.WriteLine($"sprinter: {args[2]} is refused: {problem}.");
            return 1;
        }
        output.WriteLine(result.Value.Line());
        return 0;
    }

    static int Play(Replay replay, string[] rest, TextWriter error)
    {
        var parsed = CommandLine.Parse(rest);
        if (parsed.options is null)
        {
            error.WriteLine(CommandLine.ErrorLine(parsed.error!));
            return CommandLine.k_UsageError;
        }
        // Reached only with --frames given as well, since Parse already refuses --headless alone.
        if (parsed.options.headless)
        {
            error.WriteLine(CommandLine.ErrorLine("replay play shows the replay in the window; 'replay check' plays it headless"));
            return CommandLine.k_UsageError;
        }
        return Hosting.DesktopWindow.Run(parsed.options, play: replay);
    }
}
