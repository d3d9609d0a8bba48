/*
 * Ticks the timers present when a pass starts, then drops cancelled ones; timers added meanwhile
 * wait a pass.
 */
namespace Sprinter.Engine.Timing;

internal sealed class TimerList
{
    readonly List<RepeatingTimer> m_Timers = new();

    public void Add(RepeatingTimer t) => m_Timers.Add(t);

    public void Run()
    {
        int n = m_Timers.Count;
        for (int i = 0; i < n; i++) m_Timers[i].Tick();
        m_Timers.RemoveAll(static t => t.cancelled);
    }

    public void Clear() => m_Timers.Clear();
}
