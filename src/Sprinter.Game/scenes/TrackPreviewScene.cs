using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>
/// Developer preview of the track (`--preview track [--theme NAME]`): the camera rides the real
/// run loop over real spawned segments at the ramping speed, with no runner on it, so the world,
/// curve, fog, clouds, obstacles and coin lines can be judged.
/// </summary>
public static class TrackPreviewScene
{
    public const string k_Name = "preview-track";

    public static void Build(SceneGraph scene)
    {
        var theme = TrackWorld.PreviewTheme(GameBoot.options.previewTheme);

        var manager = TrackWorld.Build(GameBoot.options.seed, 12f, 65f);

        var rig = new GameObject("CameraRig");
        var cam = GameObject.CreateChild("Main Camera", rig.transform).AddComponent<Camera>();
        cam.transform.localPosition = new Vector3(0f, 2.6f, -4.6f);
        cam.transform.localRotation = MathUtil.Euler(14f, 0f, 0f);
        cam.backgroundColor = theme.fogColor;
        var rider = rig.AddComponent<TrackPreviewRider>();
        rider.manager = manager;

        manager.SetUpTrack(theme);
        manager.StartMove(true);
    }
}
