using System.Threading.RateLimiting;

namespace Sprinter.Leaderboard.Server;

/// <summary>Fixed windows per key; a refusal tells how long until the window opens again.</summary>
public sealed class RateLimits : IDisposable
{
    readonly PartitionedRateLimiter<string>? m_Address, m_Account, m_Login, m_NewAccount;

    public RateLimits(RateLimitSettings s)
    {
        m_Address = Make(s.PerAddressPerMinute, TimeSpan.FromMinutes(1));
        m_Account = Make(s.PerAccountPerMinute, TimeSpan.FromMinutes(1));
        m_Login = Make(s.LoginsPerAddressPerMinute, TimeSpan.FromMinutes(1));
        m_NewAccount = Make(s.NewAccountsPerAddressPerHour, TimeSpan.FromHours(1));
    }

    static PartitionedRateLimiter<string>? Make(int permits, TimeSpan window) => permits <= 0 ? null :
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    /// <summary>Null when allowed, else how long to wait.</summary>
    static TimeSpan? Take(PartitionedRateLimiter<string>? limiter, string key)
    {
        if (limiter is null)
            return null;
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired)
            return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(60);
    }

    public TimeSpan? Address(string address) => Take(m_Address, address);

    public TimeSpan? Account(string accountId) => Take(m_Account, accountId);

    public TimeSpan? Login(string address) => Take(m_Login, address);

    public bool NewAccount(string address) => Take(m_NewAccount, address) is null;

    public void Dispose()
    {
        m_Address?.Dispose();
        m_Account?.Dispose();
        m_Login?.Dispose();
        m_NewAccount?.Dispose();
    }
}
