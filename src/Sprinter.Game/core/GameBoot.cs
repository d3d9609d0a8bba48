using Sprinter.Content;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Scene;
using Sprinter.Online;
using Sprinter.Scenes;
using Sprinter.Services;
using Sprinter.Settings;
using Sprinter.UI;

namespace Sprinter.Core;

/// <summary>
/// Starts the game inside a host that has just been made: the data folder, the log and analytics
/// files, the content in the asset catalogue, the scenes by name, and the first scene.
/// </summary>
public static class GameBoot
{
    public const string k_AnalyticsFile = "analytics.jsonl";
    public const string k_LogFile = "sprinter.log";

    static readonly WorldLocal<GameOptions> s_Options = new(static () => new GameOptions());

    /// <summary>How the current game was started.</summary>
    public static GameOptions options => s_Options.value!;

    /// <summary>
    /// Builds the game's content on worker threads, so that it is made while the window opens; the
    /// <see cref="Start"/> that follows waits only for what is not made yet.
    /// </summary>
    public static void PrepareContent()
    {
        _ = Task.Run(TrackContent.Prepare);
        _ = Task.Run(CharacterContent.Prepare);
        _ = Task.Run(CombatContent.Prepare);
    }

    public static void Start(GameOptions gameOptions, bool openFiles = true)
    {
        Use(gameOptions, openFiles);
        TrackContent.Register();
        CharacterContent.Register();
        CombatContent.Register();
        NoticeBanner.Build();
        AdvertScreen.Build((AdvertSimulator)Advertisement.service);
        SceneManager.Register(TitleScene.k_Name, TitleScene.Build);
        SceneManager.Register(MainScene.k_Name, MainScene.Build);
        SceneManager.Register(ShopScene.k_Name, ShopScene.Build);
        SceneManager.Register(TrackPreviewScene.k_Name, TrackPreviewScene.Build);
        if (gameOptions.preview == "track") { SceneManager.LoadNow(TrackPreviewScene.k_Name); return; }
        SceneManager.Register(RunPreviewScene.k_Name, RunPreviewScene.Build);
        if (gameOptions.preview == "run") { SceneManager.LoadNow(RunPreviewScene.k_Name); return; }
        var saver = new GameObject("SaveOnQuit");
        saver.AddComponent<SaveOnQuit>();
        SceneManager.DontDestroyOnLoad(saver);
        if (gameOptions.autopilot) { StartOnAutopilot(); return; }
        SceneManager.LoadNow(TitleScene.k_Name);
    }

    /// <summary>The machine plays: past the terms and the tutorial, straight to the menu, where the autopilot starts the runs.</summary>
    static void StartOnAutopilot()
    {
        PlayerData.Create();
        var profile = PlayerData.instance;
        if (!profile.licenceAccepted || !profile.tutorialDone)
        {
            profile.licenceAccepted = true;
            profile.tutorialDone = true;
            profile.Save();
        }
        SceneManager.LoadNow(MainScene.k_Name);
    }

    /// <summary>Gives the current world its options: data folder, log and analytics, without loading a scene (tests of one part use it alone).</summary>
    public static void Use(GameOptions gameOptions, bool openFiles = false)
    {
        s_Options.value = gameOptions;
        if (gameOptions.dataDir is not null) Device.persistentDataPath = gameOptions.dataDir;
        if (openFiles) Log.OpenFile(Path.Combine(Device.persistentDataPath, k_LogFile));
        var settings = GameSettings.instance;
        SettingsFile.Load(settings, Device.persistentDataPath);
        foreach (var (name, value) in gameOptions.settings) GameSettings.Find(name)?.Write(settings, value);
        settings.Apply();
        if (gameOptions.analytics is not null) Analytics.service = gameOptions.analytics;
        // A developer preview plays no part in the player's history: its events stay in memory.
        else if (openFiles && gameOptions.preview is null) Analytics.service = new JsonLinesAnalytics(Path.Combine(Device.persistentDataPath, k_AnalyticsFile));
        Advertisement.service = new AdvertSimulator(AdvertSimulator.ParseMode(gameOptions.adsMode));
        // On the desktop "the network" is the leaderboard service: the local one is always there.
        Device.isNetworkReachable = static () => OnlineManager.instance.isReachable;
    }
}
