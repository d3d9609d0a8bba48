using System.Globalization;

namespace Sprinter.Replays;

/// <summary>Where a run stood when it ended: what the checker compares and the boards show.</summary>
public readonly record struct ReplayResult(int score, float distance, int coins, int premium, ReplayOutcome outcome, string deathObstacle)
{
    /// <summary>The one line `replay check` prints.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"score {score}, distance {Math.Floor(distance):0} m, coins {coins}, outcome {OutcomeName(outcome)}");

    public static string OutcomeName(ReplayOutcome o) => o switch
    {
        ReplayOutcome.Won => "won",
        ReplayOutcome.Finished => "finished",
        ReplayOutcome.Quit => "quit",
        _ => "lost",
    };
}
