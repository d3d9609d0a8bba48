namespace Sprinter.Leaderboard.Stores;

/// <summary>Which servers may share one database: only those that all keep their rank boards in Redis.</summary>
public static class Instances
{
    /// <summary>Why a server may not run beside another, or null when they can share.</summary>
    public static string? Conflict(bool mineShared, bool otherShared) => (mineShared, otherShared) switch
    {
        (true, true) => null,
        (false, _) => "another server is using this database: several servers must share their rank boards through Redis (--redis)",
        (true, false) => "another server is using this database with rank boards of its own in memory: give every server the same --redis",
    };
}
