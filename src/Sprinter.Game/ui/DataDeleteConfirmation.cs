using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Online;
using Sprinter.States;

namespace Sprinter.UI;

/// <summary>
/// Asks before the game data goes. Deleting starts a new game with the tutorial again; the terms
/// accepted, the volumes and the online account stay.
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
        PlayerData.NewSave();
        // The new game has a new name, but the account stays: it takes the name too, or the boards
        // would go on naming the player by the old one. A login would not send it, as the account
        // is not new.
        var online = OnlineManager.instance;
        if (online.IsOnlineLogged()) online.UpdateUserDisplayName(profile.UserDisplayName);
        m_LoadoutState?.ShowNewGame();
        Close();
    }

    public void Deny() => Close();

    public void Close() => gameObject.SetActive(false);
}
