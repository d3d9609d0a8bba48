using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;

namespace Sprinter.Content.Track;

/// <summary>
/// The signs of the shape cues: a white plate facing the runner with a black chevron up (jump),
/// down (slide) or a pair pointing aside (change lane), so the way past an obstacle reads without
/// its colour.
/// </summary>
static class CueSigns
{
    public enum Way { Jump, Slide, Lane }

    const float k_Plate = 0.62f;
    static readonly Color s_Plate = Color.FromHex("#F6F8FA");
    static readonly Color s_Mark = Color.FromHex("#15151C");
    static readonly Material s_Material = new("cue sign", Color.white) { unlit = true };
    static readonly Lazy<Mesh> s_Jump = new(() => Sign(Way.Jump)), s_Slide = new(() => Sign(Way.Slide)), s_Lane = new(() => Sign(Way.Lane));

    /// <summary>Hangs a sign on an obstacle template at this height, hidden until the setting shows it.</summary>
    public static void Add(GameObject obstacle, Way way, float height)
    {
        var sign = GameObject.CreateChild("Cue", obstacle.transform);
        sign.transform.localPosition = new Vector3(0, height, -0.35f);
        var r = sign.AddComponent<MeshRenderer>();
        r.mesh = way switch { Way.Jump => s_Jump.Value, Way.Slide => s_Slide.Value, _ => s_Lane.Value };
        r.material = s_Material;
        sign.SetActive(false);
        obstacle.AddComponent<ShapeCue>().sign = sign;
    }

    static Mesh Sign(Way way)
    {
        var b = new MeshBuilder().Box(Vector3.Zero, new Vector3(k_Plate, k_Plate, 0.04f), s_Plate);
        // The marks stand just in front of the plate, on the runner's side.
        const float z = -0.035f, arm = 0.3f, thick = 0.085f;
        var size = new Vector3(arm, thick, 0.02f);
        Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        switch (way)
        {
            case Way.Jump:
                b.Box(new Vector3(-0.1f, 0.0f, z), size, s_Mark, Turn(45f));
                b.Box(new Vector3(0.1f, 0.0f, z), size, s_Mark, Turn(-45f));
                break;
            case Way.Slide:
                b.Box(new Vector3(-0.1f, 0.0f, z), size, s_Mark, Turn(-45f));
                b.Box(new Vector3(0.1f, 0.0f, z), size, s_Mark, Turn(45f));
                break;
            default:
                var small = new Vector3(arm * 0.7f, thick, 0.02f);
                b.Box(new Vector3(-0.17f, 0.07f, z), small, s_Mark, Turn(45f));
                b.Box(new Vector3(-0.17f, -0.07f, z), small, s_Mark, Turn(-45f));
                b.Box(new Vector3(0.17f, 0.07f, z), small, s_Mark, Turn(-45f));
                b.Box(new Vector3(0.17f, -0.07f, z), small, s_Mark, Turn(45f));
                break;
        }
        return b.ToMesh("cue " + way);
    }
}
