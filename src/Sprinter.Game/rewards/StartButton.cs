using Sprinter.Data;
using Sprinter.Engine.Scene;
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
        MarkFirstInteraction();
        SceneManager.LoadScene(k_MainScene);
    }

    /// <summary>The first press of a start control, ever, is recorded once.</summary>
    public static void MarkFirstInteraction()
    {
        var profile = PlayerData.instance;
        if (profile.ftueLevel != 0) return;
        profile.ftueLevel = 1;
        profile.Save();
        Analytics.FirstInteraction("start_button_pressed");
    }
}
