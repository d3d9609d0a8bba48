namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>
/// What a replay file says about itself, read without playing it: enough to refuse it cheaply.
/// </summary>
/// <param name="WeeklyTrack">The run was on this week's track (the run option), not a track of its own.</param>
/// <param name="Seed">The seed the run's track was drawn from.</param>
/// <param name="Steps">How many steps of 1/60 s the run lasted.</param>
/// <param name="PressSteps">The step of each press of a hand (a finger, a key, the pointer going down), in order.</param>
/// <param name="Claimed">The result the file claims.</param>
/// <param name="Simulate">Plays the run again and answers where it really ended, or throws
/// <see cref="ReplayRefused"/> when it cannot be played; stops with an OperationCanceledException when told to.</param>
public sealed record ReplaySummary(string GameVersion, int ContentVersion, bool WeeklyTrack, int Seed, int Steps,
    IReadOnlyList<int> PressSteps, RunFigures Claimed, Func<CancellationToken, RunFigures> Simulate);
