/*
 * Keeps request counts, latency histograms and refusal counts in memory and renders them as text
 * on demand. Request and Refused may run on many threads at once: the concurrent dictionaries
 * create an entry on first use and interlocked operations raise its counters. Write reads without
 * stopping them, so its output is not a snapshot of one instant. Entries are never removed, so
 * each new label value adds output for the life of the object.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Sprinter.Leaderboard.Server.Ranking;

namespace Sprinter.Leaderboard.Server;

/// <summary>
/// Request counts and latencies per route, method and status, and refusals per reason, written in
/// the plain text exposition format that metric scrapers read.
/// </summary>
public sealed class Metrics
{
    // Upper bounds of the latency buckets, in seconds.
    static readonly double[] s_Bounds = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    /// <summary>
    /// Latency figures of one route. Each bucket counts only the requests between the bound before
    /// it and its own; Write adds them up.
    /// </summary>
    sealed class Route
    {
        public readonly long[] Buckets = new long[s_Bounds.Length];
        public long Count;
        /// <summary>
        /// Whole microseconds, so that Interlocked.Add can sum them; Write divides by 1e6 to print
        /// seconds.
        /// </summary>
        public long SumMicros;
    }

    /// <summary>
    /// The one-element arrays give each counter a fixed place that Interlocked can take by
    /// reference, which a dictionary value does not offer.
    /// </summary>
    readonly ConcurrentDictionary<(string Route, string Method, int Status), long[]> m_Requests = new();
    readonly ConcurrentDictionary<string, Route> m_Latency = new();
    readonly ConcurrentDictionary<string, long[]> m_Refused = new();

    public void Request(string route, string method, int status, TimeSpan elapsed)
    {
        Interlocked.Increment(ref m_Requests.GetOrAdd((route, method, status), _ => new long[1])[0]);
        var r = m_Latency.GetOrAdd(route, _ => new Route());
        double seconds = elapsed.TotalSeconds;
        // Only the first bound that fits is raised: 0.03 s goes to the 0.05 bucket. Anything over
        // 10 s fits none and shows only in Count, and so in +Inf.
        for (int i = 0; i < s_Bounds.Length; i++)
            if (seconds <= s_Bounds[i])
            {
                Interlocked.Increment(ref r.Buckets[i]);
                break;
            }
        Interlocked.Increment(ref r.Count);
        Interlocked.Add(ref r.SumMicros, (long)(elapsed.TotalMilliseconds * 1000));
    }

    /// <summary>A request turned away before it did its work: rate limited, too large, unauthorised, malformed...</summary>
    public void Refused(string reason) => Interlocked.Increment(ref m_Refused.GetOrAdd(reason, _ => new long[1])[0]);

    /// <param name="more">Appends the figures of other parts (the replay checks).</param>
    public string Write(LeaderboardService service, Action<StringBuilder>? more = null)
    {
        var sb = new StringBuilder();
        // Numbers need a dot whatever the machine's culture, or 0.0025 could print as 0,0025.
        var inv = CultureInfo.InvariantCulture;
        sb.Append("# HELP sprinter_http_requests_total Requests answered, by route, method and status.\n");
        sb.Append("# TYPE sprinter_http_requests_total counter\n");
        // Sorted by route, then method, then status, since the dictionary itself promises no
        // order.
        foreach (var ((route, method, status), n) in m_Requests.OrderBy(k => k.Key))
            sb.Append(inv, $"sprinter_http_requests_total{{route=\"{Label(route)}\",method=\"{Label(method)}\",status=\"{status}\"}} {Volatile.Read(ref n[0])}\n");
        sb.Append("# HELP sprinter_http_request_duration_seconds Time to answer, by route.\n");
        sb.Append("# TYPE sprinter_http_request_duration_seconds histogram\n");
        foreach (var (route, r) in m_Latency.OrderBy(k => k.Key))
        {
            long cumulative = 0;
            for (int i = 0; i < s_Bounds.Length; i++)
            {
                // The format wants each bucket to include the faster ones: stored counts of 2, 0
                // and 3 print as 2, 2 and 5.
                cumulative += Volatile.Read(ref r.Buckets[i]);
                sb.Append(inv, $"sprinter_http_request_duration_seconds_bucket{{route=\"{Label(route)}\",le=\"{s_Bounds[i]}\"}} {cumulative}\n");
            }
            // Read once, so the +Inf bucket and the _count line agree even while requests are
            // being counted.
            long count = Volatile.Read(ref r.Count);
            sb.Append(inv, $"sprinter_http_request_duration_seconds_bucket{{route=\"{Label(route)}\",le=\"+Inf\"}} {count}\n");
            sb.Append(inv, $"sprinter_http_request_duration_seconds_sum{{route=\"{Label(route)}\"}} {Volatile.Read(ref r.SumMicros) / 1e6}\n");
            sb.Append(inv, $"sprinter_http_request_duration_seconds_count{{route=\"{Label(route)}\"}} {count}\n");
        }
        sb.Append("# HELP sprinter_refused_total Requests refused, by reason.\n");
        sb.Append("# TYPE sprinter_refused_total counter\n");
        foreach (var (reason, n) in m_Refused.OrderBy(k => k.Key))
            sb.Append(inv, $"sprinter_refused_total{{reason=\"{Label(reason)}\"}} {Volatile.Read(ref n[0])}\n");
        sb.Append("# HELP sprinter_rank_rebuilds_total Boards built from the store by this server.\n");
        sb.Append("# TYPE sprinter_rank_rebuilds_total counter\n");
        sb.Append(inv, $"sprinter_rank_rebuilds_total {service.Ranks.Rebuilds}\n");
        if (service.Ranks is RedisRankEngine redis)
        {
            sb.Append("# HELP sprinter_rank_unsent_rows Committed rows waiting for Redis to come back.\n");
            sb.Append("# TYPE sprinter_rank_unsent_rows gauge\n");
            sb.Append(inv, $"sprinter_rank_unsent_rows {redis.Unsent}\n");
        }
        // Writes into the same builder, so the callback must add whole lines in this format.
        more?.Invoke(sb);
        return sb.ToString();
    }

    /// <summary>
    /// Backslashes are escaped first; later, the ones added for quotes and newlines would be
    /// doubled as well.
    /// </summary>
    static string Label(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");
}
