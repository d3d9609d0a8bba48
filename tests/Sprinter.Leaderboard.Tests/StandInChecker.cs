using Sprinter.Leaderboard.Server.Replays;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// A checker for the server's own rules (queue, time limit, limits on what a run holds): every file
/// reads as <see cref="Summary"/>, and plays to <see cref="Figures"/> whatever it claims, once the test
/// opens the gate (or never).
/// </summary>
public sealed class StandInChecker : IReplayChecker
{
    public static readonly RunFigures Figures = new(1234, 456.5f, 78);

    readonly SemaphoreSlim m_Gate = new(0);
    int m_Started;

    public string GameVersion => "1.0.0";
    public int ContentVersion => 1;

    /// <summary>What every file reads as; set Seed to the server's week before sending.</summary>
    public ReplaySummary Summary { get; set; } = new("1.0.0", 1, true, 0, 60 * 60, [], Figures, _ => Figures);

    /// <summary>Checks a worker has taken up so far.</summary>
    public int Started => Volatile.Read(ref m_Started);

    public ReplaySummary Read(byte[] file) => Summary with
    {
        Simulate = ct =>
        {
            Interlocked.Increment(ref m_Started);
            m_Gate.Wait(ct);
            return Figures;
        },
    };

    public void Open(int checks) => m_Gate.Release(checks);
}
