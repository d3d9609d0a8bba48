using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;
using Sprinter.Scenes;
using Sprinter.Services;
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

    public static GameOptions options { get; private set; } = new();

    public static void Start(GameOptions gameOptions, bool openFiles = true)
    {
        options = gameOptions;
        PlayerData.Reset();
        ConsumableDatabase.Reset();
        Notices.Reset();
        if (gameOptions.dataDir is not null) Device.persistentDataPath = gameOptions.dataDir;
        if (openFiles)
        {
            Log.OpenFile(Path.Combine(Device.persistentDataPath, k_LogFile));
            Analytics.service = new JsonLinesAnalytics(Path.Combine(Device.persistentDataPath, k_AnalyticsFile));
        }
        RegisterContent();
        NoticeBanner.Build();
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
        SceneManager.LoadNow(TitleScene.k_Name);
    }

    /// <summary>Templates are built once per process; hosts made later reuse them.</summary>
    static void RegisterContent()
    {
        TrackContent.Register();
        if (!AssetCatalogue.Contains(CharacterContent.k_Starter)) CharacterContent.Register();
        CombatContent.Register();
    }
}
