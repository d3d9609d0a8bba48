using Sprinter.States;

namespace Sprinter.Core;

/// <summary>A sprint: the run ends once it has covered <see cref="distance"/> world units, back to the loadout.</summary>
public class LimitedLengthRun(float distance) : Modifier
{
    public float distance = distance;

    public override void OnRunTick(GameState state)
    {
        if (state.trackManager.worldDistance >= distance)
            if (state.trackManager.characterController is { } runner) runner.currentLife = 0;
    }

    public override bool OnRunEnd(GameState state)
    {
        state.QuitToLoadout();
        return false;
    }
}
