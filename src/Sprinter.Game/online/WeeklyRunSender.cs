using Sprinter.Core;
using Sprinter.Replays;

namespace Sprinter.Online;

/// <summary>
/// A run of this week's track goes to the server as its replay when it ends, instead of a number:
/// the server plays it again and ranks what it computed. A run left from the pause menu was given
/// up, so it stays home.
/// </summary>
public static class WeeklyRunSender
{
    public static void OnRunRecorded(Replay run)
    {
        // A re-simulation keeps no replays, and must not send what it plays again.
        if (!GameBoot.options.recordReplays || run.runOption != ReplayRunOptions.k_Weekly || run.result.outcome == ReplayOutcome.Quit) return;
        OnlineManager.instance.SubmitWeeklyRun(ReplayFile.ToBytes(run));
    }
}
