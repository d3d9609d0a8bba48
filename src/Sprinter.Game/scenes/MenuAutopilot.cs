using Sprinter.Character;
using Sprinter.Core;
using Sprinter.Engine.Scene;
using Sprinter.Rewards;
using Sprinter.States;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>
/// With --autopilot, plays the game's screens as the runner's autopilot plays the runs: starts a run
/// from the menu, spins the wheel before a chase, collects the win, takes the game over when the run
/// is lost, sits out the adverts and runs again. It presses what a player would press, so a screen
/// that blocks its buttons blocks it too. Every run is a real one, recorded like any other.
/// </summary>
public sealed class MenuAutopilot : Behaviour
{
    protected override void Update()
    {
        if (WatchingAdvert()) return;
        GameManager? manager = GameManager.instance;
        switch (manager?.topState)
        {
            case LoadoutState loadout when !PlayWheel(loadout.rewardPopup) && CharacterDatabase.loaded && ThemeDatabase.loaded:
                loadout.runButton?.Press();
                break;
            case GameState run when run.isFinished:
                if (run.winRewardPopup is { isLoaded: true } win) win.GetRewardButton?.Press();
                else if (run.gameOverPopup is { activeSelf: true }) run.GameOver();
                break;
            case GameOverState over when !PlayWheel(over.rewardPopup):
                over.RunAgain();
                break;
        }
    }

    /// <summary>An advert is watched to its end and then closed; while it plays nothing else is pressed.</summary>
    static bool WatchingAdvert()
    {
        var advert = AdvertScreen.instance;
        if (advert is null || advert.playing is null) return false;
        if (advert.closeButton is { } close && close.gameObject.activeInHierarchy) close.Press();
        return true;
    }

    /// <summary>The wheel before a chase, when it is open: spun while a spin is left, then the run started from it.</summary>
    static bool PlayWheel(GameObject? popup)
    {
        if (popup is null || !popup.activeInHierarchy) return false;
        var wheel = popup.GetComponent<RouletteSpin>();
        if (wheel?.spinButton?.Press() != true) wheel?.runButton?.Press();
        return true;
    }
}
