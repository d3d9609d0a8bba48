using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Replays;

namespace Sprinter.Verify;

/// <summary>
/// A replay file as a server meets it, in plain figures: what the file says about itself (read
/// without playing it, so that a server can refuse it cheaply), and the run played again on demand.
/// </summary>
public sealed class ReplaySubmission
{
    readonly Replay m_Replay;

    ReplaySubmission(Replay replay)
    {
        m_Replay = replay;
        var presses = new List<int>();
        foreach (var e in replay.events)
            if (e.kind == ReplayEventKind.Key
                || (e.kind == ReplayEventKind.Touch && e.b == (int)TouchPhase.Began)
                || (e.kind == ReplayEventKind.Pointer && (e.a & 2) != 0))
                presses.Add(e.step);
        this.presses = presses;
    }

    /// <summary>The game version and content version whose runs this game plays.</summary>
    public static string currentGameVersion => ReplayFile.gameVersion;
    public static int currentContentVersion => ContentVersion.k_Current;

    public string gameVersion => m_Replay.gameVersion;
    public int contentVersion => m_Replay.contentVersion;
    /// <summary>A run of this week's track (the run option), not of a track of its own.</summary>
    public bool weeklyTrack => m_Replay.runOption == ReplayRunOptions.k_Weekly;
    public int seed => m_Replay.seed;
    public int steps => m_Replay.stepCount;
    /// <summary>The step of each press of a hand: a finger, a key or the pointer going down.</summary>
    public IReadOnlyList<int> presses { get; }
    /// <summary>The result the file claims.</summary>
    public (int score, float distance, int coins) claimed => (m_Replay.result.score, m_Replay.result.distance, m_Replay.result.coins);

    /// <summary>
    /// Reads a replay file; null with the reason when it cannot be played, and with the content
    /// version it names when it is a whole file of other content.
    /// </summary>
    public static ReplaySubmission? Read(byte[] file, out string? problem, out int? otherContent)
    {
        var replay = ReplayFile.TryRead(file, out problem);
        otherContent = replay is null && ReplayFile.ContentVersionOf(file) is { } v && v != ContentVersion.k_Current ? v : null;
        return replay is null ? null : new ReplaySubmission(replay);
    }

    /// <summary>
    /// Plays the run again; its figures when it ends exactly where the file says (gems, outcome and
    /// what the runner hit included), else null with the reason. Throws OperationCanceledException
    /// when <paramref name="ct"/> is signalled.
    /// </summary>
    public (int score, float distance, int coins)? Play(CancellationToken ct, out string? problem) =>
        ReplayCheck.Run(m_Replay, out problem, ct) is { } played ? (played.score, played.distance, played.coins) : null;
}
