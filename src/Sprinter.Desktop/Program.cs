/*
 * Picks what the process does and returns its exit code; the profile and replay commands are
 * matched first because CommandLine.Parse would refuse those bare words as unexpected arguments.
 */
using Sprinter.Desktop;
using Sprinter.Desktop.Hosting;

if (ProfileCommand.Matches(args)) return ProfileCommand.Run(args, Console.Out, Console.Error);
if (ReplayCommand.Matches(args)) return ReplayCommand.Run(args, Console.Out, Console.Error);

var parsed = CommandLine.Parse(args);
if (parsed.options is null)
{
    Console.Error.WriteLine(CommandLine.ErrorLine(parsed.error!));
    return CommandLine.k_UsageError;
}
if (parsed.options.help)
{
    Console.Out.Write(CommandLine.usage);
    return 0;
}
return parsed.options.headless ? HeadlessRun.Run(parsed.options) : DesktopWindow.Run(parsed.options);
