using System.Collections.Concurrent;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Stores;

namespace Sprinter.Leaderboard;

/// <summary>
/// The rules of the service over a store and a rank engine: accounts, sessions, statistics and
/// boards. Every input is checked here, so the server and the in-process backend agree.
/// Failures the caller can fix are <see cref="LeaderboardException"/>s.
/// </summary>
public sealed partial class LeaderboardService : IAsyncDisposable
{
    readonly ILeaderboardStore m_Store;
    readonly IRankEngine m_Ranks;
    readonly IClock m_Clock;
    readonly bool m_OwnsParts;
    byte[] m_CustomIdKey = [];

    // A checked ticket is remembered for a minute: long enough to spare the store a lookup on
    // every call, short enough that a ban made on another server reaches this one soon.
    readonly ConcurrentDictionary<string, (AccountSession Session, DateTimeOffset CheckedAt)> m_Sessions = new();
    const int k_MaxRememberedSessions = 100_000;
    static readonly TimeSpan s_RecheckSessionsAfter = TimeSpan.FromMinutes(1);

    public LeaderboardService(ILeaderboardStore store, IRankEngine ranks, LeaderboardOptions? options = null, IClock? clock = null,
        bool ownsParts = true)
    {
        m_Store = store;
        m_Ranks = ranks;
        Options = options ?? new LeaderboardOptions();
        m_Clock = clock ?? SystemClock.Instance;
        m_OwnsParts = ownsParts;
    }

    public LeaderboardOptions Options { get; }

    public ILeaderboardStore Store => m_Store;

    public IRankEngine Ranks => m_Ranks;

    // The periods that were current when last looked at; when they move on, the boards of the
    // old ones leave memory (their rows stay in the store).
    int[] m_CurrentPeriods = [];

    /// <summary>Migrates the store and builds the boards of the current periods.</summary>
    public async Task StartAsync(CancellationToken ct = default)
    {
        await m_Store.MigrateAsync(ct).ConfigureAwait(false);
        m_CustomIdKey = Options.CustomIdKey ?? await m_Store.GetOrCreateCustomIdKeyAsync(ct).ConfigureAwait(false);
        var now = m_Clock.UtcNow;
        foreach (var s in Options.Statistics)
            await m_Ranks.WarmAsync(s.Name, Periods.Key(s.Reset, now), ct).ConfigureAwait(false);
        RetireOldBoards(now);
    }

    void RetireOldBoards(DateTimeOffset now)
    {
        var current = Options.Statistics.Select(s => Periods.Key(s.Reset, now)).ToArray();
        if (current.AsSpan().SequenceEqual(Volatile.Read(ref m_CurrentPeriods)))
            return;
        Volatile.Write(ref m_CurrentPeriods, current);
        if (m_Ranks is MemoryRankEngine memory)
            memory.DropBoardsExcept(Options.Statistics.Select((s, i) => (s.Name, current[i])).ToList());
    }

    public byte[] HashCustomId(string customId) => Secrets.HashCustomId(m_CustomIdKey, customId);

    /// <summary>
    /// Logs in with a custom id, making the account when asked to. mayCreate is asked only when a
    /// new account would be made, so a limit on new accounts never blocks a returning player.
    /// </summary>
    public async Task<LoginResult> LoginAsync(string? customId, bool createAccount, string? countryCode,
        Func<ValueTask<bool>>? mayCreate = null, CancellationToken ct = default)
    {
        Validation.CustomId(customId);
        var country = Validation.CountryCode(countryCode);
        var hash = HashCustomId(customId!);
        if (createAccount && mayCreate is not null && !await m_Store.AccountExistsAsync(hash, ct).ConfigureAwait(false) && !await mayCreate().ConfigureAwait(false))
            throw new LeaderboardException(LeaderboardError.RateLimited, "Too many new accounts from this address; try again later.");
        var ticket = Secrets.NewTicket();
        var now = m_Clock.UtcNow;
        var expires = now + Options.TicketLifetime;
        var found = await m_Store.LoginAsync(hash, Secrets.NewAccountId(), country, createAccount, now.ToUnixTimeMilliseconds(),
                Secrets.HashTicket(ticket), expires.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false)
            ?? throw new LeaderboardException(LeaderboardError.AccountNotFound, "No account has this customId, and createAccount was false.");
        if (found.Account.Banned)
            throw new LeaderboardException(LeaderboardError.Banned, "This account is banned.");
        return new LoginResult(found.Account.Key, found.Account.AccountId, ticket, expires, found.Created);
    }

