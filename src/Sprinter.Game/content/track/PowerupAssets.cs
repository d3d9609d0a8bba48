/*
 * Builds the four power-up templates and puts them in the asset catalogue. Register calls Make for
 * each kind, which assembles the object, its trigger, its spinning body and its ring, then
 * PowerupEffects.Dress adds the sound and particle effect. Only after that are the templates
 * registered, under their object names. The body meshes are built here from boxes or extruded
 * outlines, and the ring mesh is shared through a static field.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;

namespace Sprinter.Content.Track;

/// <summary>The four power-up prototypes: floating, turning pickups on the power-up layer, registered under their object names.</summary>
static class PowerupAssets
{
    public static Consumable[] Register()
    {
        var list = new Consumable[]
        {
            Make<CoinMagnet>("PowerupMagnet", 15f, MagnetMesh(), Icons.magnet),
            Make<Score2Multiplier>("PowerupScore2", 10f, StarMesh(), Icons.multiplier),
            Make<Invincibility>("PowerupInvincible", 10f, ShieldMesh(), Icons.invincible),
            Make<ExtraLife>("PowerupLife", 1f, HeartMesh(), Icons.extraLife),
        };
        // Dress takes the prototypes by position, so the list must stay in the order magnet,
        // score, invincible, life; a swapped pair would get each other's sound, effect and icon.
        PowerupEffects.Dress(list[0], list[1], list[2], list[3]);
        foreach (var c in list) AssetCatalogue.Register(c.gameObject.name, c.gameObject);
        return list;
    }

    static T Make<T>(string name, float duration, Mesh mesh, Picture icon) where T : Consumable, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = CharacterCollider.k_PowerupLayerIndex;
        var c = go.AddComponent<T>();
        c.duration = duration;
        c.icon = icon;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0, 0.65f, 0);
        sphere.radius = 0.45f;
        // The body is a child of its own so that the spin set up below can turn it alone, leaving
        // the root, its trigger and the ring still. It sits at the height of the trigger's centre,
        // 0.65.
        var visual = GameObject.CreateChild("Visual", go.transform);
        visual.transform.localPosition = new Vector3(0, 0.65f, 0);
        var r = visual.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = TrackMaterials.glow;
        var ring = GameObject.CreateChild("Ring", go.transform);
        var rr = ring.AddComponent<MeshRenderer>();
        // Built by the first Make call and reused by the later ones. It spans heights 0.005 to
        // 0.035, just clear of the ground plane.
        rr.mesh = s_Ring ??= new MeshBuilder().Cylinder(new Vector3(0, 0.02f, 0), 0.45f, 0.03f, Color.FromHex("#FFFFFF"), 12).ToMesh("power-up ring");
        rr.material = TrackMaterials.glow;
        var spin = go.AddComponent<PropMotion>();
        spin.kind = PropMotion.Kind.Spin;
        spin.part = visual.transform;
        spin.period = 1.6f;
        return c;
    }

    static Mesh? s_Ring;

    static Mesh MagnetMesh()
    {
        var red = Color.FromHex("#E8333A");
        var tip = Color.FromHex("#DDE3EA");
        // The base is 0.56 wide and the arms end at the same outer edge, 0.21 + 0.07 = 0.28. The
        // arms start at -0.15, slightly inside the base, and stop at 0.19, where the tips begin.
        return new MeshBuilder()
            .Box(new Vector3(0, -0.2f, 0), new Vector3(0.56f, 0.14f, 0.16f), red)
            .Box(new Vector3(-0.21f, 0.02f, 0), new Vector3(0.14f, 0.34f, 0.16f), red)
            .Box(new Vector3(0.21f, 0.02f, 0), new Vector3(0.14f, 0.34f, 0.16f), red)
            .Box(new Vector3(-0.21f, 0.25f, 0), new Vector3(0.14f, 0.12f, 0.16f), tip)
            .Box(new Vector3(0.21f, 0.25f, 0), new Vector3(0.14f, 0.12f, 0.16f), tip)
            .ToMesh("magnet");
    }

    static Mesh StarMesh()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up: even ones are tips at radius
            // 0.32, odd ones notches at 0.14, which makes five arms.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.32f : 0.14f;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return new MeshBuilder().Extrusion(pts, 0.12f, Color.FromHex("#FFC21A")).ToMesh("star");
    }

    static Mesh ShieldMesh()
    {
        var pts = new List<Vector2>
        {
            new(0, -0.34f), new(0.22f, -0.2f), new(0.28f, 0.05f), new(0.26f, 0.26f), new(0, 0.32f), new(-0.26f, 0.26f), new(-0.28f, 0.05f), new(-0.22f, -0.2f),
        };
        return new MeshBuilder().Extrusion(pts, 0.12f, Color.FromHex("#9A5AF0")).ToMesh("shield");
    }

    static Mesh HeartMesh()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 16; i++)
        {
            // Samples a heart curve at 16 even steps. Step 0 gives the notch at (0, 5), step 8 the
            // bottom point at (0, -17); the factor 0.018 turns these into 0.09 and -0.306.
            float t = i * MathF.Tau / 16f;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new Vector2(x, y) * 0.018f);
        }
        return new MeshBuilder().Extrusion(pts, 0.12f, Color.FromHex("#3FD26A")).ToMesh("heart");
    }
}
