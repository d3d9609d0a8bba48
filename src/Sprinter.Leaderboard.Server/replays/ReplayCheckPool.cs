using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;

namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>
/// Plays replays again on a few threads of their own, so checks never take the threads that answer
/// ordinary calls. A bounded queue in front: when it is full a replay is turned away at once
/// (429 with a wait) instead of piling up. Each check has a time limit, counted from when a worker
/// takes it up.
/// </summary>
public sealed class ReplayCheckPool : IDisposable
{
    sealed record Job(ReplaySummary Replay, TaskCompletionSource<RunFigures> Done, CancellationToken Abandoned);

    readonly BlockingCollection<Job> m_Queue;
    readonly Thread[] m_Workers;
    readonly TimeSpan m_TimeLimit;
    readonly ILogger<ReplayCheckPool> m_Log;
    readonly CancellationTokenSource m_Stopping = new();
    int m_Busy;
    long m_Checked, m_TimedOut, m_Failed;
    // A running mean of how long a check takes, for the wait a refused sender is told.
    double m_MeanSeconds = 1;

    public ReplayCheckPool(IOptions<ServerSettings> settings, ILogger<ReplayCheckPool> log)
    {
        var s = settings.Value.Replays;
        m_Log = log;
        m_TimeLimit = s.TimeLimit;
        m_Queue = new BlockingCollection<Job>(Math.Max(1, s.QueueLimit));
        m_Workers = new Thread[s.WorkerCount];
        for (int i = 0; i < m_Workers.Length; i++)
        {
            m_Workers[i] = new Thread(Work) { IsBackground = true, Name = $"replay check {i + 1}" };
            m_Workers[i].Start();
        }
    }

    public int Workers => m_Workers.Length;

    /// <summary>Checks waiting for a worker.</summary>
    public int Waiting => m_Queue.Count;

    /// <summary>
    /// Queues a check; false, with how long to wait before sending again, when the queue is full.
    /// <paramref name="abandoned"/> drops a check whose sender went away before a worker took it.
    /// </summary>
    public bool TryCheck(ReplaySummary replay, CancellationToken abandoned, out Task<RunFigures> result, out TimeSpan retryAfter)
    {
        var done = new TaskCompletionSource<RunFigures>(TaskCreationOptions.RunContinuationsAsynchronously);
        result = done.Task;
        if (m_Queue.TryAdd(new Job(replay, done, abandoned)))
        {
            retryAfter = TimeSpan.Zero;
            return true;
        }
        // The queue ahead, plus the checks running, spread over the workers.
        double ahead = m_Queue.Count + Volatile.Read(ref m_Busy);
        retryAfter = TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling(ahead * Volatile.Read(ref m_MeanSeconds) / m_Workers.Length)));
        return false;
    }

    void Work()
    {
        foreach (var job in m_Queue.GetConsumingEnumerable())
        {
            if (job.Abandoned.IsCancellationRequested || m_Stopping.IsCancellationRequested)
            {
                job.Done.TrySetCanceled();
                continue;
            }
            Interlocked.Increment(ref m_Busy);
            var watch = Stopwatch.StartNew();
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(job.Abandoned, m_Stopping.Token);
            limit.CancelAfter(m_TimeLimit);
            try
            {
                job.Done.TrySetResult(job.Replay.Simulate(limit.Token));
                Interlocked.Increment(ref m_Checked);
            }
            catch (OperationCanceledException) when (job.Abandoned.IsCancellationRequested)
            {
                job.Done.TrySetCanceled(job.Abandoned);
            }
            catch (OperationCanceledException) when (m_Stopping.IsCancellationRequested)
            {
                job.Done.TrySetCanceled(m_Stopping.Token);
            }
            catch (OperationCanceledException)
            {
                Interlocked.Increment(ref m_TimedOut);
                job.Done.TrySetException(new ReplayRefused(StatusCodes.Status503ServiceUnavailable, "check_timeout",
                    $"The run could not be checked within {m_TimeLimit.TotalSeconds:0} s; send it again later."));
            }
            catch (ReplayRefused e)
            {
                Interlocked.Increment(ref m_Checked);
                job.Done.TrySetException(e);
            }
            catch (Exception e)
            {
                // A replay that breaks the game is a fault of ours to find, and no proof of a score.
                Interlocked.Increment(ref m_Failed);
                m_Log.LogError(e, "A replay check failed");
                job.Done.TrySetException(ReplayRefused.NotReproduced("the game failed while playing it"));
            }
            finally
            {
                Interlocked.Decrement(ref m_Busy);
                double mean = Volatile.Read(ref m_MeanSeconds);
                Volatile.Write(ref m_MeanSeconds, mean * 0.9 + watch.Elapsed.TotalSeconds * 0.1);
            }
        }
    }

    /// <summary>The pool's figures, in the same text format as the rest of /metrics.</summary>
    public void WriteMetrics(StringBuilder sb)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append("# HELP sprinter_replay_checks_total Replays played again, by how the check ended.\n");
        sb.Append("# TYPE sprinter_replay_checks_total counter\n");
        sb.Append(inv, $"sprinter_replay_checks_total{{outcome=\"played\"}} {Interlocked.Read(ref m_Checked)}\n");
        sb.Append(inv, $"sprinter_replay_checks_total{{outcome=\"timeout\"}} {Interlocked.Read(ref m_TimedOut)}\n");
        sb.Append(inv, $"sprinter_replay_checks_total{{outcome=\"failed\"}} {Interlocked.Read(ref m_Failed)}\n");
        sb.Append("# HELP sprinter_replay_queue Replays waiting for a worker, and being checked.\n");
        sb.Append("# TYPE sprinter_replay_queue gauge\n");
        sb.Append(inv, $"sprinter_replay_queue{{state=\"waiting\"}} {Waiting}\n");
        sb.Append(inv, $"sprinter_replay_queue{{state=\"running\"}} {Volatile.Read(ref m_Busy)}\n");
    }

    /// <summary>Stops the checks under way (their senders get no answer) and the workers.</summary>
    public void Dispose()
    {
        m_Stopping.Cancel();
        m_Queue.CompleteAdding();
        foreach (var w in m_Workers)
            w.Join();
        m_Queue.Dispose();
        m_Stopping.Dispose();
    }
}
