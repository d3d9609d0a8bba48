/*
 * Collects latency samples and reads nearest-rank percentiles from a sorted copy, so the samples
 * stay in arrival order.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sprinter.Bench.Leaderboard;

/// <summary>Latency samples in milliseconds and their percentiles.</summary>
public sealed class Stats
{
    readonly List<double> m_Ms = new();

    public int Count => m_Ms.Count;

    public void Add(double ms) => m_Ms.Add(ms);

    public void AddRange(Stats other) => m_Ms.AddRange(other.m_Ms);

    public double Percentile(double p)
    {
        if (m_Ms.Count == 0)
            return double.NaN;
        var sorted = m_Ms.Order().ToArray();
        // Nearest rank: five samples at p 50 give ceil(2.5) - 1 = index 2, the middle one; p 0
        // gives -1, which the clamp lifts to 0.
        int i = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static async Task<Stats> Measure(int times, Func<int, Task> op)
    {
        var s = new Stats();
        for (int i = 0; i < times; i++)
        {
            long t = Stopwatch.GetTimestamp();
            // Operations run one after another, and one that throws loses the samples so far.
            await op(i);
            s.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return s;
    }

    public string Brief() => string.Create(CultureInfo.InvariantCulture, $"{Percentile(50):0.000} / {Percentile(99):0.000}");
}
