/*
 * Cuts the runner's lives back to one on every tick, and ends the run in the menu with no second
 * chance.
 */
using System.Globalization;
using Sprinter.States;

namespace Sprinter.Core;

/// <summary>One life only: extra lives from upgrades or pickups never count.</summary>
public class SingleLifeRun : Modifier
{
    public override void OnRunStart(GameState state) => ResetClock(state);

    public override void OnRunTick(GameState state)
    {
        TimeRun(state, false);
        // Zero is left as it is, so lost lives stay lost.
        if (state.trackManager.characterController is { } runner && runner.currentLife >= 2) runner.currentLife = 1;
    }

    public override bool OnRunEnd(GameState state)
    {
        // Floored because the format alone rounds: 99.7 shows as 99, not 100.
        QuitWithResult(state, string.Format(CultureInfo.InvariantCulture, "One life: {0:0} m", MathF.Floor(state.trackManager.worldDistance)));
        return false;
    }
}
