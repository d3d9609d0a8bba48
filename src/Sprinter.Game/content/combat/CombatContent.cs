using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Content;

/// <summary>
/// What a chase fights with: the "FireSphere" projectile, the two health bars hung over the target
/// runner ("PlayerSlider", "EnemySlider"), the launcher on each runner's body and the hit flash.
/// </summary>
public static class CombatContent
{
    public const string k_Projectile = SpawnPoint.k_ProjectileKey;
    public const string k_PlayerBar = "PlayerSlider";
    public const string k_EnemyBar = "EnemySlider";

    /// <summary>
    /// Full health of each bar. Shots of a new character do 1 damage about every five seconds and
    /// the enemy loses 5 on each obstacle it stumbles into, so a first catch run is won in a minute
    /// or two; the player's bar, drained by shots only, lasts a few minutes of dodging.
    /// </summary>
    public const float k_EnemyStartLife = 100f;
    public const float k_PlayerStartLife = 30f;

    /// <summary>
    /// Where shots leave from, on the runner's body: the right hand, a little ahead, so the camera
    /// behind the runner sees the ball beside it rather than behind its head. Still well inside
    /// the width of a runner in the same lane.
    /// </summary>
    public static readonly Vector3 k_LauncherPosition = new(0.26f, 0.9f, 0.4f);
    /// <summary>How high over the runner's feet its bar hangs.</summary>
    public static readonly Vector3 k_BarOffset = new(0f, 1.75f, 0f);

    static readonly Color s_Fire = Color.FromHex("#FFD24A");
    static readonly Color s_FireCore = Color.FromHex("#FFF6C8");
    static readonly Color s_Ember = Color.FromHex("#FF4A1A");

    static readonly ContentPack s_Pack = new(Build);

    /// <summary>Registers the projectile and the two bars in the current world; they are built once, on first use.</summary>
    public static void Register() => s_Pack.Register();

    /// <summary>Builds the content on the calling thread without registering it anywhere.</summary>
    public static void Prepare() => s_Pack.Prepare();

    static void Build()
    {
        CombatAudio.Build();
        AssetCatalogue.Register(k_Projectile, Projectile());
        AssetCatalogue.Register(k_EnemyBar, Bar(k_EnemyBar, "DEVIL KID", Skin.danger, k_EnemyStartLife));
        AssetCatalogue.Register(k_PlayerBar, Bar(k_PlayerBar, "YOU", Skin.success, k_PlayerStartLife));
    }

    /// <summary>The launcher of a runner, fixed to its body so shots leave from the runner's lane.</summary>
    public static SpawnPoint Launcher(Transform body)
    {
        CombatAudio.Build();
        var go = GameObject.CreateChild("SpawnPoint", body);
        go.transform.localPosition = k_LauncherPosition;
        AudioContent.EffectSource(go);
        var launcher = go.AddComponent<SpawnPoint>();
        launcher.launchSound = CombatAudio.launch;
        return launcher;
    }

