using System.Numerics;
using Sprinter.Engine;
using Sprinter.Replays;
using Sprinter.Track;

namespace Sprinter.Verify;

/// <summary>The ghost as a replay played headless beside the live game, one step for each of its steps.</summary>
public sealed class ReplayGhost : IGhost
{
    readonly ReplaySimulation m_Sim;

    /// <summary>The player's best replay on the track of this run, ready at its first moving step; null when there is none.</summary>
    public static ReplayGhost? For(Replay run)
    {
        var best = ReplayStore.BestOnTrack(run.trackKey);
        if (best is null) return null;
        var live = World.current;
        var ghost = new ReplayGhost(best.replay);
        live.MakeCurrent();
        return ghost.m_Sim.problem is null ? ghost : null;
    }

    ReplayGhost(Replay best)
    {
        m_Sim = new ReplaySimulation(best);
        m_Sim.StepTo(0);
        Read();
    }

    public float distance { get; private set; }
    public Vector2 offset { get; private set; }

    public void Step()
    {
        var live = World.current;
        // Once its run is over the ghost stands where it ended.
        if (!m_Sim.input.done) m_Sim.host.Step();
        Read();
        live.MakeCurrent();
    }

    void Read()
    {
        using (m_Sim.host.world.Enter())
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
        var live = World.current;
        m_Sim.Dispose();
        live.MakeCurrent();
    }
}
