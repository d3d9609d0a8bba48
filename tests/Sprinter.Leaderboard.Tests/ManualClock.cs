/*
 * Supplies a time that stands still until a test sets or advances it; one lock guards reads and
 * writes, so concurrent service calls see a whole value.
 */
using Sprinter.Leaderboard;

namespace Sprinter.Leaderboard.Tests;

public sealed class ManualClock(DateTimeOffset start) : IClock
{
    readonly object m_Lock = new();
    DateTimeOffset m_Now = start;

    public DateTimeOffset UtcNow
    {
        get { lock (m_Lock) return m_Now; }
        set { lock (m_Lock) m_Now = value; }
    }

    public void Advance(TimeSpan by)
    {
        lock (m_Lock)
            m_Now += by;
    }
}
