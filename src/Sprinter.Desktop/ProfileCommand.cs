using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Platform;

namespace Sprinter.Desktop;

/// <summary>`sprinter profile dump [--data-dir DIR]`: prints the save as JSON without starting the game.</summary>
public static class ProfileCommand
{
    public static bool Matches(IReadOnlyList<string> args) => args.Count > 0 && args[0] == "profile";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 2 || args[1] != "dump")
        {
            error.WriteLine(CommandLine.ErrorLine("the profile command is 'profile dump [--data-dir DIR]'"));
            return CommandLine.k_UsageError;
        }
        var rest = args.Skip(2).ToArray();
        bool onlyDataDir = rest.Length == 0
            || rest.Length == 2 && rest[0] == "--data-dir"
            || rest.Length == 1 && rest[0].StartsWith("--data-dir=", StringComparison.Ordinal);
        if (!onlyDataDir)
        {
            error.WriteLine(CommandLine.ErrorLine($"profile dump takes only --data-dir DIR, not '{string.Join(' ', rest)}'"));
            return CommandLine.k_UsageError;
        }
        var parsed = CommandLine.Parse(rest);
        if (parsed.options is null)
        {
            error.WriteLine(CommandLine.ErrorLine(parsed.error!));
            return CommandLine.k_UsageError;
        }
        // No game runs, but reading the profile goes through a game's world all the same.
        using (new World().Enter())
            return ProfileDump.Run(parsed.options.game.dataDir ?? Device.DefaultDataPath(), output, error);
    }
}
