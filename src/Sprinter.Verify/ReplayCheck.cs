using Sprinter.Replays;

namespace Sprinter.Verify;

/// <summary>
/// Checks a replay by playing it again headless: it passes when the game ends the run exactly where
/// the replay says it ended (score, distance, coins, gems, outcome, what the runner hit).
/// </summary>
public static class ReplayCheck
{
    /// <summary>
    /// The result the run reproduces, or null with the reason it does not. Throws
    /// OperationCanceledException when <paramref name="ct"/> is signalled.
    /// </summary>
    public static ReplayResult? Run(Replay replay, out string? problem, CancellationToken ct = default)
    {
        using var sim = new ReplaySimulation(replay);
        var played = sim.RunToEnd(ct);
        if (played is null)
        {
            problem = sim.problem;
            return null;
        }
        if (played.Value != replay.result)
        {
            problem = $"it does not play back to its own result: it says {replay.result.Line()}, the game played {played.Value.Line()}";
            return null;
        }
        problem = null;
        return played;
    }

    /// <summary>Reads and checks a replay file.</summary>
    public static ReplayResult? RunFile(string path, out string? problem)
    {
        var replay = ReplayFile.TryRead(path, out problem);
        return replay is null ? null : Run(replay, out problem);
    }
}
