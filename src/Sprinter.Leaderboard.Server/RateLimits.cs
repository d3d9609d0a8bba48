using System.Threading.RateLimiting;
using StackExchange.Redis;

namespace Sprinter.Leaderboard.Server;

/// <summary>
/// Fixed windows per key; a refusal tells how long until the window opens again. With Redis the
/// counts are shared by every server on it, so several servers hold a client to one limit; while
/// Redis cannot be reached, each server counts on its own rather than refusing everyone.
/// </summary>
public sealed class RateLimits : IDisposable
{
    const string k_Take = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        if n > tonumber(ARGV[2]) then
          local left = redis.call('PTTL', KEYS[1])
          if left < 0 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) left = tonumber(ARGV[1]) end
          return left
        end
        return -1
        """;

    sealed record Limit(string Name, int Permits, TimeSpan Window, PartitionedRateLimiter<string> Local);

    readonly Limit? m_Address, m_Account, m_Login, m_NewAccount;
    readonly IConnectionMultiplexer? m_Redis;
    readonly string m_Prefix;

    public RateLimits(RateLimitSettings s, IConnectionMultiplexer? redis = null, string prefix = "sprinter:lb")
    {
        m_Redis = redis;
        m_Prefix = prefix;
        m_Address = Make("address", s.PerAddressPerMinute, TimeSpan.FromMinutes(1));
        m_Account = Make("account", s.PerAccountPerMinute, TimeSpan.FromMinutes(1));
        m_Login = Make("login", s.LoginsPerAddressPerMinute, TimeSpan.FromMinutes(1));
        m_NewAccount = Make("new-account", s.NewAccountsPerAddressPerHour, TimeSpan.FromHours(1));
    }

    static Limit? Make(string name, int permits, TimeSpan window) => permits <= 0 ? null :
        new(name, permits, window, PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true })));

    /// <summary>Null when allowed, else how long to wait.</summary>
    async ValueTask<TimeSpan?> Take(Limit? limit, string key)
    {
        if (limit is null)
            return null;
        if (m_Redis is not null && m_Redis.IsConnected)
        {
            try
            {
                var left = (long)await m_Redis.GetDatabase().ScriptEvaluateAsync(k_Take, [$"{m_Prefix}:rate:{limit.Name}:{key}"],
                    [(long)limit.Window.TotalMilliseconds, limit.Permits]).ConfigureAwait(false);
                return left < 0 ? null : TimeSpan.FromMilliseconds(left);
            }
            catch (RedisException)
            {
                // Counted here below instead.
            }
        }
        using var lease = limit.Local.AttemptAcquire(key);
        if (lease.IsAcquired)
            return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : limit.Window;
    }

    public ValueTask<TimeSpan?> Address(string address) => Take(m_Address, address);

    public ValueTask<TimeSpan?> Account(string accountId) => Take(m_Account, accountId);

    public ValueTask<TimeSpan?> Login(string address) => Take(m_Login, address);

    public async ValueTask<bool> NewAccount(string address) => await Take(m_NewAccount, address).ConfigureAwait(false) is null;

    public void Dispose()
    {
        foreach (var l in new[] { m_Address, m_Account, m_Login, m_NewAccount })
            l?.Local.Dispose();
    }
}
