/*
 * Splits checking a replay into a parse and a deferred simulation. Read parses the bytes and hands
 * back a summary whose delegate holds the parsed replay; Play runs only when ReplayCheckPool
 * invokes that delegate on a worker. Both turn a null result into a thrown ReplayRefused.
 */
using Sprinter.Verify;

namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>The game's own checker: reads the game's replay files and plays them again with the game's rules, headless.</summary>
public sealed class GameReplayChecker : IReplayChecker
{
    public string GameVersion => ReplaySubmission.currentGameVersion;

    public int ContentVersion => ReplaySubmission.currentContentVersion;

    public ReplaySummary Read(byte[] file)
    {
        var replay = ReplaySubmission.Read(file, out var problem, out var otherContent);
        // A content number reported with the null means another version's replay, refused as such;
        // without one the file counts as unreadable.
        if (replay is null)
            throw otherContent is { } content
                ? ReplayRefused.WrongVersion($"content {content}", this)
                : ReplayRefused.Unreadable(problem ?? "it is damaged");
        // Only the file's claim: ReplayEndpoint compares it with what Play returns.
        var (score, distance, coins) = replay.claimed;
        return new ReplaySummary(replay.gameVersion, replay.contentVersion, replay.weeklyTrack, replay.seed, replay.steps, replay.presses,
            new RunFigures(score, distance, coins), ct => Play(replay, ct));
    }

    static RunFigures Play(ReplaySubmission replay, CancellationToken ct)
    {
        // The token carries the pool's time limit, the sender's abort and shutdown.
        var played = replay.Play(ct, out var problem) ?? throw ReplayRefused.NotReproduced(problem ?? "it did not end");
        return new RunFigures(played.score, played.distance, played.coins);
    }
}
