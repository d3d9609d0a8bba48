namespace Sprinter.Leaderboard.Server;

/// <summary>Requests allowed per window; 0 turns a limit off. Counted by each server on its own.</summary>
public sealed class RateLimitSettings
{
    public int PerAddressPerMinute { get; set; } = 600;

    public int PerAccountPerMinute { get; set; } = 120;

    public int LoginsPerAddressPerMinute { get; set; } = 30;

    public int NewAccountsPerAddressPerHour { get; set; } = 20;
}
