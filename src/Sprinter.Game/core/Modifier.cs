using Sprinter.Engine.Timing;
using Sprinter.States;

namespace Sprinter.Core;

/// <summary>A rule the run state consults at the start, every frame and at the end of a run. The plain one changes nothing.</summary>
public class Modifier
{
    public virtual void OnRunStart(GameState state) { }
    public virtual void OnRunTick(GameState state) { }

    /// <summary>True lets the run state go on with its own ending (second chance or game over).</summary>
    public virtual bool OnRunEnd(GameState state) => true;

    /// <summary>
    /// True once the run has reached the goal this rule sets (a sprint's finish line): the run ends
    /// there as one done, with the runner standing, rather than as one lost.
    /// </summary>
    public virtual bool IsRunFinished(GameState state) => false;

    // The time from the start of the running to its end, for the result shown back in the menu.
    // The stops after a knock count, as on a stopwatch; a pause stops the game's clock.
    float m_Seconds;
    bool m_ClockStarted;

    /// <summary>Seconds run so far, by <see cref="TimeRun"/>.</summary>
    protected float runSeconds => m_Seconds;

    /// <summary>Starts the clock again for a new run (a second chance goes on with it).</summary>
    protected void ResetClock(GameState state)
    {
        if (state.trackManager.isRerun) return;
        m_Seconds = 0f;
        m_ClockStarted = false;
    }

    /// <summary>Called every frame of the run: the clock runs from the first moving frame until the run is over.</summary>
    protected void TimeRun(GameState state, bool over)
    {
        m_ClockStarted |= state.trackManager.isMoving;
        if (m_ClockStarted && !over && !state.isFinished) m_Seconds += Time.deltaTime;
    }

    /// <summary>
    /// Ends the run straight back in the menu, where a run of these rules says how it went: it has
    /// no game over screen, and the player would otherwise never see its score.
    /// </summary>
    protected void QuitWithResult(GameState state, string headline)
    {
        // Read before the run is ended: quitting clears the track's numbers.
        int score = state.trackManager.score;
        state.QuitToLoadout();
        if (state.manager?.FindState("Loadout") is LoadoutState loadout) loadout.runResult?.Show(headline, score, m_Seconds);
    }
}
