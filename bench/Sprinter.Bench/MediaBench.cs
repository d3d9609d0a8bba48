/*
 * Builds a synthetic scene in code and has FrameMeter step and render it. Run creates the host
 * first, then the UI, one animator controller shared by four bone chains, and sixteen audio
 * sources. It hands the parts that change to a Driver, whose Update then flips animator
 * parameters, fires sounds and rewrites the score from a single frame counter, so the load is the
 * same on every run. PullingBackend stands in for the sound device, so mixing is part of the cost.
 */
using System.Numerics;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Bench;

/// <summary>
/// Animation, audio and UI under load, headless: a busy screen with a long scroll list, runners
/// blending between states, and a mixer pulled for every display frame as a sound device would.
/// </summary>
public sealed class MediaBench : IBench
{
    public string name => "media";

    /// <summary>Asks for one display frame of sound at 44.1 kHz and throws it away.</summary>
    sealed class PullingBackend : IAudioBackend
    {
        public int sampleRate => 44100;
        /// <summary>
        /// 44100 / 60 = 735 sample frames, one step's worth at sixty steps a second.
        /// </summary>
        public int FramesWanted() => 735;
        public void Submit(ReadOnlySpan<float> interleavedStereo) { }
    }

    sealed class Driver : Behaviour
    {
        /// <summary>
        /// Run replaces these empty arrays before the first step; with sources left empty, the
        /// modulo in Update would divide by zero on frame 6.
        /// </summary>
        public Animator[] animators = Array.Empty<Animator>();
        public AudioSource[] sources = Array.Empty<AudioSource>();
        public AudioClip? blip;
        public Text? score;
        static readonly int s_Moving = Animator.StringToHash("Moving");
        static readonly int s_Hit = Animator.StringToHash("Hit");
        int m_Frame;

        protected override void Update()
        {
            m_Frame++;
            for (int i = 0; i < animators.Length; i++)
            {
                // Each runner flips every 40 frames, and neighbours hold opposite values, so both
                // directions of the Idle and Run blend are exercised at once.
                animators[i].SetBool(s_Moving, (m_Frame / 40 + i) % 2 == 0);
                // The 13-frame offset keeps the hits apart: runner 3 is first hit on frame 58 (58
                // + 39 = 97), runner 0 on frame 97.
                if ((m_Frame + i * 13) % 97 == 0) animators[i].SetTrigger(s_Hit);
            }
            // Walks round the sources, one blip every 6 frames: frame 6 uses source 1 and frame 96
            // is back at source 0. The looping music sources take their turn too.
            if (m_Frame % 6 == 0) sources[m_Frame / 6 % sources.Length].PlayOneShot(blip, 0.3f);
            // Integer division holds the number for ten frames, so the text changes only on every
            // tenth.
            score!.SetNumber(m_Frame / 10, "Score ");
        }
    }

