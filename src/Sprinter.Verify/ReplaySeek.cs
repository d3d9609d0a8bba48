using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Replays;

namespace Sprinter.Verify;

/// <summary>
/// A replay brought to a step on a thread of its own, so the thread that asked (the window's) goes
/// on drawing and answering. Either a fresh simulation, made on the worker so that its world is
/// never current on the asking thread, or one handed over to be stepped on. Until <see cref="done"/>
/// the asking thread must leave the simulation alone; after it, <see cref="Take"/> gives it back.
/// </summary>
public sealed class ReplaySeek : IDisposable
{
    // Steps between two looks at the stop signal and two progress reports: a few milliseconds of work.
    const int k_StepsBetweenLooks = 60;

    readonly CancellationTokenSource m_Stop = new();
    readonly Thread m_Worker;
    readonly int m_Target;
    readonly bool m_Fresh;
    ReplaySimulation? m_Sim;
    volatile float m_Progress;
    volatile bool m_Done;
    bool m_Reached;
    volatile string? m_Problem;

    ReplaySeek(ReplaySimulation? sim, Replay replay, int target, Func<IInputSource, GameHost>? makeHost)
    {
        m_Sim = sim;
        m_Fresh = sim is null;
        m_Target = Math.Clamp(target, 0, replay.stepCount);
        m_Worker = new Thread(() => Work(replay, makeHost)) { IsBackground = true, Name = "replay seek" };
        m_Worker.Start();
    }

    /// <summary>Plays <paramref name="replay"/> from its start to <paramref name="target"/> in a new simulation, made on the worker by <paramref name="makeHost"/>.</summary>
    public static ReplaySeek From(Replay replay, int target, Func<IInputSource, GameHost>? makeHost = null) => new(null, replay, target, makeHost);

    /// <summary>Steps <paramref name="sim"/> on to <paramref name="target"/>; it is the worker's until done.</summary>
    public static ReplaySeek Onward(ReplaySimulation sim, int target) => new(sim, sim.replay, target, null);

    /// <summary>How far it has come, 0 to 1.</summary>
    public float progress => m_Progress;
    public bool done => m_Done;
    /// <summary>Why it could not get there, once done.</summary>
    public string? problem => m_Problem;
    /// <summary>The simulation started afresh (not one handed over).</summary>
    public bool fresh => m_Fresh;

    /// <summary>Asks the worker to stop where it is; <see cref="done"/> follows within a few milliseconds.</summary>
    public void Cancel() => m_Stop.Cancel();
    public bool cancelled => m_Stop.IsCancellationRequested;

    void Work(Replay replay, Func<IInputSource, GameHost>? makeHost)
    {
        try
        {
            // Made here, the simulation's host makes its world current on this thread only.
            m_Sim ??= new ReplaySimulation(replay, makeHost);
            var sim = m_Sim;
            if (!sim.Start()) { m_Problem = sim.problem; return; }
            int from = m_Fresh ? 0 : sim.step, span = Math.Max(1, m_Target - from);
            for (int i = 0; sim.step < m_Target && !sim.input.done; i++)
            {
                if (i % k_StepsBetweenLooks == 0)
                {
                    if (m_Stop.IsCancellationRequested) return;
                    m_Progress = (sim.step - from) / (float)span;
                }
                sim.host.Step();
            }
            m_Progress = 1f;
            m_Reached = true;
        }
        catch (Exception e)
        {
            // A fault in the replayed game must not take the window down with it.
            m_Problem = $"the replay could not be played ({e.Message})";
        }
        finally
        {
            m_Done = true;
        }
    }

    /// <summary>
    /// Once done: the simulation where it stands (a handed-over one even when stopped short), or null
    /// when a fresh one did not get there (it is disposed then). Waits for the worker first.
    /// </summary>
    public ReplaySimulation? Take()
    {
        m_Worker.Join();
        var sim = m_Sim;
        m_Sim = null;
        if (sim is null || !m_Fresh || m_Reached) return sim;
        sim.Dispose();
        return null;
    }

    /// <summary>Stops the worker and waits for it; a simulation not taken is disposed, a handed-over one included.</summary>
    public void Dispose()
    {
        Cancel();
        m_Worker.Join();
        m_Sim?.Dispose();
        m_Sim = null;
        m_Stop.Dispose();
    }
}
