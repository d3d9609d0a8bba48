using System.Globalization;
using Sprinter.States;

namespace Sprinter.Core;

/// <summary>
/// A sprint: the run ends once it has covered <see cref="distance"/> world units, back to the loadout.
/// Unless a seed is given, every sprint is on the same track, so sprints can be raced (the ghost).
/// </summary>
public class LimitedLengthRun(float distance) : Modifier
{
    public const int k_TrackSeed = 500;

    public float distance = distance;

    // Set by the frame's look at the run that sees the distance done; the run state ends the run on the next.
    bool m_Crossed;

    public override void OnRunStart(GameState state)
    {
        if (state.trackManager.trackSeed == -1) state.trackManager.trackSeed = k_TrackSeed;
        ResetClock(state);
        if (!state.trackManager.isRerun) m_Crossed = false;
    }

    public override void OnRunTick(GameState state)
    {
        TimeRun(state, m_Crossed);
        // The runner keeps its lives: reaching the line is a finish, not a fall.
        if (state.trackManager.worldDistance >= distance) m_Crossed = true;
    }

    public override bool IsRunFinished(GameState state) => m_Crossed;

    public override bool OnRunEnd(GameState state)
    {
        var track = state.trackManager;
        string headline = track.worldDistance >= distance
            ? string.Format(CultureInfo.InvariantCulture, "{0:0} m done!", distance)
            : string.Format(CultureInfo.InvariantCulture, "Out after {0:0} of {1:0} m", MathF.Floor(track.worldDistance), distance);
        QuitWithResult(state, headline);
        return false;
    }
}
