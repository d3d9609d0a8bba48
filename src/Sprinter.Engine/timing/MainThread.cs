using System.Collections.Concurrent;

namespace Sprinter.Engine.Timing;

/// <summary>
/// Completions from other threads (online requests, adverts) wait here until the next
/// simulation step runs them, so game code only ever runs on the main thread.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> s_Pending = new();

    /// <summary>Safe from any thread; the action runs during the next step.</summary>
    public static void Post(Action action) => s_Pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; anything posted meanwhile waits a step.</summary>
    public static void Drain()
    {
        int count = s_Pending.Count;
        for (int i = 0; i < count && s_Pending.TryDequeue(out var action); i++)
            action();
    }

    public static void Clear() => s_Pending.Clear();
}
