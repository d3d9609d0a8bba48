using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sprinter.Character;
using Sprinter.Desktop.Input;
using Sprinter.Desktop.Rendering;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Replays;
using Sprinter.Track;
using Sprinter.Verify;
using EColor = Sprinter.Engine.Rendering.Color;
using Material = Sprinter.Engine.Rendering.Material;
using Mesh = Sprinter.Engine.Rendering.Mesh;

namespace Sprinter.Desktop.Hosting;

/// <summary>
/// A replay played in the window by the game itself: pause (Space), 0.5x / 1x / 2x / 4x (keys 1 to 4),
/// seeking by 5 s (Left / Right), to the start (Home) or anywhere on the bar with the
/// mouse. A seek forward plays on; a seek back plays the run again headless from its start up to
/// there, then shows it. The death replay is this viewer over the last seconds of a run, slowed,
/// with hit boxes, closed by any key.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    static readonly float[] s_Speeds = { 0.5f, 1f, 2f, 4f };
    const int k_SeekSteps = 5 * 60;
    // At 4x a slow frame would ask for many steps; the picture may lag but the window stays live.
    const int k_MaxStepsPerFrame = 24;
    const float k_BarHeight = 14f, k_Margin = 28f;
    const int k_HoldFrames = 45;

    readonly Replay m_Replay;
    readonly RaylibRenderer m_Renderer;
    readonly IAudioBackend m_Audio;
    readonly int m_From, m_To;
    readonly bool m_DeathReplay;
    readonly Material m_RunnerBox = new("hitbox-runner", new EColor(0.2f, 1f, 0.35f)) { unlit = true, fogged = false };
    readonly Material m_ObstacleBox = new("hitbox-obstacle", new EColor(1f, 0.25f, 0.2f)) { unlit = true, fogged = false };
    readonly Collider[] m_Near = new Collider[16];
    readonly Mesh m_Cube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, EColor.white).ToMesh("hitbox-edge");
    ReplaySimulation m_Sim;
    double m_Accumulator;
    int m_Speed = 1;
    bool m_Paused;
    int m_HoldFrames;
    string m_Clock = "";
    int m_ClockSecond = -1;

    public bool closed { get; private set; }

    /// <summary>The whole replay, from its start.</summary>
    public ReplayViewer(Replay replay, RaylibRenderer renderer, IAudioBackend audio)
        : this(replay, renderer, audio, 0, replay.stepCount, deathReplay: false) { }

    ReplayViewer(Replay replay, RaylibRenderer renderer, IAudioBackend audio, int from, int to, bool deathReplay)
    {
        m_Replay = replay;
        m_Renderer = renderer;
        m_Audio = audio;
        m_From = from;
        m_To = to;
        m_DeathReplay = deathReplay;
        m_Sim = Simulate(from);
    }

    /// <summary>The last <paramref name="seconds"/> of a run that ended in a death, slowed, with the hit boxes shown.</summary>
    public static ReplayViewer Death(Replay replay, RaylibRenderer renderer, IAudioBackend audio, float seconds)
    {
        int from = Math.Max(0, replay.stepCount - (int)(seconds * 60));
        var viewer = new ReplayViewer(replay, renderer, audio, from, replay.stepCount, deathReplay: true);
        viewer.m_Speed = 0;
        return viewer;
    }

    ReplaySimulation Simulate(int step)
    {
        var sim = new ReplaySimulation(m_Replay, input => new GameHost(input, m_Renderer, m_Audio));
        sim.host.collected += DrawHitBoxes;
        sim.StepTo(step);
        return sim;
    }

    /// <summary>One display frame: the keys and the mouse, the steps the real time calls for, the picture and the controls.</summary>
    public void Frame(RaylibInput input, double dt, int width, int height)
    {
        Controls(input, width, height);
        input.Discard();
        if (closed) return;
        if (!m_Paused && m_Sim.step < m_To)
        {
            m_Accumulator += dt * s_Speeds[m_Speed];
            int steps = 0;
            while (m_Accumulator >= Engine.Timing.Time.k_Step && m_Sim.step < m_To && steps < k_MaxStepsPerFrame)
            {
                m_Sim.host.Step();
                m_Accumulator -= Engine.Timing.Time.k_Step;
                steps++;
            }
            if (steps == k_MaxStepsPerFrame) m_Accumulator = 0;
        }
        // The death replay holds on its last picture for a moment, then gives the game back.
        if (m_DeathReplay && m_Sim.step >= m_To && ++m_HoldFrames > k_HoldFrames) closed = true;
        m_Sim.host.Render(width, height);
        DrawControls(width, height);
    }

    void Controls(RaylibInput input, int width, int height)
    {
        if (m_DeathReplay)
        {
            if (input.anyPressed) closed = true;
            return;
        }
        if (input.Pressed(KeyCode.Escape) || input.Pressed(KeyCode.Backspace)) { closed = true; return; }
        if (input.Pressed(KeyCode.Space) || input.Pressed(KeyCode.P)) m_Paused = !m_Paused;
        if (input.Pressed(KeyCode.Alpha1)) m_Speed = 0;
        if (input.Pressed(KeyCode.Alpha2)) m_Speed = 1;
        if (input.Pressed(KeyCode.Alpha3)) m_Speed = 2;
        if (input.Pressed(KeyCode.Alpha4)) m_Speed = 3;
        if (input.Pressed(KeyCode.Right)) SeekTo(m_Sim.step + k_SeekSteps);
        if (input.Pressed(KeyCode.Left)) SeekTo(m_Sim.step - k_SeekSteps);
        if (input.Pressed(KeyCode.Home)) SeekTo(0);
        if (input.clicked)
        {
            var bar = Bar(width, height);
            var m = Raylib.GetMousePosition();
            if (m.Y >= bar.Y - 12 && m.Y <= bar.Y + bar.Height + 12 && m.X >= bar.X - 4 && m.X <= bar.X + bar.Width + 4)
                SeekTo((int)MathF.Round(Math.Clamp((m.X - bar.X) / bar.Width, 0f, 1f) * m_Replay.stepCount));
        }
    }

    /// <summary>Forward plays on from here; back plays the run again from its start, headless, up to the step.</summary>
    public void SeekTo(int step)
    {
        step = Math.Clamp(step, 0, m_Replay.stepCount);
        if (step >= m_Sim.step)
        {
            m_Sim.StepTo(step);
            return;
        }
        var again = Simulate(step);
        m_Sim.Dispose();
        m_Sim = again;
    }

    public int step => m_Sim.step;
    public float speed => s_Speeds[m_Speed];
    public bool paused => m_Paused;

    static Rectangle Bar(int width, int height) => new(k_Margin, height - k_Margin - k_BarHeight, width - 2 * k_Margin, k_BarHeight);

    void DrawControls(int width, int height)
    {
        var c = Bar(width, height);
        Raylib.DrawRectangle(0, height - 96, width, 96, new Raylib_cs.Color(10, 16, 30, 170));
        if (m_DeathReplay)
        {
            DrawText("WHAT HIT YOU", k_Margin, height - 84, 30, new Raylib_cs.Color(255, 96, 80, 255));
            DrawText("slowed to 0.5x  ·  any key to go on", k_Margin, height - 46, 22, new Raylib_cs.Color(230, 236, 245, 255));
            return;
        }
        float done = m_Replay.stepCount == 0 ? 1f : (float)m_Sim.step / m_Replay.stepCount;
        Raylib.DrawRectangleRounded(c, 0.5f, 6, new Raylib_cs.Color(60, 70, 92, 255));
        Raylib.DrawRectangleRounded(c with { Width = c.Width * done }, 0.5f, 6, new Raylib_cs.Color(255, 196, 40, 255));
        Raylib.DrawCircle((int)(c.X + c.Width * done), (int)(c.Y + c.Height / 2), 11, Raylib_cs.Color.White);

        int second = m_Sim.step / 60;
        if (second != m_ClockSecond)
        {
            m_ClockSecond = second;
            m_Clock = string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00} / {m_Replay.stepCount / 3600}:{m_Replay.stepCount / 60 % 60:00}");
        }
        DrawText(m_Paused ? "PAUSED" : "REPLAY", k_Margin, height - 86, 26, new Raylib_cs.Color(255, 196, 40, 255));
        DrawText(m_Clock, k_Margin + 130, height - 86, 26, Raylib_cs.Color.White);
        DrawText(SpeedLabel(m_Speed), k_Margin + 330, height - 86, 26, Raylib_cs.Color.White);
        DrawText("Space pause   1-4 speed   Left/Right 5 s   click the bar to seek   Esc back", width - k_Margin - 760, height - 82, 20, new Raylib_cs.Color(200, 210, 228, 255));
    }

    static string SpeedLabel(int i) => i switch { 0 => "0.5x", 1 => "1x", 2 => "2x", _ => "4x" };

    void DrawText(string text, float x, float y, float size, Raylib_cs.Color color) =>
        m_Renderer.DrawOverlayText(text, new Vector2(x, y), size, color);

    /// <summary>In the death replay: the runner's box and the boxes of the obstacles about it (and the one it hit), as edges.</summary>
    void DrawHitBoxes(RenderFrame frame)
    {
        if (!m_DeathReplay) return;
        var runner = TrackManager.instance?.characterController;
        var body = runner?.characterCollider;
        if (runner is null || body is null) return;
        var box = body.collider.bounds;
        Outline(frame, box, m_RunnerBox);
        var hit = body.lastHit;
        if (hit is not null) Outline(frame, hit.bounds, m_ObstacleBox);
        var around = new Vector3(box.center.X, box.center.Y, box.center.Z + 2.5f);
        int n = Physics.OverlapBoxNonAlloc(around, new Vector3(4f, 3f, 4.5f), m_Near, Quaternion.Identity, 1 << CharacterCollider.k_ObstacleLayerIndex);
        for (int i = 0; i < n; i++)
            if (m_Near[i] != hit && m_Near[i].enabled) Outline(frame, m_Near[i].bounds, m_ObstacleBox);
    }

    void Outline(RenderFrame frame, Engine.Maths.Bounds b, Material material)
    {
        const float t = 0.035f;
        var lo = b.min;
        var s = b.size;
        for (int axis = 0; axis < 3; axis++)
            for (int corner = 0; corner < 4; corner++)
            {
                var size = axis switch { 0 => new Vector3(s.X + t, t, t), 1 => new Vector3(t, s.Y + t, t), _ => new Vector3(t, t, s.Z + t) };
                float u = (corner & 1) != 0 ? 1f : 0f, v = (corner & 2) != 0 ? 1f : 0f;
                var centre = axis switch
                {
                    0 => new Vector3(lo.X + s.X * 0.5f, lo.Y + s.Y * u, lo.Z + s.Z * v),
                    1 => new Vector3(lo.X + s.X * u, lo.Y + s.Y * 0.5f, lo.Z + s.Z * v),
                    _ => new Vector3(lo.X + s.X * u, lo.Y + s.Y * v, lo.Z + s.Z * 0.5f),
                };
                frame.items.Add(new DrawItem { mesh = m_Cube, material = material, world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) });
            }
    }

    public void Dispose() => m_Sim.Dispose();
}
