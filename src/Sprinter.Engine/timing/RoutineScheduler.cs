using System.Collections;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Timing;

/// <summary>Resumes routines at the two points of a step: after Update, and at the end of the step.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> m_Routines = new(64);
    readonly Stack<Routine> m_Free = new(32);

    public int count => m_Routines.Count;

    public void Start(Routine r)
    {
        r.Advance();
        if (!r.isDone) m_Routines.Add(r);
        else Recycle(r);
    }

    /// <summary>A routine for <see cref="Behaviour.RunCoroutine"/>: one that is over is used again.</summary>
    public Routine Take(Behaviour owner, IEnumerator body)
    {
        if (m_Free.Count == 0) return new Routine(owner, body) { m_Reusable = true };
        var r = m_Free.Pop();
        r.Reuse(owner, body);
        return r;
    }

    public void Reserve(int free)
    {
        while (m_Free.Count < free) m_Free.Push(new Routine(null, null!) { m_Reusable = true });
    }

    void Recycle(Routine r)
    {
        if (!r.m_Reusable) return;
        r.owner = null;
        m_Free.Push(r);
    }

    public void RunFramePhase() => Run(false);
    public void RunEndOfFramePhase() => Run(true);

    void Run(bool endOfFrame)
    {
        // Routines started during this pass wait for the next one.
        int n = m_Routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = m_Routines[i];
            if (r.isDone || r.m_AtEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && !r.IsReady()) continue;
            r.Advance();
        }
        int kept = 0;
        for (int i = 0; i < m_Routines.Count; i++)
        {
            var r = m_Routines[i];
            if (r.isDone) Recycle(r);
            else m_Routines[kept++] = r;
        }
        m_Routines.RemoveRange(kept, m_Routines.Count - kept);
    }

    public void Clear() => m_Routines.Clear();
}
