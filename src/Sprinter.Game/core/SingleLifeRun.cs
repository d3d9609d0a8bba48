using Sprinter.States;

namespace Sprinter.Core;

/// <summary>One life only: extra lives from upgrades or pickups never count.</summary>
public class SingleLifeRun : Modifier
{
    public override void OnRunTick(GameState state)
    {
        if (state.trackManager.characterController is { } runner && runner.currentLife >= 2) runner.currentLife = 1;
    }

    public override bool OnRunEnd(GameState state)
    {
        state.QuitToLoadout();
        return false;
    }
}
