using System.Collections.Concurrent;

namespace Sprinter.Engine.Timing;

/// <summary>
/// Completions from other threads (online requests, adverts) wait in their world's queue until its
/// next simulation step runs them, so game code only ever runs on the thread stepping its world.
/// Take <see cref="current"/> on the game's thread before starting the work, and post to it from there.
/// </summary>
public sealed class MainThread
{
    readonly ConcurrentQueue<Action> m_Pending = new();

    /// <summary>The current world's queue.</summary>
    public static MainThread current => World.current.mainThread;

    /// <summary>Posted actions run so far: a step that ran some handled replies from outside.</summary>
    public long completed { get; private set; }

    /// <summary>Safe from any thread; the action runs during the world's next step.</summary>
    public void Post(Action action) => m_Pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; anything posted meanwhile waits a step.</summary>
    public void Drain()
    {
        int count = m_Pending.Count;
        for (int i = 0; i < count && m_Pending.TryDequeue(out var action); i++)
        {
            completed++;
            action();
        }
    }
}