    /// <summary>A white-hot burst with orange sparks where a shot lands.</summary>
    public static ParticleSystem HitFlash(Transform body)
    {
        var go = GameObject.CreateChild("HitFlash", body);
        go.transform.localPosition = new Vector3(0f, 0.75f, -0.1f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 30;
        ps.maxParticles = 40;
        ps.lifetime = 0.35f;
        ps.startSpeed = 4.5f;
        ps.startSize = 0.16f;
        ps.endSizeFactor = 0.2f;
        ps.gravity = 2f;
        ps.drag = 3f;
        ps.shapeRadius = 0.1f;
        ps.upwardBias = 0.2f;
        ps.startColor = s_FireCore;
        ps.endColor = s_Ember.WithAlpha(0f);
        ps.material = new Material("hit-flash", Color.white) { unlit = true, emission = 1f };
        go.SetActive(false);
        return ps;
    }

    /// <summary>A glowing fire ball with a banded core that visibly spins, a soft halo and a trail of embers.</summary>
    static GameObject Projectile()
    {
        var root = GameObject.CreateTemplate(k_Projectile);
        var volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.28f;
        root.AddComponent<Rigidbody>();
        var bullet = root.AddComponent<Bullet>();
        bullet.hitSound = CombatAudio.strike;

        var sphere = GameObject.CreateChild("Sphere", root.transform);
        var core = sphere.AddComponent<MeshRenderer>();
        core.mesh = new MeshBuilder()
            .Sphere(Vector3.Zero, 0.23f, s_FireCore, 8, 12)
            .Cylinder(Vector3.Zero, 0.245f, 0.08f, s_Fire, 14, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f))
            .Box(new Vector3(0f, 0.23f, 0f), new Vector3(0.1f, 0.1f, 0.1f), s_Ember)
            .ToMesh("fire-sphere");
        core.material = new Material("fire-sphere", Color.white) { unlit = true, emission = 1f, fogged = false };
        bullet.sphere = sphere;

        var halo = GameObject.CreateChild("Halo", root.transform);
        var haloRenderer = halo.AddComponent<MeshRenderer>();
        haloRenderer.mesh = new MeshBuilder().Sphere(Vector3.Zero, 0.4f, s_Fire, 8, 12).ToMesh("fire-halo");
        haloRenderer.material = new Material("fire-halo", new Color(1f, 0.7f, 0.2f, 0.35f)) { unlit = true, transparent = true, fogged = false };

        var trail = GameObject.CreateChild("Trail", root.transform).AddComponent<ParticleSystem>();
        trail.loop = true;
        trail.playOnEnable = true;
        trail.duration = 1f;
        trail.burstCount = 0;
        trail.ratePerSecond = 90f;
        trail.maxParticles = 48;
        trail.lifetime = 0.32f;
        trail.startSpeed = 0.35f;
        trail.startSize = 0.24f;
        trail.endSizeFactor = 0.15f;
        trail.gravity = -0.5f;
        trail.drag = 2f;
        trail.shapeRadius = 0.08f;
        trail.upwardBias = 0f;
        trail.startColor = s_Fire;
        trail.endColor = s_Ember.WithAlpha(0f);
        trail.material = new Material("fire-trail", Color.white) { unlit = true, emission = 1f, fogged = false };
        return root;
    }

    /// <summary>A small bar with the runner's name that hangs over its head, with the damage and score pop-ups beside it.</summary>
    static GameObject Bar(string key, string title, Color fill, float startLife)
    {
        var root = GameObject.CreateTemplate(key);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(190f, 58f);
        rt.pivot = new Vector2(0.5f, 0f);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var anchor = root.AddComponent<WorldAnchor>();
        anchor.worldOffset = k_BarOffset;

        Skin.Label(root.transform, title, 20f, Skin.top, new Vector2(190f, 24f), Vector2.Zero, Skin.text, TextAlign.Center, "Name");
        var plate = UiFactory.Node("Plate", root.transform, Skin.bottom, new Vector2(170f, 26f), new Vector2(0f, 2f)).gameObject.AddComponent<Image>();
        plate.color = Skin.ink.WithAlpha(0.8f);
        plate.cornerRadius = 13f;
        var slider = UiFactory.Slider("LifeSlider", root.transform, Skin.bottom, new Vector2(160f, 16f));
        slider.rectTransform.anchoredPosition = new Vector2(0f, 7f);
        slider.interactable = false;
        slider.showHandle = false;
        slider.fillColor = fill;
        slider.backgroundColor = Color.FromHex("#3A1020").WithAlpha(0.9f);
        slider.value = 1f;

        var bar = root.AddComponent<LifeIndicator>();
        bar.m_StartLife = startLife;
        bar.m_Life = startLife;
        bar.LifeSlider = slider;
        bar.LifeText = Skin.Label(root.transform, "", 40f, Skin.right, new Vector2(90f, 44f), new Vector2(70f, -8f), Skin.danger, TextAlign.Left, "LifeText");
        bar.ScoreText = Skin.Label(root.transform, "", 36f, Skin.left, new Vector2(100f, 42f), new Vector2(-76f, 8f), Skin.primary, TextAlign.Right, "ScoreText");
        return root;
    }
}
