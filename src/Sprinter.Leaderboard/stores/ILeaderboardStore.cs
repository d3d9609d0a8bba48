namespace Sprinter.Leaderboard.Stores;

/// <summary>
/// Everything the service keeps. Implementations must behave the same; the shared store tests hold
/// them to it. Times are Unix milliseconds.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    string Name { get; }

    /// <summary>Throws when the store cannot take a write now (down, unreachable, or locked by another program).</summary>
    Task CheckAsync(CancellationToken ct = default);

    /// <summary>Creates the schema or brings an older one up to date.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>The key for hashing custom ids, made at random the first time it is asked for.</summary>
    Task<byte[]> GetOrCreateCustomIdKeyAsync(CancellationToken ct = default);

    Task<bool> AccountExistsAsync(byte[] customIdHash, CancellationToken ct = default);

    /// <summary>
    /// Finds the account with this hash, or (when create is set) makes it with proposedAccountId in
    /// the same statement, so racing logins with one new id end with one account; and opens the
    /// session with this ticket hash for it, in the same transaction. A country code that is given
    /// replaces the stored one. Null, with no session, when it is missing and create is not set; a
    /// banned account is returned as such, with no session.
    /// </summary>
    Task<(AccountRow Account, bool Created)?> LoginAsync(byte[] customIdHash, string proposedAccountId, string? countryCode,
        bool create, long nowMs, byte[] ticketHash, long expiresAtMs, CancellationToken ct = default);

    /// <summary>The session of a ticket hash, or null when unknown, expired at nowMs, or its account is banned.</summary>
    Task<SessionRow?> FindSessionAsync(byte[] ticketHash, long nowMs, CancellationToken ct = default);

    /// <summary>Deletes sessions expired at nowMs and request ids applied before requestIdsBeforeMs.</summary>
    Task<(int Sessions, int RequestIds)> PruneAsync(long nowMs, long requestIdsBeforeMs, CancellationToken ct = default);

    /// <summary>
    /// Marks this server as running (again) at nowMs. Returns why it must not run beside one of the
    /// others seen since liveSinceMs (see <see cref="Instances"/>), or null.
    /// </summary>
    Task<string?> JoinInstancesAsync(string instanceId, bool sharedRanks, long nowMs, long liveSinceMs, CancellationToken ct = default);

    Task LeaveInstancesAsync(string instanceId, CancellationToken ct = default);

    /// <summary>Bans the account, ends its sessions and deletes its scores, returned as they were; null when there is no such account.</summary>
    Task<IReadOnlyList<ScoreRow>?> BanAsync(long accountKey, long nowMs, CancellationToken ct = default);

    /// <summary>Deletes one entry; false when there was none.</summary>
    Task<bool> RemoveScoreAsync(string statistic, int period, long accountKey, CancellationToken ct = default);

    Task<string?> SetDisplayNameAsync(long accountKey, string displayName, CancellationToken ct = default);

    /// <summary>
    /// Applies the increments in one transaction with values capped at cap, and returns the rows as
    /// they now stand. Returns null, and changes nothing, when requestId was already applied for
    /// this account.
    /// </summary>
    Task<IReadOnlyList<ScoreRow>?> ApplyAsync(long accountKey, string? requestId, IReadOnlyList<ScoreIncrement> increments,
        long cap, long nowMs, CancellationToken ct = default);

    Task<AccountRow?> FindAccountAsync(string accountId, CancellationToken ct = default);

    Task<IReadOnlyDictionary<long, AccountRow>> GetAccountsAsync(IReadOnlyCollection<long> keys, CancellationToken ct = default);

    Task<ScoreRow?> GetScoreAsync(string statistic, int period, long accountKey, CancellationToken ct = default);

    /// <summary>All rows of one board, best first; what the rank engines are rebuilt from.</summary>
    IAsyncEnumerable<ScoreRow> ReadBoardAsync(string statistic, int period, CancellationToken ct = default);

    /// <summary>The store's own answers, by counting and offset: slow far down, kept to check the engines against.</summary>
    Task<long> CountAheadAsync(ScoreRow row, CancellationToken ct = default);

    Task<IReadOnlyList<ScoreRow>> ReadBoardPageAsync(string statistic, int period, long start, int count, CancellationToken ct = default);

    /// <summary>Adds new accounts with one score each, in bulk.</summary>
    Task ImportAsync(string statistic, int period, IEnumerable<ImportedPlayer> players, CancellationToken ct = default);
}