    /// <summary>The session a ticket stands for, or null when it is unknown or has expired.</summary>
    public async Task<AccountSession?> AuthenticateAsync(string? ticket, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200)
            return null;
        var now = m_Clock.UtcNow;
        if (m_Sessions.TryGetValue(ticket, out var known))
        {
            if (known.Session.ExpiresAt <= now)
            {
                m_Sessions.TryRemove(ticket, out _);
                return null;
            }
            if (now - known.CheckedAt < s_RecheckSessionsAfter)
                return known.Session;
            m_Sessions.TryRemove(ticket, out _);
        }
        var row = await m_Store.FindSessionAsync(Secrets.HashTicket(ticket), now.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        if (row is null)
            return null;
        var session = new AccountSession(row.AccountKey, row.AccountId, DateTimeOffset.FromUnixTimeMilliseconds(row.ExpiresAtMs));
        if (m_Sessions.Count >= k_MaxRememberedSessions)
            m_Sessions.Clear();
        m_Sessions[ticket] = (session, now);
        return session;
    }

    public async Task<string> SetDisplayNameAsync(long accountKey, string? displayName, CancellationToken ct = default)
    {
        var name = Validation.DisplayName(displayName);
        return await m_Store.SetDisplayNameAsync(accountKey, name, ct).ConfigureAwait(false)
            ?? throw new LeaderboardException(LeaderboardError.AccountNotFound, "The account no longer exists.");
    }

    /// <summary>Applies the updates once; false when requestId was seen before for this account.</summary>
    public async Task<bool> UpdateStatisticsAsync(long accountKey, IReadOnlyList<StatisticUpdate>? updates, string? requestId = null,
        CancellationToken ct = default)
    {
        Validation.Updates(updates, Options);
        var request = Validation.RequestId(requestId);
        var now = m_Clock.UtcNow;
        RetireOldBoards(now);
        var increments = new ScoreIncrement[updates!.Count];
        for (int i = 0; i < increments.Length; i++)
        {
            var def = Options.Find(updates[i].Name)!;
            increments[i] = new ScoreIncrement(def.Name, def.Aggregation, Periods.Key(def.Reset, now), updates[i].Value);
        }
        var rows = await m_Store.ApplyAsync(accountKey, request, increments, Options.MaxStoredValue, now.ToUnixTimeMilliseconds(), ct)
            .ConfigureAwait(false);
        if (rows is null)
            return false;
        await m_Ranks.ApplyAsync(rows, ct).ConfigureAwait(false);
        return true;
    }

    public async Task<LeaderboardPage> GetLeaderboardAsync(string? statistic, long start, int count, CancellationToken ct = default)
    {
        var def = Validation.Statistic(statistic, Options);
        Validation.Page(start, count, Options.MaxPageSize);
        var now = m_Clock.UtcNow;
        RetireOldBoards(now);
        var ranked = await m_Ranks.RangeAsync(def.Name, Periods.Key(def.Reset, now), start, count, ct).ConfigureAwait(false);
        return new LeaderboardPage(await Entries(ranked, ct).ConfigureAwait(false), Periods.NextReset(def.Reset, now));
    }

    /// <summary>
    /// Up to count entries with the player in the middle (moved to stay within the board); empty
    /// when the account is unknown or has no entry in the current period.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(string? statistic, string? accountId, int count, CancellationToken ct = default)
    {
        var def = Validation.Statistic(statistic, Options);
        Validation.Page(0, count, Options.MaxPageSize);
        var account = await Account(accountId, ct).ConfigureAwait(false);
        if (account is null)
            return [];
        int period = Periods.Key(def.Reset, m_Clock.UtcNow);
        var rank = await m_Ranks.RankAsync(def.Name, period, account.Key, ct).ConfigureAwait(false);
        if (rank is null)
            return [];
        long total = await m_Ranks.CountAsync(def.Name, period, ct).ConfigureAwait(false);
        long start = Math.Max(0, Math.Min(rank.Value - (count - 1) / 2, total - count));
        var ranked = await m_Ranks.RangeAsync(def.Name, period, start, count, ct).ConfigureAwait(false);
        return await Entries(ranked, ct).ConfigureAwait(false);
    }