    public void Run(TextWriter output)
    {
        var host = new GameHost(new ScriptedInput(), null, new PullingBackend());
        new GameObject("cam").AddComponent<Camera>();

        var canvas = UiFactory.Canvas("hud");
        UiFactory.Panel("back", canvas.transform).color = new Color(0, 0, 0, 0.3f);
        var score = UiFactory.Text("score", canvas.transform, "", 40);
        score.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400, 60));
        for (int i = 0; i < 12; i++)
            UiFactory.Button("b" + i, canvas.transform, "Button " + i, new Vector2(0.1f + i * 0.07f, 0.1f), new Vector2(80, 40));
        var area = UiFactory.Node("area", canvas.transform, new Vector2(0.75f, 0.5f), new Vector2(400, 400));
        var list = UiFactory.ScrollList("list", area.transform);
        for (int i = 0; i < 50; i++)
        {
            var row = UiFactory.Button("row" + i, list.content!.transform, "Row " + i, new Vector2(0.5f, 1f), new Vector2(100, 48));
            UiFactory.Image("icon", row.transform, new Vector2(0.1f, 0.5f), new Vector2(32, 32), Color.yellow).fillMethod = ImageFill.Radial;
        }
        var wrapped = UiFactory.Text("help", canvas.transform, "A longer line of help text that wraps inside its box and shrinks to fit.", 30);
        wrapped.wrap = wrapped.autoShrink = true;

        var controller = new AnimatorController("runner");
        var bones = new int[15];
        for (int b = 0; b < bones.Length; b++) bones[b] = controller.Bone("bone" + b);
        controller.AddParameter("Moving", AnimatorParameterType.Bool);
        controller.AddParameter("Hit", AnimatorParameterType.Trigger);
        // Each bone lags the one before by a tenth of a cycle, and amount is the peak angle: at t
        // = 0 with amount 40, bone 0 gets 0 and bone 1 about 23.5.
        PoseFunction Swing(float amount) => (p, t) =>
        {
            for (int b = 0; b < bones.Length; b++) p.Rotate(bones[b], new Vector3(MathF.Sin((t + b * 0.1f) * MathF.Tau) * amount, 0, 0));
        };
        var idle = controller.AddState("Idle", 1f, true, Swing(5f));
        var run = controller.AddState("Run", 0.5f, true, Swing(40f));
        var hit = controller.AddState("Hit", 0.4f, false, Swing(70f));
        idle.AddTransition(run).When("Moving").WithDuration(0.15f);
        run.AddTransition(idle).When("Moving", AnimatorConditionMode.IfNot).WithDuration(0.15f);
        controller.AddAnyStateTransition(hit).When("Hit").WithDuration(0.05f);
        // A hit plays to its end and leaves into Run whatever Moving says; a runner that is not
        // moving then goes on to Idle through the transition above.
        hit.AddTransition(run).WithExitTime(1f).WithDuration(0.1f);

        var animators = new Animator[4];
        for (int i = 0; i < animators.Length; i++)
        {
            var model = new GameObject("runner" + i);
            var parent = model.transform;
            // Each bone becomes the parent of the next, making a chain 15 deep, under the same
            // names that were registered with the controller.
            for (int b = 0; b < bones.Length; b++) parent = GameObject.CreateChild("bone" + b, parent).transform;
            animators[i] = model.AddComponent<Animator>();
            animators[i].runtimeAnimatorController = controller;
        }

        var loopBuf = Synth.Buffer(2f);
        Synth.AddNote(loopBuf, 1, Synth.k_SampleRate, 0f, 2f, 110f, Waveform.Saw, 0.2f, Envelope.pad, wrap: true);
        var music = Synth.ToClip("loop", loopBuf);
        var blipBuf = Synth.Buffer(0.2f);
        Synth.AddNote(blipBuf, 1, Synth.k_SampleRate, 0f, 0.1f, 880f, Waveform.Square, 0.3f, Envelope.percussive);
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var musicGroup = mixer.AddGroup("Music");
        var sources = new AudioSource[16];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = new GameObject("sound" + i).AddComponent<AudioSource>();
            // The first four sources loop the music in its own group; the other twelve stay silent
            // until the Driver plays a blip on them.
            sources[i].outputAudioMixerGroup = i < 4 ? musicGroup : sfx;
            if (i < 4) { sources[i].clip = music; sources[i].loop = true; sources[i].Play(); }
        }

        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.animators = animators;
        driver.sources = sources;
        driver.blip = Synth.ToClip("blip", blipBuf);
        driver.score = score;

        output.WriteLine("  62 buttons, 50-row scroll list, 4 runners × 15 bones blending, 16 sources mixed per frame");
        output.WriteLine("  (the score text changes every 10 steps; its new string is all that is allocated)");
        // The 600 warm-up steps take the Driver through every source and every runner's hit
        // several times, so first-use costs there stay out of the figures.
        FrameMeter.Measure(output, host, 600, 6000, render: true);
    }
}
