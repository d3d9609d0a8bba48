using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.States;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>
/// The "main" scene: the game manager with its three states, the run driver with both runners, the
/// run camera, the sky and clouds, the menu's stage with its own camera, and every screen. This is
/// the one place where they are wired together.
/// </summary>
public static class MainScene
{
    public const string k_Name = "main";
    /// <summary>The menu's stage stands far to the side of the track, beyond the fog.</summary>
    public static readonly Vector3 k_StagePosition = new(600f, 0f, 0f);

    public static void Build(SceneGraph scene)
    {
        _ = scene;
        PlayerData.Create();
        if (MusicPlayer.instance is null) AudioContent.CreateMusicPlayer();

        // The autopilot's touches must be in the input before the runner reads it, so it comes first.
        var autopilot = GameBoot.options.autopilot ? new GameObject("Autopilot").AddComponent<RunAutopilot>() : null;
        var track = TrackWorld.Build(GameBoot.options.seed);
        var player = TrackWorld.AddRunners(track);
        if (autopilot is not null)
        {
            autopilot.runner = player;
            autopilot.track = track;
            autopilot.gameObject.AddComponent<MenuAutopilot>();
        }
        RunnerRig.BuildCamera(Sprinter.Character.CharacterInputController.k_StartingPosition, RenderSettings.fogColor);

        var managerObject = new GameObject("GameManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.m_ConsumableDatabase = track.consumableDatabase!;
        var loadout = managerObject.AddComponent<LoadoutState>();
        var run = managerObject.AddComponent<GameState>();
        var gameOver = managerObject.AddComponent<GameOverState>();
        manager.states = new AState[] { loadout, run, gameOver };

        run.trackManager = track;
        run.gameTheme = AudioContent.runStems.Count > 0 ? AudioContent.runStems[0].clip : null;
        RunScreen.Build(run);
        run.canvas!.SetActive(false);

        gameOver.trackManager = track;
        gameOver.gameOverTheme = AudioContent.gameOverTheme;
        GameOverScreen.Build(gameOver);

        BuildStage(loadout);
        loadout.menuTheme = AudioContent.menuTheme;
        LoadoutScreen.Build(loadout);
        gameOver.rateApp = RateAppScreen.Build(loadout.inventoryCanvas!.transform, ScreenGroup(loadout.inventoryCanvas));
        loadout.inventoryCanvas!.SetActive(false);

        var wheel = RewardWheelScreen.Build(ScreenGroup(loadout.inventoryCanvas), ScreenGroup(gameOver.canvas!));
        loadout.rewardPopup = gameOver.rewardPopup = wheel.gameObject;

        managerObject.SetActive(true);

        // Last of all, so it sees each step's input and figures as the run state left them.
        var recorder = new GameObject("ReplayRecorder").AddComponent<Sprinter.Replays.ReplayRecorder>();
        recorder.track = track;
        recorder.finished += Sprinter.Online.WeeklyRunSender.OnRunRecorded;
    }

    /// <summary>The group that holds a screen's controls, so a pop-up over it can make them wait.</summary>
    static CanvasGroup ScreenGroup(GameObject screen) => screen.GetComponentInChildren<CanvasGroup>(true)!;

    /// <summary>The menu's stage: the character's spot on the theme's ground, under the theme's sky, and a camera on it.</summary>
    static void BuildStage(LoadoutState loadout)
    {
        var stage = new GameObject("MenuStage");
        stage.transform.position = k_StagePosition;
        var ground = GameObject.CreateChild("UIGround", stage.transform);
        loadout.UIGroundFilter = ground.AddComponent<MeshRenderer>();
        loadout.UIGroundFilter.material = new Material("menu-ground", Color.white);
        var sky = GameObject.CreateChild("MenuSky", stage.transform);
        loadout.skyMeshFilter = sky.AddComponent<MeshRenderer>();
        loadout.skyMeshFilter.material = TrackContent.skyMaterial;
        sky.AddComponent<SkyDome>();
        sky.SetActive(false);
        ground.SetActive(false);
        loadout.charPosition = GameObject.CreateChild("CharacterPosition", stage.transform).transform;

        var cameraObject = GameObject.CreateChild("MenuCamera", stage.transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 36f;
        camera.backgroundColor = RenderSettings.fogColor;
        cameraObject.transform.localPosition = new Vector3(0f, 1.45f, -4.4f);
        cameraObject.transform.localRotation = MathUtil.Euler(12f, 0f, 0f);
        cameraObject.SetActive(false);
        loadout.menuCamera = cameraObject;
    }
}
