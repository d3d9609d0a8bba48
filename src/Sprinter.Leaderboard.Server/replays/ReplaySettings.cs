namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>What a replay may hold, and how many the server checks at once.</summary>
public sealed class ReplaySettings
{
    /// <summary>Largest replay file taken; a 3-minute run is a few kilobytes.</summary>
    public int MaxBytes { get; set; } = 256 * 1024;

    /// <summary>Longest run taken, in steps of 1/60 s (30 minutes).</summary>
    public int MaxSteps { get; set; } = 60 * 60 * 30;

    /// <summary>Most touches that may begin within any one second of a run; more is no hand's play.</summary>
    public int MaxTouchesPerSecond { get; set; } = 15;

    /// <summary>Checks that run at once; 0 means half the machine's cores, at least one.</summary>
    public int Workers { get; set; }

    /// <summary>Checks that may wait for a worker; beyond them a replay is answered 429 with Retry-After.</summary>
    public int QueueLimit { get; set; } = 64;

    /// <summary>Longest one check may take before it is given up.</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(30);

    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount / 2);
}
