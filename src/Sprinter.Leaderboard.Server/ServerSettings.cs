namespace Sprinter.Leaderboard.Server;

/// <summary>
/// The server's settings, from the "Leaderboard" section of (lowest first) appsettings.json, the
/// file given with --settings, the environment (Leaderboard__Postgres=...) and the command line
/// (--postgres, --sqlite, --redis, or --Leaderboard:Key=value). Nothing secret has a default.
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Leaderboard";

    /// <summary>"sqlite" or "postgres"; when empty, postgres if a connection string is set.</summary>
    public string? Store { get; set; }

    public string SqlitePath { get; set; } = "leaderboard.db";

    public string? Postgres { get; set; }

    /// <summary>Redis configuration for sharing rank boards between several servers (with PostgreSQL only).</summary>
    public string? Redis { get; set; }

    public string RedisPrefix { get; set; } = "sprinter:lb";

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Base64 key for hashing custom ids; when absent one is made and kept in the database.</summary>
    public string? CustomIdKey { get; set; }

    /// <summary>Reset period per statistic name, "Weekly" or "Monthly".</summary>
    public Dictionary<string, ResetFrequency> Reset { get; set; } = new();

    public RateLimitSettings Limits { get; set; } = new();

    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;
}
