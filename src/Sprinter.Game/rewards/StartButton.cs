using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Online;
using Sprinter.Services;

namespace Sprinter.Rewards;

/// <summary>The title screen's start control: marks the first interaction and loads the game.</summary>
public sealed class StartButton : Behaviour
{
    public const string k_MainScene = "main";

    public void StartGame()
    {
        var profile = PlayerData.instance;
        if (profile.ftueLevel == 0)
        {
            profile.ftueLevel = 1;
            profile.Save();
            Analytics.FirstInteraction("start_button_pressed");
        }
        if (Device.isNetworkReachable()) OnlineManager.instance.Login();
        SceneManager.LoadScene(k_MainScene);
    }
}
