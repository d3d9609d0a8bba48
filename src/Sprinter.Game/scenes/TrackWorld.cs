using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>
/// The world a run happens in, as every scene that shows the track sets it up: fog, the sky, the
/// clouds' root, the world curve, and the run driver (switched off until a run begins).
/// </summary>
public static class TrackWorld
{
    public static TrackManager Build(int seed, float fogStart = 25f, float fogEnd = 110f)
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;

        var sky = new GameObject("Sky");
        var skyRenderer = sky.AddComponent<MeshRenderer>();
        skyRenderer.material = TrackContent.skyMaterial;
        sky.AddComponent<SkyDome>();
        var clouds = new GameObject("Clouds");
        new GameObject("WorldCurver").AddComponent<WorldCurver>();

        var manager = new GameObject("TrackManager").AddComponent<TrackManager>();
        manager.enabled = false;
        manager.skyMeshFilter = skyRenderer;
        manager.parallaxRoot = clouds.transform;
        manager.consumableDatabase = new ConsumableDatabase { consumbales = TrackContent.powerUps };
        manager.tutorialThemeData = TrackContent.tutorialTheme;
        manager.trackSeed = seed;
        return manager;
    }

    /// <summary>The theme a preview asked for by name, or the default theme (with a warning) when there is none.</summary>
    public static ThemeData PreviewTheme(string? name)
    {
        string themeName = name ?? TrackContent.k_DefaultTheme;
        if (AssetCatalogue.Get(themeName) is ThemeData theme) return theme;
        Log.Warning($"No theme named {themeName}; showing {TrackContent.k_DefaultTheme}.");
        return (ThemeData)AssetCatalogue.Get(TrackContent.k_DefaultTheme)!;
    }

    /// <summary>The player's and the enemy's rigs, both waiting switched off for a run's set-up.</summary>
    public static CharacterInputController AddRunners(TrackManager manager)
    {
        var player = RunnerRig.Build("CharacterController", false);
        var enemy = RunnerRig.Build("EnemyController", true);
        player.gameObject.SetActive(false);
        enemy.gameObject.SetActive(false);
        manager.characterController = player;
        manager.enemyController = enemy;
        return player;
    }
}
