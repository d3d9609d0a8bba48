using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>
/// Developer preview of a run (`--preview run [--theme NAME]`): the real run set-up with the
/// profile's selected character on the real track, played by an autopilot that swipes like a
/// player, so the runner's look, poses, effects and camera can be judged.
/// </summary>
public static class RunPreviewScene
{
    public const string k_Name = "preview-run";

    public static void Build(SceneGraph scene)
    {
        // The content is registered at boot, before the profile starts loading the catalogues.
        PlayerData.Create();
        var profile = PlayerData.instance;

        var theme = TrackWorld.PreviewTheme(GameBoot.options.previewTheme);
        // The preview's choice of theme lives in memory only; ownership is not touched.
        int owned = profile.themes.IndexOf(theme.themeName);
        if (owned < 0) { profile.themes.Add(theme.themeName); owned = profile.themes.Count - 1; }
        profile.usedTheme = owned;
        Build(scene, theme.gameMode, theme.fogColor, GameBoot.options.seed);
    }

    /// <summary>The scene's objects: track, runner and enemy rigs, camera, autopilot and driver.</summary>
    public static RunPreview Build(SceneGraph scene, TrackManagerType mode, Color background, int seed)
    {
        _ = scene;
        // The autopilot's touches must be in the input before the runner reads it.
        var autopilot = new GameObject("Autopilot").AddComponent<RunAutopilot>();
        var manager = TrackWorld.Build(seed);
        manager.GameMode = mode;
        var player = TrackWorld.AddRunners(manager);
        player.canMoveInTutorial = true;

        RunnerRig.BuildCamera(CharacterInputController.k_StartingPosition, background);

        autopilot.runner = player;
        autopilot.track = manager;
        var driver = new GameObject("RunPreviewDriver").AddComponent<RunPreviewDriver>();
        driver.track = manager;
        driver.runner = player;
        return new RunPreview(manager, player, autopilot, driver);
    }
}
