using Sprinter.Character;
using Sprinter.Core;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>
/// With --autopilot, plays the game's screens as the runner's autopilot plays the runs: starts a run
/// from the menu, takes the game over when the run is lost, and runs again. Every run is a real one,
/// recorded like any other.
/// </summary>
public sealed class MenuAutopilot : Engine.Scene.Behaviour
{
    protected override void Update()
    {
        GameManager? manager = GameManager.instance;
        switch (manager?.topState)
        {
            case LoadoutState loadout when loadout.runButton is { interactable: true } && CharacterDatabase.loaded && ThemeDatabase.loaded:
                loadout.StartGame(true);
                break;
            case GameState run when run.isFinished && run.gameOverPopup is { activeSelf: true }:
                run.GameOver();
                break;
            case GameOverState over:
                over.RunAgain();
                break;
        }
    }
}
