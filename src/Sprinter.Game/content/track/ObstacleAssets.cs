/*
 * Builds the obstacle templates and puts them in the asset catalogue. Register makes each one with
 * Make, which sets up the trigger box, the crash sound and the still part of the look; moving
 * pieces are then added with Part and driven by PropMotion or by an animator from Animate. Each
 * finished template goes through Add, which hangs its cue sign and registers it. Animations find
 * their piece by name, so a bone name has to match the child name given to Part. Trigger boxes sit
 * on the root and are sized against the runner's box, not derived from the meshes, so a change of
 * shape usually needs a change of both. Lanes are one unit apart at x = -1, 0 and 1, and the
 * runner's side is toward negative z.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;

namespace Sprinter.Content.Track;

/// <summary>
/// Every obstacle asset, registered under its own name. One colour language throughout: yellow
/// and black is low (jump it), cyan and white is high with a gap beneath (slide), red is a full
/// block (change lane).
/// </summary>
static class ObstacleAssets
{
    /// <summary>
    /// Each name serves as template name, catalogue key and case in Cue, so a new obstacle needs
    /// its name in all three roles.
    /// </summary>
    public const string Barricade = "Barricade";
    public const string LowBarrier = "LowBarrier";
    public const string HighBar = "HighBar";
    public const string DoubleBlock = "DoubleBlock";
    public const string OuterBlocks = "OuterBlocks";
    public const string Spikes = "Spikes";
    public const string BobbingBarrier = "BobbingBarrier";
    public const string TurningBar = "TurningBar";
    public const string Hammer = "Hammer";
    public const string RollingBall = "RollingBall";
    public const string Critter = "Critter";
    public const string Missile = "Missile";

    static readonly Color s_Yellow = Color.FromHex("#FFC21A");
    static readonly Color s_Black = Color.FromHex("#22222A");
    static readonly Color s_Cyan = Color.FromHex("#2FD3F5");
    static readonly Color s_White = Color.FromHex("#F6F8FA");
    static readonly Color s_Red = Color.FromHex("#E8433A");
    static readonly Color s_DarkRed = Color.FromHex("#A82A26");
    static readonly Color s_Steel = Color.FromHex("#8C96A3");
    static readonly Color s_DarkSteel = Color.FromHex("#5A6270");

    public static void Register()
    {
        // The trigger is 0.8 wide against a mesh of 0.86, so brushing the very edge of the barrier
        // does not count.
        Add(Make<SimpleBarricade>(Barricade, ObstacleType.SimpleBarricade, LowStriped(0.86f, 0.6f), new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 0.3f)));
        Add(Make<AllLaneObstacle>(LowBarrier, ObstacleType.AllLaneObstacle, LowStriped(3.1f, 0.6f), new Vector3(0, 0.3f, 0), new Vector3(3.1f, 0.6f, 0.3f)));
        // The box spans y 1.0 to 2.5. On the ground, a standing runner 1.1 high touches it, while
        // a sliding one at half that height, 0.55, passes beneath.
        Add(Make<AllLaneObstacle>(HighBar, ObstacleType.HighBarrier, HighBarMesh(), new Vector3(0, 1.75f, 0), new Vector3(3.1f, 1.5f, 0.3f)));

        // One box covers both crates: centred on -0.5 and 1.9 wide, it runs from -1.45 to 0.45 and
        // leaves the lane at x = 1 open.
        Add(Make<AllLaneObstacle>(DoubleBlock, ObstacleType.DoubleBarricade, Crates(new[] { -1f, 0f }), new Vector3(-0.5f, 0.9f, 0), new Vector3(1.9f, 1.8f, 0.8f)));
        var pair = Make<AllLaneObstacle>(OuterBlocks, ObstacleType.DoubleBarricadeSeparate, Crates(new[] { -1f, 1f }), new Vector3(-1f, 0.9f, 0), new Vector3(0.9f, 1.8f, 0.8f));
        // Make gives one box, which covers the left crate. The right crate needs its own, since a
        // single box across both would also close the free middle lane from -0.55 to 0.55.
        var second = pair.AddComponent<BoxCollider>();
        second.isTrigger = true;
        second.center = new Vector3(1f, 0.9f, 0);
        second.size = new Vector3(0.9f, 1.8f, 0.8f);
        Add(pair);

        Add(Make<AllLaneObstacle>(Spikes, ObstacleType.Spuntoni, SpikesMesh(), new Vector3(0, 0.25f, 0), new Vector3(3.1f, 0.5f, 0.5f)));

        // The posts are the still "Visual" part, and the plank is a separate child so that it can
        // move without them. The trigger stays on the root: it reaches 0.8, and a plank raised by
        // the 0.3 amplitude tops out at 0.48 + 0.3 = 0.78, still inside it.
        var bob = Make<AllLaneObstacle>(BobbingBarrier, ObstacleType.BarrierMotion, Posts(3.2f, 0.9f), new Vector3(0, 0.4f, 0), new Vector3(3.1f, 0.8f, 0.3f));
        var plank = Part(bob, "Plank", LowStriped(3.0f, 0.5f, legs: false), Vector3.Zero);
        var motion = bob.AddComponent<PropMotion>();
        motion.kind = PropMotion.Kind.Bob;
        motion.part = plank;
        motion.period = 1.6f;
        motion.amplitude = 0.3f;
        Add(bob);

        // The box spans y 1.0 to 1.6, so it catches a standing runner and clears a sliding one. It
        // belongs to the root and does not turn with the rotor.
        var turning = Make<ObstacleRotation>(TurningBar, ObstacleType.BarrierRotaion, Gantry(3.3f, 2.7f, 0.6f), new Vector3(0, 1.3f, 0), new Vector3(3.1f, 0.6f, 0.35f));
        Part(turning, "Rotor", RotorMesh(), new Vector3(0, 1.3f, 0));
        turning.GetComponent<ObstacleRotation>()!.animationController = Animate(turning, s_Turn ??= Turning("turning bar", "Rotor", (pose, bone, t) => pose.Rotate(bone, new Vector3(0, t * 360f, 0))));
        Add(turning);

        // The box reaches from the ground to 2.4, so neither a slide nor a jump of 1.2 clears it.
        // It stays in the middle of the lane while the head swings.
        var hammer = Make<ObstacleRotation>(Hammer, ObstacleType.HammerObstacle, Gantry(1.5f, 3.1f, 0f), new Vector3(0, 1.2f, 0), new Vector3(0.85f, 2.4f, 0.6f));
        Part(hammer, "Head", HammerMesh(), new Vector3(0, 3.0f, 0));
        // The sine is zero at both ends of the cycle, so the loop has no jump. At the full 22
        // degrees the head, 2.35 below its pivot, is about 2.35 * sin 22 = 0.88 to the side.
        hammer.GetComponent<ObstacleRotation>()!.animationController = Animate(hammer, s_Swing ??= Turning("hammer", "Head", (pose, bone, t) => pose.Rotate(bone, new Vector3(0, 0, MathF.Sin(t * MathF.Tau) * 22f))));
        Add(hammer);

        var ball = Make<ObstacleRotation>(RollingBall, ObstacleType.Ball, BallBase(), new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.2f, 0.9f));
        // With a radius of 0.55 the ball spans y 0.07 to 1.17, which the trigger from 0 to 1.2
        // encloses.
        Part(ball, "Ball", BallMesh(), new Vector3(0, 0.62f, 0));
        ball.GetComponent<ObstacleRotation>()!.animationController = Animate(ball, s_Roll ??= Turning("ball", "Ball", (pose, bone, t) => pose.Rotate(bone, new Vector3(t * 360f, 0, 0))));
        Add(ball);

        // The feet are the "Visual" part and stay out of the walk animation, which moves the
        // "Body" child alone.
        var critter = Make<PatrollingObstacle>(Critter, ObstacleType.SimpleBarricade, Feet(), new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.6f));
        Part(critter, "Body", CritterMesh(), Vector3.Zero);
        var patrol = critter.GetComponent<PatrollingObstacle>()!;
        patrol.animationController = Animate(critter, s_Critter ??= CritterController());
        patrol.patrollingSound = new[] { ObstacleAudio.critter };
        Add(critter);

        // A null mesh means no "Visual" child and no knock clip; the missile's reaction to a hit
        // is the "Death" state of its own animator. Its box is 1.2 long to follow the body, and
        // spans z -0.5 to 0.7.
        var missile = Make<Missile>(Missile, ObstacleType.SimpleBarricade, null, new Vector3(0, 0.6f, 0.1f), new Vector3(0.45f, 0.45f, 1.2f));
        Part(missile, "Body", MissileMesh(), Vector3.Zero);
        var m = missile.GetComponent<Missile>()!;
        m.animationController = Animate(missile, s_Missile ??= MissileController());
        m.movingSound = new[] { ObstacleAudio.missile };
        Add(missile);
    }

    /// <summary>
    /// Built on the first Register and reused by later ones. Each controller is shared by its
    /// obstacles, so changing one at run time would change it for all of them.
    /// </summary>
    static AnimatorController? s_Turn, s_Swing, s_Roll, s_Critter, s_Missile;

    /// <summary>
    /// The sign goes on before registering, so the catalogue receives a complete template. The name
    /// decides the cue, and one that Cue does not list falls to its last arm: change lane, at
    /// height 1.6.
    /// </summary>
    static void Add(GameObject template)
    {
        var (way, height) = Cue(template.name);
        CueSigns.Add(template, way, height);
        AssetCatalogue.Register(template.name, template);
    }

    /// <summary>How to get past each obstacle, and where its sign hangs so it does not hide the way.</summary>
    static (CueSigns.Way, float) Cue(string name) => name switch
    {
        Barricade or LowBarrier or Spikes or BobbingBarrier => (CueSigns.Way.Jump, 1.3f),
        HighBar or TurningBar => (CueSigns.Way.Slide, 2.9f),
        DoubleBlock or OuterBlocks => (CueSigns.Way.Lane, 2.3f),
        Hammer => (CueSigns.Way.Lane, 1.4f),
        _ => (CueSigns.Way.Lane, 1.6f),
    };

    /// <summary>
    /// An obstacle template: the kind, its trigger volume on the obstacle layer, a sound channel
    /// with the crash, and its look under "Visual" with a knock-over clip played when hit.
    /// </summary>
    static GameObject Make<T>(string name, ObstacleType type, Mesh? mesh, Vector3 center, Vector3 size) where T : Obstacle, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = CharacterCollider.k_ObstacleLayerIndex;
        var obstacle = go.AddComponent<T>();
        obstacle.TypeObstacle = type;
        obstacle.impactedSound = ObstacleAudio.crash;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = center;
        box.size = size;
        AudioContent.EffectSource(go);
        // The knock clip moves a bone called "Visual", so the child and the clip are added
        // together or not at all. The clip is made once and shared by the templates, as it holds
        // nothing that belongs to one obstacle.
        if (mesh is not null)
        {
            Part(go, "Visual", mesh, Vector3.Zero);
            var knock = go.AddComponent<LegacyAnimation>();
            knock.AddClip(s_Knock ??= KnockClip());
        }
        return go;
    }

    static LegacyClip? s_Knock;

    // Hit: the obstacle jolts forward and tips, then settles at a lean.
    static LegacyClip KnockClip()
    {
        var clip = new LegacyClip("Knock", 0.35f);
        int bone = clip.Bone("Visual");
        clip.pose = (pose, t) =>
        {
            // Eases out, fast at first and slow at the end: at t = 0.5, k is already 0.75, giving
            // a push of 0.19 and a tip of 18.75 degrees. At t = 1 the full 0.25 and 25 degrees
            // remain, which is the lean it settles at.
            float k = 1f - (1f - t) * (1f - t);
            pose.Offset(bone, new Vector3(0, 0, 0.25f * k));
            // The sideways rock makes one and a half waves while (1 - t) shrinks it, so it has
            // died out when the clip ends.
            pose.Rotate(bone, new Vector3(25f * k, 0, MathF.Sin(t * MathF.PI * 3f) * 6f * (1f - t)));
        };
        return clip;
    }

    /// <summary>
    /// The child's name is what animations look up. All parts share one material, so their colours
    /// come from the mesh itself.
    /// </summary>
    static Transform Part(GameObject owner, string name, Mesh mesh, Vector3 at)
    {
        var part = GameObject.CreateChild(name, owner.transform);
        part.transform.localPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = TrackMaterials.solid;
        return part.transform;
    }

    static Animator Animate(GameObject owner, AnimatorController controller)
    {
        var a = owner.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Poses one bone at cycle position t, which runs from 0 to 1. Taking the bone index as an
    /// argument lets Turning look it up once and pass it on.
    /// </summary>
    delegate void BonePose(AnimationPose pose, int bone, float t);

    /// <summary>One looping turn cycle over a bone; "SpeedRatio" sets how fast it plays.</summary>
    static AnimatorController Turning(string name, string boneName, BonePose turn)
    {
        var c = new AnimatorController(name);
        int bone = c.Bone(boneName);
        c.AddParameter("SpeedRatio", AnimatorParameterType.Float, 1f);
        // The state loops every two seconds at ratio 1, so the pose has to look the same at t = 0
        // and t = 1, as a turn of 0 and of 360 degrees does.
        c.AddState("Turn", 2f, true, (pose, t) => turn(pose, bone, t)).SetSpeedParameter("SpeedRatio");
        return c;
    }

    /// <summary>The critter waddles eight steps a cycle; "Dead" flips it on its back.</summary>
    static AnimatorController CritterController()
    {
        var c = new AnimatorController("critter");
        int body = c.Bone("Body");
        c.AddParameter("SpeedRatio", AnimatorParameterType.Float, 1f);
        c.AddParameter("Dead", AnimatorParameterType.Trigger);
        var walk = c.AddState("Walk", 4f, true, (pose, t) =>
        {
            // Eight full sways in a four-second cycle, one every half second. Taking the absolute
            // value for the height gives two hops per sway: at t = 1/32 the body is 0.1 up and
            // tilted 10 degrees, at t = 3/32 again 0.1 up but tilted the other way.
            float step = MathF.Sin(t * MathF.Tau * 8f);
            pose.Offset(body, new Vector3(0, MathF.Abs(step) * 0.1f, 0));
            pose.Rotate(body, new Vector3(0, 0, step * 10f));
        }).SetSpeedParameter("SpeedRatio");
        var dead = c.AddState("Dead", 0.4f, false, (pose, t) =>
        {
            pose.Offset(body, new Vector3(0, 0.3f * MathF.Sin(t * MathF.PI), 0));
            pose.Rotate(body, new Vector3(0, 0, 180f * t));
        });
        // There is no transition back, so a critter whose "Dead" trigger fires stays in that
        // state.
        walk.AddTransition(dead).When("Dead").WithDuration(0.05f);
        return c;
    }

    /// <summary>The missile wobbles while it waits, spins as it flies ("Run") and tumbles when hit ("Death").</summary>
    static AnimatorController MissileController()
    {
        var c = new AnimatorController("missile");
        int body = c.Bone("Body");
        c.AddParameter("Run", AnimatorParameterType.Trigger);
        c.AddParameter("Death", AnimatorParameterType.Trigger);
        var wait = c.AddState("Wait", 1.2f, true, (pose, t) =>
        {
            pose.Offset(body, new Vector3(0, MathF.Sin(t * MathF.Tau) * 0.06f, 0));
            pose.Rotate(body, new Vector3(MathF.Sin(t * MathF.Tau) * 4f, 0, 0));
        });
        var run = c.AddState("Run", 0.4f, true, (pose, t) => pose.Rotate(body, new Vector3(0, 0, t * 360f)));
        var death = c.AddState("Death", 0.5f, false, (pose, t) =>
        {
            // An arc plus a steady drop: 0.3 up at t = 0.5 (0.5 - 0.2), and 0.4 below the start at
            // t = 1.
            pose.Offset(body, new Vector3(0, 0.5f * MathF.Sin(t * MathF.PI) - 0.4f * t, 0));
            pose.Rotate(body, new Vector3(200f * t, 0, 90f * t));
        });
        wait.AddTransition(run).When("Run");
        // "Death" can be reached from both states, so a missile struck while still waiting reacts
        // too. Nothing leads out of it.
        wait.AddTransition(death).When("Death");
        run.AddTransition(death).When("Death").WithDuration(0.05f);
        return c;
    }

    /// <summary>A low plank barrier in yellow and black stripes.</summary>
    static Mesh LowStriped(float width, float height, bool legs = true)
    {
        var b = new MeshBuilder();
        // One stripe per 0.28 or so, at least three, and the final | 1 makes the count odd so both
        // ends get the same colour. Width 0.86 gives 3 and 3.1 gives 11; a rounded 10 would become
        // 11.
        int stripes = Math.Max(3, (int)MathF.Round(width / 0.28f)) | 1;
        float w = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float x = -width * 0.5f + w * (i + 0.5f);
            b.Box(new Vector3(x, height - 0.14f, 0), new Vector3(w, 0.24f, 0.12f), i % 2 == 0 ? s_Yellow : s_Black);
            // The lower plank swaps the two colours, so the stripes form a checker with the plank
            // above.
            b.Box(new Vector3(x, height * 0.4f, 0), new Vector3(w, 0.18f, 0.1f), i % 2 == 0 ? s_Black : s_Yellow);
        }
        if (legs)
        {
            b.Box(new Vector3(-width * 0.5f + 0.08f, height * 0.5f, 0), new Vector3(0.1f, height, 0.22f), s_DarkSteel);
            b.Box(new Vector3(width * 0.5f - 0.08f, height * 0.5f, 0), new Vector3(0.1f, height, 0.22f), s_DarkSteel);
            b.Box(new Vector3(-width * 0.5f + 0.08f, 0.03f, 0), new Vector3(0.16f, 0.06f, 0.45f), s_DarkSteel);
            b.Box(new Vector3(width * 0.5f - 0.08f, 0.03f, 0), new Vector3(0.16f, 0.06f, 0.45f), s_DarkSteel);
        }
        return b.ToMesh("low barrier");
    }

    /// <summary>
    /// Two uprights standing on the ground. With a span of 3.2 their inner faces are at 1.53, which
    /// leaves room for the 3.0 wide plank to move between them.
    /// </summary>
    static Mesh Posts(float span, float height)
        => new MeshBuilder()
            .Box(new Vector3(-span * 0.5f, height * 0.5f, 0), new Vector3(0.14f, height, 0.14f), s_DarkSteel)
            .Box(new Vector3(span * 0.5f, height * 0.5f, 0), new Vector3(0.14f, height, 0.14f), s_DarkSteel)
            .ToMesh("posts");

    /// <summary>A bar at head height across the lanes, a sign above it and nothing below.</summary>
    static Mesh HighBarMesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-1.62f, 1.25f, 0), new Vector3(0.16f, 2.5f, 0.16f), s_Steel);
        b.Box(new Vector3(1.62f, 1.25f, 0), new Vector3(0.16f, 2.5f, 0.16f), s_Steel);
        for (int i = 0; i < 11; i++)
        {
            float w = 3.2f / 11f;
            // The bar's lower edge is at 1.2 - 0.13 = 1.07, just under the 1.1 of a standing
            // runner, so the look agrees with the trigger.
            b.Box(new Vector3(-1.6f + w * (i + 0.5f), 1.2f, 0), new Vector3(w, 0.26f, 0.14f), i % 2 == 0 ? s_Cyan : s_White);
        }
        b.Box(new Vector3(0, 1.85f, 0), new Vector3(3.1f, 0.8f, 0.08f), Color.FromHex("#1F6FD0"));
        // Chevrons pointing down: slide under.
        for (int i = -1; i <= 1; i++)
        {
            // One chevron over each lane, set at z = -0.05 to stand clear of the sign's face at
            // -0.04.
            var c = new Vector3(i, 1.85f, -0.05f);
            b.Triangle(c + new Vector3(-0.25f, 0.2f, 0), c + new Vector3(0.25f, 0.2f, 0), c + new Vector3(0, -0.2f, 0), s_White);
            // The same triangle with two corners swapped, so that it faces the other way and the
            // chevron has both sides.
            b.Triangle(c + new Vector3(0.25f, 0.2f, 0), c + new Vector3(-0.25f, 0.2f, 0), c + new Vector3(0, -0.2f, 0), s_White);
        }
        b.Box(new Vector3(0, 2.35f, 0), new Vector3(3.4f, 0.16f, 0.2f), s_Steel);
        return b.ToMesh("high bar");
    }

    /// <summary>
    /// Takes lane centres as x positions and sets one crate on each. At 0.9 wide, crates in
    /// neighbouring lanes leave a gap of 0.1.
    /// </summary>
    static Mesh Crates(float[] lanes)
    {
        var b = new MeshBuilder();
        foreach (var lane in lanes)
        {
            var c = new Vector3(lane, 0.9f, 0);
            b.Box(c, new Vector3(0.9f, 1.8f, 0.8f), s_Red);
            // Two strips tilted about 63 degrees either way make a cross. Their centre at -0.41
            // puts their backs on the crate's front face at -0.4.
            b.Box(c + new Vector3(0, 0, -0.41f), new Vector3(0.92f, 0.14f, 0.02f), s_White, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f));
            b.Box(c + new Vector3(0, 0, -0.41f), new Vector3(0.92f, 0.14f, 0.02f), s_White, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f));
            b.Box(c + new Vector3(0, 0.92f, 0), new Vector3(0.96f, 0.08f, 0.86f), s_DarkRed);
            b.Box(c + new Vector3(0, -0.86f, 0), new Vector3(0.96f, 0.08f, 0.86f), s_DarkRed);
        }
        return b.ToMesh("crates");
    }

    /// <summary>
    /// Two rows of nine, 0.35 apart, the rear one shifted by about half a step so its spikes show
    /// through the gaps. The tips reach about 0.5, the top of the trigger.
    /// </summary>
    static Mesh SpikesMesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(3.1f, 0.1f, 0.55f), s_Black);
        for (int i = 0; i < 9; i++)
        {
            float x = -1.4f + i * 0.35f;
            b.Cylinder(new Vector3(x, 0.3f, -0.1f), 0.14f, 0.42f, i % 2 == 0 ? s_Yellow : Color.FromHex("#FF8A1A"), 5, 0f);
            b.Cylinder(new Vector3(x + 0.17f, 0.28f, 0.12f), 0.12f, 0.38f, s_Steel, 5, 0f);
        }
        return b.ToMesh("spikes");
    }

    /// <summary>Two posts and a beam overhead, clear of the lanes.</summary>
    static Mesh Gantry(float span, float height, float axle)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-span * 0.5f, height * 0.5f, 0), new Vector3(0.18f, height, 0.18f), s_Steel);
        b.Box(new Vector3(span * 0.5f, height * 0.5f, 0), new Vector3(0.18f, height, 0.18f), s_Steel);
        b.Box(new Vector3(0, height, 0), new Vector3(span + 0.3f, 0.2f, 0.24f), s_DarkSteel);
        // An axle of 0 leaves the rod out, as for the hammer. For the turning bar (height 2.7,
        // axle 0.6) it is centred at 1.8 and 1.3 long, so it reaches down to 1.15, through the
        // rotor at 1.3.
        if (axle > 0f) b.Box(new Vector3(0, height - axle * 0.5f - 0.6f, 0), new Vector3(0.08f, height - 1.3f - 0.1f, 0.08f), s_DarkSteel);
        return b.ToMesh("gantry");
    }

    /// <summary>
    /// Centred on the origin so that it turns about its middle. Its half length of 1.45 stays
    /// inside the gantry's posts, whose inner faces are at 1.56.
    /// </summary>
    static Mesh RotorMesh()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 9; i++)
        {
            float w = 2.9f / 9f;
            b.Box(new Vector3(-1.45f + w * (i + 0.5f), 0, 0), new Vector3(w, 0.22f, 0.22f), i % 2 == 0 ? s_Cyan : s_White);
        }
        b.Cylinder(Vector3.Zero, 0.2f, 0.3f, s_DarkSteel, 8);
        return b.ToMesh("rotor");
    }

    /// <summary>
    /// The origin is the pivot and everything hangs below it. Placed at 3.0, the head at rest spans
    /// y 0.35 to 0.95, so moving the mesh within its own space would also change the swing.
    /// </summary>
    static Mesh HammerMesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), s_DarkSteel);
        b.Box(new Vector3(0, -2.35f, 0), new Vector3(0.8f, 0.6f, 0.6f), s_Red);
        b.Box(new Vector3(0, -2.35f, 0), new Vector3(0.84f, 0.12f, 0.64f), s_White);
        return b.ToMesh("hammer");
    }

    static Mesh BallBase() => new MeshBuilder().Cylinder(new Vector3(0, 0.04f, 0), 0.5f, 0.08f, s_DarkSteel, 10).ToMesh("ball base");

    static Mesh BallMesh()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 0.55f, s_Red, 6, 10);
        // The band's radius is 0.02 larger than the ball's, so it stands out of the surface, and
        // the quarter turn lays its axis along x, the axis the ball rolls about.
        b.Cylinder(Vector3.Zero, 0.57f, 0.16f, s_White, 10, -1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        return b.ToMesh("ball");
    }

    static Mesh Feet()
        => new MeshBuilder()
            .Box(new Vector3(-0.18f, 0.05f, 0.05f), new Vector3(0.16f, 0.1f, 0.26f), Color.FromHex("#F08A2A"))
            .Box(new Vector3(0.18f, 0.05f, 0.05f), new Vector3(0.16f, 0.1f, 0.26f), Color.FromHex("#F08A2A"))
            .ToMesh("critter feet");

    static Mesh CritterMesh()
    {
        var b = new MeshBuilder();
        var skin = Color.FromHex("#8E4FD8");
        b.Ellipsoid(new Vector3(0, 0.42f, 0), new Vector3(0.36f, 0.32f, 0.32f), skin, 5, 8);
        b.Sphere(new Vector3(-0.13f, 0.55f, -0.26f), 0.1f, s_White, 3, 6);
        b.Sphere(new Vector3(0.13f, 0.55f, -0.26f), 0.1f, s_White, 3, 6);
        // The pupils reach z = -0.385, past the whites at -0.36, so they show on the side that
        // faces the runner.
        b.Sphere(new Vector3(-0.13f, 0.55f, -0.34f), 0.045f, s_Black, 2, 5);
        b.Sphere(new Vector3(0.13f, 0.55f, -0.34f), 0.045f, s_Black, 2, 5);
        b.Cylinder(new Vector3(-0.2f, 0.8f, 0), 0.06f, 0.25f, skin, 5, 0f);
        b.Cylinder(new Vector3(0.2f, 0.8f, 0), 0.06f, 0.25f, skin, 5, 0f);
        return b.ToMesh("critter");
    }

    /// <summary>Nose toward +z; the missile is turned to face the runner when placed.</summary>
    static Mesh MissileMesh()
    {
        var b = new MeshBuilder();
        // Cylinders stand along y; this quarter turn lays them along z with their upper end toward
        // +z. The body then ends at 0.45, exactly where the nose cone begins.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        b.Cylinder(new Vector3(0, 0.6f, 0), 0.18f, 0.9f, s_White, 8, -1f, along);
        b.Cylinder(new Vector3(0, 0.6f, 0.6f), 0.18f, 0.3f, s_Red, 8, 0f, along);
        b.Cylinder(new Vector3(0, 0.6f, -0.5f), 0.12f, 0.12f, s_DarkSteel, 8, -1f, along);
        b.Box(new Vector3(0, 0.6f, -0.35f), new Vector3(0.6f, 0.04f, 0.22f), s_Red);
        b.Box(new Vector3(0, 0.6f, -0.35f), new Vector3(0.04f, 0.6f, 0.22f), s_Red);
        // Turned the opposite way from the other pieces, so the flame narrows toward the rear and
        // ends at about z = -0.8.
        b.Cylinder(new Vector3(0, 0.6f, -0.68f), 0.1f, 0.25f, Color.FromHex("#FFB020"), 6, 0f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        return b.ToMesh("missile");
    }
}
