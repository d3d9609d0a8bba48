using System.Numerics;
using Sprinter.Core;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.States;

namespace Sprinter.Scenes;

/// <summary>
/// A stretch of three-lane track with obstacles, fog and the world curve, ridden by the camera,
/// with the three states and their placeholder screens. It shows what the renderer does until
/// the real track arrives.
/// </summary>
public static class DemoScene
{
    public const string k_Name = "demo";

    public static void Build(SceneGraph scene)
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromHex("#BFD9F2");
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 120f;

        var rig = new GameObject("CameraRig");
        var cam = GameObject.CreateChild("Main Camera", rig.transform).AddComponent<Camera>();
        cam.transform.localPosition = new Vector3(0f, 5f, -7f);
        cam.transform.localRotation = MathUtil.Euler(18f, 0f, 0f);
        cam.backgroundColor = RenderSettings.fogColor;

        var track = new GameObject("DemoTrack");
        var rider = track.AddComponent<DemoRider>();
        rider.rig = rig.transform;
        rider.Build();

        var managerObject = new GameObject("GameManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.states = new AState[]
        {
            managerObject.AddComponent<LoadoutState>(),
            managerObject.AddComponent<GameState>(),
            managerObject.AddComponent<GameOverState>(),
        };
        managerObject.SetActive(true);
    }
}
