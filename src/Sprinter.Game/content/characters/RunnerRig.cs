/*
 * Assembles a runner from nested objects and wires their components to one another. Build puts the
 * controller and a sound channel on the root, then hangs the looping power-up channel, the body
 * and the blob shadow beneath it as children. The body carries the trigger box, its own sound
 * channel, the hit effects and the shot launcher, and body and controller each hold a reference to
 * the other. BuildCamera is separate: it places a camera once from a given position and does not
 * attach it to any runner.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Content;

/// <summary>
/// The scene side of a runner: the controller with its sound channels, the collision body with its
/// box, effects and pickup sounds, the blob shadow, and the camera that rides behind and above.
/// The character model itself is loaded into the body by the run's set-up.
/// </summary>
public static class RunnerRig
{
    /// <summary>The standing box of the body; sliding halves its height.</summary>
    public static readonly Vector3 k_BodySize = new(0.5f, 1.1f, 0.5f);
    /// <summary>
    /// Half the body height, so the box's underside rests at the runner's feet: 0.55 - 1.1 / 2 = 0.
    /// Change it together with the height in k_BodySize.
    /// </summary>
    public static readonly Vector3 k_BodyCenter = new(0f, 0.55f, 0f);
    /// <summary>Where the camera sits relative to the runner, and how far it looks down.</summary>
    public static readonly Vector3 k_CameraOffset = new(0f, 4.4f, -3.6f);
    /// <summary>
    /// In degrees. From 4.4 up, a 30 degree downward view meets the ground 4.4 / tan 30 = 7.6 units
    /// ahead of the camera, which is about 4 units in front of the runner.
    /// </summary>
    public const float k_CameraPitch = 30f;

    public const float k_LaneChangeSpeed = 15f;
    public const float k_JumpLength = 3f;
    public const float k_JumpHeight = 1.2f;
    public const float k_SlideLength = 3f;

    /// <summary>
    /// Without a parent the runner becomes a root object of its own; otherwise it is created as a
    /// child of the given transform.
    /// </summary>
    public static CharacterInputController Build(string name, bool isEnemy, Transform? parent = null)
    {
        // Comes first because the clip fields of CharacterAudio are read and handed out further
        // down.
        CharacterAudio.Build();
        var root = parent is null ? new GameObject(name) : GameObject.CreateChild(name, parent);
        AudioContent.EffectSource(root);
        var controller = root.AddComponent<CharacterInputController>();
        controller.IsEnemy = isEnemy;
        controller.laneChangeSpeed = k_LaneChangeSpeed;
        controller.jumpLength = k_JumpLength;
        controller.jumpHeight = k_JumpHeight;
        controller.slideLength = k_SlideLength;
        controller.slideSound = CharacterAudio.slide;
        controller.powerUpUseSound = CharacterAudio.powerUp;
        // The power-up channel has an object of its own, so making it loop leaves the root's
        // effect channel as it was.
        var powerups = GameObject.CreateChild("PowerupSource", root.transform);
        controller.powerupSource = AudioContent.EffectSource(powerups);
        controller.powerupSource.loop = true;

        var bodyObject = GameObject.CreateChild("CharacterCollider", root.transform);
        var box = bodyObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = k_BodySize;
        box.center = k_BodyCenter;
        bodyObject.AddComponent<Rigidbody>();
        AudioContent.EffectSource(bodyObject);
        var body = bodyObject.AddComponent<CharacterCollider>();
        // The link back is set below through characterCollider; both directions have to be filled
        // for the pair to reach each other.
        body.controller = controller;
        body.coinSound = CharacterAudio.coin;
        body.premiumSound = CharacterAudio.gem;
        body.koParticle = KnockOutEffect(bodyObject.transform);
        body.bloodParticle = HitEffect(bodyObject.transform);
        body.hitFlash = CombatContent.HitFlash(bodyObject.transform);
        controller.characterCollider = body;
        controller.spawnPoint = CombatContent.Launcher(bodyObject.transform);

        controller.blobShadow = BlobShadow(root.transform);
        return controller;
    }

    /// <summary>A camera placed behind and above a runner standing at <paramref name="runnerPosition"/>.</summary>
    public static Camera BuildCamera(Vector3 runnerPosition, Color background)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = background;
        go.transform.position = runnerPosition + k_CameraOffset;
        go.transform.localRotation = MathUtil.Euler(k_CameraPitch, 0f, 0f);
        return cam;
    }

    /// <summary>
    /// Builds a flat fan of 12 triangles, 30 degrees each, around the origin: an ellipse reaching
    /// 0.32 sideways and 0.26 along the track.
    /// </summary>
    static GameObject BlobShadow(Transform parent)
    {
        var go = GameObject.CreateChild("BlobShadow", parent);
        var mb = new MeshBuilder();
        const int k_Sides = 12;
        for (int i = 0; i < k_Sides; i++)
        {
            float a0 = i * MathF.Tau / k_Sides, a1 = (i + 1) * MathF.Tau / k_Sides;
            // The later angle comes before the earlier one, so by the right-hand rule the triangle
            // faces up; swapping them would turn the shadow face down.
            mb.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a1) * 0.32f, 0, MathF.Sin(a1) * 0.26f), new Vector3(MathF.Cos(a0) * 0.32f, 0, MathF.Sin(a0) * 0.26f), Color.black);
        }
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mb.ToMesh("blob-shadow");
        r.material = new Material("blob-shadow", new Color(0f, 0f, 0f, 0.35f)) { unlit = true, transparent = true };
        return go;
    }

    /// <summary>Stars circling over a knocked-out runner.</summary>
    static ParticleSystem KnockOutEffect(Transform body)
    {
        var go = GameObject.CreateChild("KO", body);
        // Level with the top of the standing box, 0.55 + 1.1 / 2 = 1.1.
        go.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnEnable = true;
        ps.duration = 0.4f;
        ps.burstCount = 6;
        ps.maxParticles = 48;
        ps.lifetime = 1.1f;
        ps.startSpeed = 1.2f;
        ps.startSize = 0.12f;
        ps.endSizeFactor = 0.4f;
        ps.gravity = -0.6f;
        ps.drag = 0.5f;
        ps.shapeRadius = 0.25f;
        ps.upwardBias = 0.6f;
        // Particles live in the body's space, so the stars stay with the runner as it moves.
        ps.worldSpace = false;
        ps.startColor = Color.FromHex("#FFE04A");
        ps.endColor = Color.FromHex("#FFFFFF").WithAlpha(0f);
        ps.material = new Material("ko-stars", Color.white) { unlit = true, emission = 1f };
        // Left inactive until needed; with playOnEnable set, activating the object is what starts
        // the effect.
        go.SetActive(false);
        return ps;
    }

    /// <summary>A burst of red and white bits where a projectile struck.</summary>
    static ParticleSystem HitEffect(Transform body)
    {
        var go = GameObject.CreateChild("Hit", body);
        go.transform.localPosition = new Vector3(0f, 0.7f, 0.1f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnEnable = true;
        ps.burstCount = 24;
        // The cap must stay at or above burstCount for a whole burst of 24 to fit.
        ps.maxParticles = 32;
        ps.lifetime = 0.5f;
        ps.startSpeed = 3.5f;
        ps.startSize = 0.09f;
        ps.gravity = 6f;
        ps.shapeRadius = 0.15f;
        ps.upwardBias = 0.4f;
        ps.startColor = Color.FromHex("#E8283A");
        ps.endColor = Color.FromHex("#FFD0D0").WithAlpha(0f);
        ps.material = new Material("hit-burst", Color.white) { unlit = true };
        go.SetActive(false);
        return ps;
    }
}
