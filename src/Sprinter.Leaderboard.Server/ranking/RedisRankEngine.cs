using System.Collections.Concurrent;
using System.Globalization;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Stores;
using StackExchange.Redis;

namespace Sprinter.Leaderboard.Server.Ranking;

/// <summary>
/// Boards as Redis sorted sets, shared by several servers over one PostgreSQL database.
/// The score is minus the value, so ascending order is best first. A double holds integers
/// exactly only up to 2^53 and values take 31 bits, which leaves too few for a tie order that
/// lasts a month of updates; so the tie order goes into the member, which Redis compares byte by
/// byte among equal scores: "reached" as 19 fixed digits, then the account. A hash maps each
/// account to its current member. Redis is a cache here: any board missing its "ready" mark is
/// rebuilt from the database, merging with live updates as the in-memory engine does.
/// </summary>
public sealed class RedisRankEngine : IRankEngine
{
    const string k_Merge = """
        local n = 0
        for i = 2, #ARGV, 3 do
          local account, score, member = ARGV[i], tonumber(ARGV[i + 1]), ARGV[i + 2]
          local old = redis.call('HGET', KEYS[2], account)
          local stale = false
          if old then
            local s = redis.call('ZSCORE', KEYS[1], old)
            if s and tonumber(s) <= score then stale = true else redis.call('ZREM', KEYS[1], old) end
          end
          if not stale then
            redis.call('ZADD', KEYS[1], score, member)
            redis.call('HSET', KEYS[2], account, member)
            n = n + 1
          end
        end
        for k = 1, 2 do
          if redis.call('TTL', KEYS[k]) == -1 then redis.call('EXPIRE', KEYS[k], ARGV[1]) end
        end
        return n
        """;

