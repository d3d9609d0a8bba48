using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.States;

namespace Sprinter.UI;

/// <summary>
/// Asks before the game data goes. Deleting starts a new game with the tutorial again; the terms
/// accepted, the volumes and the online account with its name stay.
/// </summary>
public sealed class DataDeleteConfirmation : Behaviour
{
    LoadoutState? m_LoadoutState;

    public void Open(LoadoutState? owner)
    {
        m_LoadoutState = owner;
        gameObject.SetActive(true);
    }

    public void Confirm()
    {
        var profile = PlayerData.instance;
        profile.tutorialDone = false;
        // Levels and stats stay, but what was equipped goes with the items: a runner must not keep
        // wearing an accessory the new game does not own.
        foreach (var stats in profile.CharactersStats.Values)
        {
            stats.usedAccessories.Clear();
            stats.usedConsumables.Clear();
        }
        // The online account stays, and with it the name the boards know the player by; a new
        // default name here would differ from it wherever the game shows the name itself.
        string name = profile.UserDisplayName;
        PlayerData.NewSave();
        if (name.Length > 0 && profile.UserDisplayName != name)
        {
            profile.UserDisplayName = name;
            profile.Save();
        }
        m_LoadoutState?.ShowNewGame();
        Close();
    }

    public void Deny() => Close();

    public void Close() => gameObject.SetActive(false);
}
