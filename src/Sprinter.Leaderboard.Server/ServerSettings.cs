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

    /// <summary>When empty, leaderboard.db in the platform's data folder (see <see cref="DefaultSqlitePath"/>).</summary>
    public string? SqlitePath { get; set; }

    /// <summary>How long a SQLite write waits for a file another program holds locked.</summary>
    public TimeSpan SqliteBusyTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public string? Postgres { get; set; }

    /// <summary>Redis configuration for sharing rank boards and rate limits between several servers (with PostgreSQL only).</summary>
    public string? Redis { get; set; }

    public string RedisPrefix { get; set; } = "sprinter:lb";

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>How long a request id is kept, so that a retry within it is not counted twice.</summary>
    public TimeSpan RequestIdRetention { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How often expired sessions and old request ids are deleted.</summary>
    public TimeSpan PruneEvery { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>How often a server tells the database it is still running; one silent for three of these counts as gone.</summary>
    public TimeSpan InstanceHeartbeat { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Base64 key for hashing custom ids; when absent one is made and kept in the database.</summary>
    public string? CustomIdKey { get; set; }

    /// <summary>Reset period per statistic name, "Weekly" or "Monthly".</summary>
    public Dictionary<string, ResetFrequency> Reset { get; set; } = new();

    public RateLimitSettings Limits { get; set; } = new();

    /// <summary>
    /// Addresses (or networks such as 10.0.0.0/8) of the reverse proxies in front of the server. Only
    /// a request from one of them has its client taken from X-Forwarded-For.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Serves counts and latencies at /metrics when set.</summary>
    public bool Metrics { get; set; }

    /// <summary>
    /// The key the admin calls need (Authorization: Bearer KEY), at least 32 characters. When
    /// absent the admin calls do not exist.
    /// </summary>
    public string? AdminKey { get; set; }

    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;

    /// <summary>What a replay sent for this week's board may hold, and the checks' workers and queue.</summary>
    public Replays.ReplaySettings Replays { get; set; } = new();

    /// <summary>The platform's data folder, as the game uses for its saves, in a folder of the server's own.</summary>
    public static string DefaultSqlitePath()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
            root = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, OperatingSystem.IsLinux() ? "sprinter-leaderboard" : "Sprinter Leaderboard", "leaderboard.db");
    }
}
