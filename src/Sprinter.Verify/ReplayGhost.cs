using System.Numerics;
using Sprinter.Engine;
using Sprinter.Replays;
using Sprinter.Track;

namespace Sprinter.Verify;

/// <summary>
/// The ghost as a replay played headless beside the live game, one step for each of its steps.
/// Its run is set up on a worker (tens of milliseconds, which would stall the start of the live
/// run); the steps the live run takes meanwhile are caught up once it is ready.
/// </summary>
public sealed class ReplayGhost : IGhost
{
    ReplaySeek? m_Setup;
    ReplaySimulation? m_Sim;
    int m_Owed;

    /// <summary>The player's best replay on the track of this run, getting ready at its first moving step; null when there is none.</summary>
    public static ReplayGhost? For(Replay run)
    {
        var best = ReplayStore.BestOnTrack(run.trackKey);
        return best is null ? null : new ReplayGhost(best.replay);
    }

    ReplayGhost(Replay best) => m_Setup = ReplaySeek.From(best, 0);

    public bool ready => m_Sim is not null;
    public float distance { get; private set; }
    public Vector2 offset { get; private set; }

    public void Step()
    {
        m_Owed++;
        if (m_Setup is { } setup)
        {
            if (!setup.done) return;
            m_Setup = null;
            // Null when its run cannot be played: then there is no ghost.
            m_Sim = setup.Take();
            setup.Dispose();
        }
        var sim = m_Sim;
        if (sim is null) return;
        var live = World.current;
        // Once its run is over the ghost stands where it ended.
        for (; m_Owed > 0; m_Owed--)
            if (!sim.input.done) sim.host.Step();
        Read(sim);
        live.MakeCurrent();
    }

    void Read(ReplaySimulation sim)
    {
        using (sim.host.world.Enter())
        {
            var tm = TrackManager.instance;
            var body = tm?.characterController?.characterCollider;
            if (tm is null || body is null) return;
            distance = tm.worldDistance;
            var p = body.transform.localPosition;
            offset = new Vector2(p.X, p.Y);
        }
    }

    public void Dispose()
    {
        var live = World.currentOrNull;
        m_Setup?.Dispose();
        m_Setup = null;
        m_Sim?.Dispose();
        m_Sim = null;
        live?.MakeCurrent();
    }
}
