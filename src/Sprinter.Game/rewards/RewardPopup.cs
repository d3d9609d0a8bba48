using Sprinter.Core;
using Sprinter.Engine.Scene;
using Sprinter.States;

namespace Sprinter.Rewards;

/// <summary>
/// The pop-up with the reward wheel that the menu and the game over screen open before a chase
/// run. Its run control starts the run from whichever screen is showing.
/// </summary>
public sealed class RewardPopup : Behaviour
{
    /// <summary>The run control: the chase run starts, from the menu or from the game over screen.</summary>
    public void Run()
    {
        var manager = GameManager.instance;
        gameObject.SetActive(false);
        if (manager.topState is LoadoutState loadout) loadout.StartGame(true);
        else manager.SwitchState("Game");
    }

    public void Close() => gameObject.SetActive(false);
}
