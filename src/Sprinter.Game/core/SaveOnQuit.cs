using Sprinter.Data;
using Sprinter.Engine.Scene;

namespace Sprinter.Core;

/// <summary>Saves the profile when the program is closed, whichever screen is showing.</summary>
public sealed class SaveOnQuit : Behaviour
{
    protected override void OnApplicationQuit()
    {
        if (PlayerData.created) PlayerData.instance.Save();
    }
}
