using Sprinter.Engine.Platform;
using Sprinter.States;

namespace Sprinter.Core;

/// <summary>The track of the week: every day of the same seven-day block of the year gives the same seed.</summary>
public class SeededRun : Modifier
{
    const int k_DaysInAWeek = 7;

    int m_Seed;

    public SeededRun() : this(Device.now) { }

    public SeededRun(DateTime localDate)
    {
        m_Seed = localDate.DayOfYear / k_DaysInAWeek;
    }

    public int seed => m_Seed;

    public override void OnRunStart(GameState state) => state.trackManager.trackSeed = m_Seed;

    public override bool OnRunEnd(GameState state)
    {
        state.QuitToLoadout();
        return false;
    }
}
