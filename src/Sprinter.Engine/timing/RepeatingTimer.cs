using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Timing;

/// <summary>Calls an action after a first delay and then every period, in scaled time (so it stops while paused).</summary>
public sealed class RepeatingTimer
{
    readonly Behaviour m_Owner;
    readonly Action m_Action;
    readonly float m_Period;
    double m_Next;

    internal RepeatingTimer(Behaviour owner, Action action, float firstDelay, float period)
    {
        m_Owner = owner;
        m_Action = action;
        m_Period = period;
        m_Next = Time.time + firstDelay;
    }

    public bool cancelled { get; private set; }

    public void Cancel()
    {
        cancelled = true;
    }

    internal void Tick()
    {
        if (cancelled) return;
        // At most one call per step, so a long stall does not replay a burst.
        if (Time.time + 1e-6 < m_Next) return;
        m_Action();
        if (m_Period <= 0f) { cancelled = true; m_Owner.ForgetTimer(this); return; }
        m_Next += m_Period;
    }
}
