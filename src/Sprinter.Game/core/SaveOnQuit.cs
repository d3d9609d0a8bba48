using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Core;

/// <summary>Saves the profile when the program is closed, whichever screen is showing.</summary>
public sealed class SaveOnQuit : Behaviour
{
    protected override void OnApplicationQuit()
    {
        if (!PlayerData.created) return;
        // A run left by closing the game gives back the power-ups it took and did not use, as a run
        // quit from its pause menu does; otherwise closing mid-run would cost them.
        TrackManager.instance?.ClearInventory();
        PlayerData.instance.Save();
    }
}
