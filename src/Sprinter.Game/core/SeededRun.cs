using System.Globalization;
using Sprinter.Engine.Platform;
using Sprinter.Leaderboard;
using Sprinter.States;

namespace Sprinter.Core;

/// <summary>
/// The track of the week: every day of the same seven-day block of the year gives the same seed.
/// The date is taken in UTC, so players everywhere run the same track as the week's board the
/// server keeps, and change tracks at the same moment.
/// </summary>
public class SeededRun : Modifier
{
    int m_Seed;

    public SeededRun() : this(Device.utcNow) { }

    public SeededRun(DateTime date)
    {
        m_Seed = WeeklyTrack.Seed(date);
    }

    /// <summary>The track of a given week, as a replay of a run on it must play.</summary>
    public SeededRun(int seed)
    {
        m_Seed = seed;
    }

    public int seed => m_Seed;

    public override void OnRunStart(GameState state)
    {
        state.trackManager.trackSeed = m_Seed;
        ResetClock(state);
    }

    public override void OnRunTick(GameState state) => TimeRun(state, false);

    public override bool OnRunEnd(GameState state)
    {
        QuitWithResult(state, string.Format(CultureInfo.InvariantCulture, "This week's track: {0:0} m", MathF.Floor(state.trackManager.worldDistance)));
        return false;
    }
}