    async Task<IReadOnlyList<LeaderboardEntry>> Entries(IReadOnlyList<RankedScore> ranked, CancellationToken ct)
    {
        if (ranked.Count == 0)
            return [];
        var keys = new long[ranked.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = ranked[i].AccountKey;
        var accounts = await m_Store.GetAccountsAsync(keys, ct).ConfigureAwait(false);
        var entries = new List<LeaderboardEntry>(ranked.Count);
        foreach (var r in ranked)
            if (accounts.TryGetValue(r.AccountKey, out var a))
                entries.Add(new LeaderboardEntry(a.AccountId, a.DisplayName, r.Position, r.Value, a.CountryCode));
        return entries;
    }

    /// <summary>Removes expired sessions, and request ids older than the retention, from the store and from memory.</summary>
    public async Task<(int Sessions, int RequestIds)> PruneAsync(CancellationToken ct = default)
    {
        var now = m_Clock.UtcNow;
        foreach (var (ticket, s) in m_Sessions)
            if (s.Session.ExpiresAt <= now)
                m_Sessions.TryRemove(ticket, out _);
        return await m_Store.PruneAsync(now.ToUnixTimeMilliseconds(), (now - Options.RequestIdRetention).ToUnixTimeMilliseconds(), ct)
            .ConfigureAwait(false);
    }

    /// <summary>Bans an account: it cannot log in, its sessions end and its entries leave every board. False when there is no such account.</summary>
    public async Task<bool> BanAsync(string? accountId, CancellationToken ct = default)
    {
        var account = await Account(accountId, ct).ConfigureAwait(false);
        if (account is null)
            return false;
        var removed = await m_Store.BanAsync(account.Key, m_Clock.UtcNow.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        if (removed is null)
            return false;
        foreach (var (ticket, s) in m_Sessions)
            if (s.Session.AccountKey == account.Key)
                m_Sessions.TryRemove(ticket, out _);
        foreach (var row in removed)
            await m_Ranks.RemoveAsync(row.Statistic, row.Period, row.AccountKey, ct).ConfigureAwait(false);
        return true;
    }

    /// <summary>Deletes a player's entry on the current board of a statistic; false when it had none.</summary>
    public async Task<bool> RemoveEntryAsync(string? statistic, string? accountId, CancellationToken ct = default)
    {
        var def = Validation.Statistic(statistic, Options);
        var account = await Account(accountId, ct).ConfigureAwait(false);
        if (account is null)
            return false;
        int period = Periods.Key(def.Reset, m_Clock.UtcNow);
        if (!await m_Store.RemoveScoreAsync(def.Name, period, account.Key, ct).ConfigureAwait(false))
            return false;
        await m_Ranks.RemoveAsync(def.Name, period, account.Key, ct).ConfigureAwait(false);
        return true;
    }

    async Task<AccountRow?> Account(string? accountId, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(accountId) || accountId.Length > 64)
            throw new LeaderboardException(LeaderboardError.InvalidArgument, "accountId must be 1 to 64 characters long.");
        return await m_Store.FindAccountAsync(accountId, ct).ConfigureAwait(false);
    }

    /// <summary>Throws when the store or the rank engine cannot serve.</summary>
    public async Task CheckAsync(CancellationToken ct = default)
    {
        await m_Store.CheckAsync(ct).ConfigureAwait(false);
        await m_Ranks.CheckAsync(ct).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_OwnsParts)
            return;
        await m_Ranks.DisposeAsync().ConfigureAwait(false);
        await m_Store.DisposeAsync().ConfigureAwait(false);
    }
}
