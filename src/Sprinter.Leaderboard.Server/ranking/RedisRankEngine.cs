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

    // Reads check the board's "ready" mark in the same script, so a board whose keys were lost is
    // rebuilt before it is served instead of being served empty.
    const string k_Rank = """
        if redis.call('EXISTS', KEYS[3]) == 0 then return -2 end
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if not m then return -1 end
        return redis.call('ZRANK', KEYS[1], m)
        """;

    const string k_Range = """
        if redis.call('EXISTS', KEYS[2]) == 0 then return false end
        return redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2], 'WITHSCORES')
        """;

    const string k_Count = """
        if redis.call('EXISTS', KEYS[2]) == 0 then return -1 end
        return redis.call('ZCARD', KEYS[1])
        """;

    const string k_Remove = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if m then redis.call('ZREM', KEYS[1], m) redis.call('HDEL', KEYS[2], ARGV[1]) end
        return m and 1 or 0
        """;

    // Boards of a finished period are never read again: Redis drops them this long after they
    // were first written, which outlasts the longest period.
    static readonly TimeSpan s_KeepFor = TimeSpan.FromDays(75);

    readonly ILeaderboardStore m_Store;
    readonly IConnectionMultiplexer m_Redis;
    readonly bool m_OwnsConnection;
    readonly string m_Prefix;
    readonly Dictionary<(string, int), Task> m_Building = new();
    // Rows the database committed while Redis could not take them; sent before the next call.
    readonly ConcurrentQueue<ScoreRow> m_Unsent = new();
    long m_Rebuilds;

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

    public IConnectionMultiplexer Connection => m_Redis;

    public long Rebuilds => Interlocked.Read(ref m_Rebuilds);

    public int Unsent => m_Unsent.Count;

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

    /// <summary>Builds the board unless a build is already under way here, which is then waited for.</summary>
    Task Rebuild(string statistic, int period)
    {
        lock (m_Building)
        {
            if (m_Building.TryGetValue((statistic, period), out var running) && !running.IsCompleted)
                return running;
            var build = Build(statistic, period);
            m_Building[(statistic, period)] = build;
            return build;
        }
    }

    async Task Build(string statistic, int period)
    {
        var keys = Keys(statistic, period);
        var db = Db;
        if (await db.KeyExistsAsync(keys[2]).ConfigureAwait(false))
            return;
        Interlocked.Increment(ref m_Rebuilds);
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

    /// <summary>Runs a read script; while it finds the board unbuilt, builds it and asks again.</summary>
    async Task<RedisResult> Read(string statistic, int period, string script, RedisKey[] keys, RedisValue[] args, Func<RedisResult, bool> unbuilt)
    {
        await SendUnsent().ConfigureAwait(false);
        for (int attempt = 0; ; attempt++)
        {
            var result = await Db.ScriptEvaluateAsync(script, keys, args).ConfigureAwait(false);
            if (!unbuilt(result))
                return result;
            if (attempt == 3)
                throw new InvalidOperationException($"The board {statistic}:{period} keeps losing its keys in Redis.");
            await Rebuild(statistic, period).ConfigureAwait(false);
        }
    }

    public async Task WarmAsync(string statistic, int period, CancellationToken ct = default) => await CountAsync(statistic, period, ct).ConfigureAwait(false);

    /// <summary>
    /// Merges the rows into their boards. When Redis cannot be reached the rows are kept and sent
    /// before the next call: the database has them already, so the write stands.
    /// </summary>
    public async Task ApplyAsync(IReadOnlyList<ScoreRow> rows, CancellationToken ct = default)
    {
        try
        {
            await SendUnsent().ConfigureAwait(false);
            await Merge(rows).ConfigureAwait(false);
        }
        catch (RedisException)
        {
            foreach (var row in rows)
                m_Unsent.Enqueue(row);
        }
    }

    async Task Merge(IReadOnlyList<ScoreRow> rows)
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

    async Task SendUnsent()
    {
        if (m_Unsent.IsEmpty)
            return;
        var batch = new List<ScoreRow>();
        while (m_Unsent.TryDequeue(out var row))
            batch.Add(row);
        try
        {
            // Merging keeps the higher value, so rows sent twice or out of order come out the same.
            await Merge(batch).ConfigureAwait(false);
        }
        catch (RedisException)
        {
            foreach (var row in batch)
                m_Unsent.Enqueue(row);
            throw;
        }
    }

    public async Task RemoveAsync(string statistic, int period, long accountKey, CancellationToken ct = default)
    {
        var keys = Keys(statistic, period);
        await Db.ScriptEvaluateAsync(k_Remove, [keys[0], keys[1]], [accountKey]).ConfigureAwait(false);
    }

    public async Task<long?> RankAsync(string statistic, int period, long accountKey, CancellationToken ct = default)
    {
        var keys = Keys(statistic, period);
        long rank = (long)await Read(statistic, period, k_Rank, keys, [accountKey], r => (long)r == -2).ConfigureAwait(false);
        return rank < 0 ? null : rank;
    }

    public async Task<IReadOnlyList<RankedScore>> RangeAsync(string statistic, int period, long start, int count, CancellationToken ct = default)
    {
        var keys = Keys(statistic, period);
        var result = await Read(statistic, period, k_Range, [keys[0], keys[2]], [start, start + count - 1], r => r.IsNull).ConfigureAwait(false);
        var flat = (RedisResult[])result!;
        var list = new List<RankedScore>(flat.Length / 2);
        for (int i = 0; i + 1 < flat.Length; i += 2)
            list.Add(new RankedScore(AccountOf((string)flat[i]!), -(long)(double)flat[i + 1], start + i / 2));
        return list;
    }

    public async Task<long> CountAsync(string statistic, int period, CancellationToken ct = default)
    {
        var keys = Keys(statistic, period);
        return (long)await Read(statistic, period, k_Count, [keys[0], keys[2]], [], r => (long)r == -1).ConfigureAwait(false);
    }

    public async Task CheckAsync(CancellationToken ct = default) => await Db.PingAsync().ConfigureAwait(false);

    /// <summary>Deletes one board's keys (tests and tools use this to force a rebuild).</summary>
    public async Task ForgetAsync(string statistic, int period)
    {
        foreach (var k in Keys(statistic, period))
            await Db.KeyDeleteAsync(k).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_OwnsConnection)
            await m_Redis.DisposeAsync().ConfigureAwait(false);
    }
}
