namespace Sprinter.Engine.Timing;

/// <summary>Resumes routines at the two points of a step: after Update, and at the end of the step.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> m_Routines = new(64);

    public int count => m_Routines.Count;

    public void Start(Routine r)
    {
        r.Advance();
        if (!r.isDone) m_Routines.Add(r);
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
        m_Routines.RemoveAll(static r => r.isDone);
    }

    public void Clear() => m_Routines.Clear();
}
