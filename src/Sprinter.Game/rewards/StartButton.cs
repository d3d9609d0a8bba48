using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Online;
using Sprinter.Services;

namespace Sprinter.Rewards;

/// <summary>The title screen's start control: sets up the adverts, marks the first interaction and loads the game.</summary>
public sealed class StartButton : Behaviour
{
    public const string k_MainScene = "main";

    public string gameId = Advertisement.k_GameId;
    public bool testMode = Advertisement.k_TestMode;

    protected override void OnEnable()
    {
        var ads = Advertisement.service;
        if (!ads.isInitialized) ads.Initialize(gameId, testMode);
    }

    public void StartGame()
    {
        LeaveTitle();
        SceneManager.LoadScene(k_MainScene);
    }

    /// <summary>
    /// What either start control does first: the first press ever is recorded once, and the
    /// online service is logged in to when it can be reached.
    /// </summary>
    public static void LeaveTitle()
    {
        var profile = PlayerData.instance;
        if (profile.ftueLevel == 0)
        {
            profile.ftueLevel = 1;
            profile.Save();
            Analytics.FirstInteraction("start_button_pressed");
        }
        if (Device.isNetworkReachable()) OnlineManager.instance.Login();
    }
}