    const string k_Rank = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if not m then return -1 end
        return redis.call('ZRANK', KEYS[1], m)
        """;

    static readonly TimeSpan s_RecheckEvery = TimeSpan.FromSeconds(15);

    // Boards of a finished period are never read again: Redis drops them this long after they
    // were first written, which outlasts the longest period.
    static readonly TimeSpan s_KeepFor = TimeSpan.FromDays(75);

    sealed class Board
    {
        public Task? Loading;
        public long CheckedAt = long.MinValue;
    }

    readonly ILeaderboardStore m_Store;
    readonly IConnectionMultiplexer m_Redis;
    readonly bool m_OwnsConnection;
    readonly string m_Prefix;
    readonly ConcurrentDictionary<(string, int), Board> m_Boards = new();

    public RedisRankEngine(ILeaderboardStore store, IConnectionMultiplexer redis, string prefix = "sprinter:lb", bool ownsConnection = false)
    {
        m_Store = store;
        m_Redis = redis;
        m_Prefix = prefix;
        m_OwnsConnection = ownsConnection;
    }

    public static async Task<RedisRankEngine> ConnectAsync(ILeaderboardStore store, string configuration, string prefix = "sprinter:lb")
    {
        var mux = await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
        return new RedisRankEngine(store, mux, prefix, ownsConnection: true);
    }

    IDatabase Db => m_Redis.GetDatabase();

    // The braces keep a board's keys in one cluster slot, as the scripts need.
    RedisKey[] Keys(string statistic, int period)
    {
        string tag = $"{m_Prefix}:{{{statistic}:{period}}}";
        return [tag + ":z", tag + ":m", tag + ":ready"];
    }

    static string Member(long reached, long account) =>
        reached.ToString("D19", CultureInfo.InvariantCulture) + ":" + account.ToString(CultureInfo.InvariantCulture);

    static long AccountOf(string member) => long.Parse(member.AsSpan(member.IndexOf(':') + 1), CultureInfo.InvariantCulture);

    async Task Ready(string statistic, int period)
    {
        var board = m_Boards.GetOrAdd((statistic, period), _ => new Board());
        Task loading;
        lock (board)
        {
            long now = Environment.TickCount64;
            if (board.Loading is null || board.Loading.IsFaulted || (board.Loading.IsCompleted && now - board.CheckedAt > s_RecheckEvery.TotalMilliseconds))
            {
                board.CheckedAt = now;
                board.Loading = EnsureBuilt(statistic, period);
            }
            loading = board.Loading;
        }
        await loading.ConfigureAwait(false);
    }

    async Task EnsureBuilt(string statistic, int period)
    {
        var keys = Keys(statistic, period);
        var db = Db;
        if (await db.KeyExistsAsync(keys[2]).ConfigureAwait(false))
            return;
        var args = new List<RedisValue>(3 * 1000 + 1) { s_KeepFor.TotalSeconds };
        await foreach (var row in m_Store.ReadBoardAsync(statistic, period).ConfigureAwait(false))
        {
            AddArgs(args, row);
            if (args.Count >= 3 * 1000)
            {
                await db.ScriptEvaluateAsync(k_Merge, [keys[0], keys[1]], args.ToArray()).ConfigureAwait(false);
                args.RemoveRange(1, args.Count - 1);
            }
        }
        if (args.Count > 1)
            await db.ScriptEvaluateAsync(k_Merge, [keys[0], keys[1]], args.ToArray()).ConfigureAwait(false);
        await db.StringSetAsync(keys[2], "1", s_KeepFor).ConfigureAwait(false);
    }

    static void AddArgs(List<RedisValue> args, ScoreRow row)
    {
        args.Add(row.AccountKey);
        args.Add(-row.Value);
        args.Add(Member(row.Reached, row.AccountKey));
    }

    public Task WarmAsync(string statistic, int period, CancellationToken ct = default) => Ready(statistic, period);

    public async Task ApplyAsync(IReadOnlyList<ScoreRow> rows, CancellationToken ct = default)
    {
        var db = Db;
        var args = new List<RedisValue>(4);
        foreach (var row in rows)
        {
            var keys = Keys(row.Statistic, row.Period);
            args.Clear();
            args.Add(s_KeepFor.TotalSeconds);
            AddArgs(args, row);
            await db.ScriptEvaluateAsync(k_Merge, [keys[0], keys[1]], args.ToArray()).ConfigureAwait(false);
        }
    }

    public async Task<long?> RankAsync(string statistic, int period, long accountKey, CancellationToken ct = default)
    {
        await Ready(statistic, period).ConfigureAwait(false);
        var keys = Keys(statistic, period);
        var result = await Db.ScriptEvaluateAsync(k_Rank, [keys[0], keys[1]], [accountKey]).ConfigureAwait(false);
        long rank = (long)result;
        return rank < 0 ? null : rank;
    }

    public async Task<IReadOnlyList<RankedScore>> RangeAsync(string statistic, int period, long start, int count, CancellationToken ct = default)
    {
        await Ready(statistic, period).ConfigureAwait(false);
        var keys = Keys(statistic, period);
        var found = await Db.SortedSetRangeByRankWithScoresAsync(keys[0], start, start + count - 1).ConfigureAwait(false);
        var list = new List<RankedScore>(found.Length);
        for (int i = 0; i < found.Length; i++)
            list.Add(new RankedScore(AccountOf(found[i].Element!), -(long)found[i].Score, start + i));
        return list;
    }

    public async Task<long> CountAsync(string statistic, int period, CancellationToken ct = default)
    {
        await Ready(statistic, period).ConfigureAwait(false);
        return await Db.SortedSetLengthAsync(Keys(statistic, period)[0]).ConfigureAwait(false);
    }

    /// <summary>Deletes one board's keys (tests and tools use this to force a rebuild).</summary>
    public async Task ForgetAsync(string statistic, int period)
    {
        m_Boards.TryRemove((statistic, period), out _);
        foreach (var k in Keys(statistic, period))
            await Db.KeyDeleteAsync(k).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_OwnsConnection)
            await m_Redis.DisposeAsync().ConfigureAwait(false);
    }
}
