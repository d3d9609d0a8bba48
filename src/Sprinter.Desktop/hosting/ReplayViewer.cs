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
using Sprinter.Engine.Platform;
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
/// seeking by 5 s (Left / Right), to the start (Home) or anywhere on the bar with the mouse (click,
/// or drag the knob and let go). A short seek forward plays on at once; a long one plays on in the
/// background, and a seek back plays the run again headless from its start, in the background too,
/// while the window shows where the replay stood and how far the seek has come (Esc stops it).
/// The death replay is this viewer over the last seconds of a run, slowed, with hit boxes, closed
/// by any key.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    static readonly float[] s_Speeds = { 0.5f, 1f, 2f, 4f };
    const int k_SeekSteps = 5 * 60;
    // A seek forward this short plays on within the frame; a longer one goes to the background.
    const int k_StepsOnTheSpot = 6 * 60;
    // At 4x a slow frame would ask for many steps; the picture may lag but the window stays live.
    const int k_MaxStepsPerFrame = 24;
    const float k_BarHeight = 14f, k_Margin = 28f;
    const int k_HoldFrames = 45;
    // A seek quicker than this shows no progress, so a quick one does not flicker.
    const double k_ProgressAfter = 0.15;

    readonly Replay m_Replay;
    readonly RaylibRenderer m_Renderer;
    readonly IAudioBackend m_Audio;
    readonly int m_To;
    readonly bool m_DeathReplay;
    readonly Material m_RunnerBox = new("hitbox-runner", new EColor(0.2f, 1f, 0.35f)) { unlit = true, fogged = false };
    readonly Material m_ObstacleBox = new("hitbox-obstacle", new EColor(1f, 0.25f, 0.2f)) { unlit = true, fogged = false };
    readonly Collider[] m_Near = new Collider[16];
    readonly Mesh m_Cube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, EColor.white).ToMesh("hitbox-edge");
    // The simulation shown; null while the first seek makes it, or while a long seek forward has it.
    ReplaySimulation? m_Sim;
    ReplaySeek? m_Seek;
    double m_SeekSeconds;
    int m_SeekTarget;
    string m_SeekLabel = "";
    // The last picture of a simulation stepped on in the background.
    Texture2D? m_Still;
    int m_OnwardTo = -1;
    bool m_Dragging;
    float m_DragAt;
    double m_Accumulator;
    int m_Speed = 1;
    bool m_Paused;
    int m_HoldFrames;
    string m_Clock = "";
    int m_ClockSecond = -1;
    string m_Percent = "";
    int m_PercentShown = -1;

    public bool closed { get; private set; }

    /// <summary>The whole replay, from its start.</summary>
    public ReplayViewer(Replay replay, RaylibRenderer renderer, IAudioBackend audio)
        : this(replay, renderer, audio, 0, replay.stepCount, deathReplay: false) { }

    ReplayViewer(Replay replay, RaylibRenderer renderer, IAudioBackend audio, int from, int to, bool deathReplay)
    {
        m_Replay = replay;
        m_Renderer = renderer;
        m_Audio = audio;
        m_To = to;
        m_DeathReplay = deathReplay;
        StartSeek(ReplaySeek.From(replay, from, MakeHost), from, deathReplay ? "Rewinding..." : "Loading the replay...");
    }

    void StartSeek(ReplaySeek seek, int target, string label)
    {
        m_Seek = seek;
        m_SeekTarget = target;
        m_SeekLabel = label;
        m_SeekSeconds = 0;
    }

    /// <summary>The last <paramref name="seconds"/> of a run that ended in a death, slowed, with the hit boxes shown.</summary>
    public static ReplayViewer Death(Replay replay, RaylibRenderer renderer, IAudioBackend audio, float seconds)
    {
        int from = Math.Max(0, replay.stepCount - (int)(seconds * 60));
        var viewer = new ReplayViewer(replay, renderer, audio, from, replay.stepCount, deathReplay: true);
        viewer.m_Speed = 0;
        return viewer;
    }

    // Called on the seek's worker: the host, and so the world, is made on that thread.
    GameHost MakeHost(IInputSource input) => new(input, m_Renderer, m_Audio);

    /// <summary>
    /// One display frame: the keys and the mouse, the steps the real time calls for, the picture and
    /// the controls. Until the replay has a picture of its own, <paramref name="behind"/> (the game
    /// waiting) is drawn under the progress.
    /// </summary>
    public void Frame(RaylibInput input, double dt, int width, int height, GameHost? behind)
    {
        Controls(input, width, height);
        input.Discard();
        if (closed) return;
        if (m_Seek is { done: true }) EndSeek();
        if (closed) return;
        if (m_Seek is null) Play(dt);
        else m_SeekSeconds += dt;

        if (m_Sim is not null) m_Sim.host.Render(width, height);
        else if (m_Still is { } still) DrawStill(still, width, height);
        else behind?.Render(width, height);

        if (m_OnwardTo >= 0 && m_Sim is not null)
        {
            // The simulation goes to the background; its last picture stands in for it meanwhile.
            TakeStill();
            StartSeek(ReplaySeek.Onward(m_Sim, m_OnwardTo), m_OnwardTo, "Skipping ahead...");
            m_Sim = null;
        }
        m_OnwardTo = -1;
        DrawControls(width, height);
        if (m_Seek is not null && m_SeekSeconds >= k_ProgressAfter) DrawProgress(width, height);
    }

    void Play(double dt)
    {
        if (m_Sim is null) return;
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
    }

    /// <summary>Takes over what the background seek made: the new simulation, or the old one stopped short.</summary>
    void EndSeek()
    {
        var seek = m_Seek!;
        m_Seek = null;
        var sim = seek.Take();
        if (seek.problem is { } problem) Log.Warning($"Replay: {problem}");
        seek.Dispose();
        DropStill();
        m_Accumulator = 0;
        if (sim is null)
        {
            // Nothing to show when the first seek did not get there; a seek back leaves the old one.
            if (m_Sim is null) closed = true;
            return;
        }
        if (seek.fresh)
        {
            sim.host.collected += DrawHitBoxes;
            m_Sim?.Dispose();
        }
        m_Sim = sim;
    }

    void Controls(RaylibInput input, int width, int height)
    {
        if (m_DeathReplay)
        {
            if (input.anyPressed) closed = true;
            return;
        }
        bool back = input.Pressed(KeyCode.Escape) || input.Pressed(KeyCode.Backspace);
        if (m_Seek is not null)
        {
            // A seek under way: Esc stops it (and, before the replay has shown anything, leaves it).
            if (!back) return;
            if (m_Sim is null && m_Still is null) closed = true;
            else m_Seek.Cancel();
            return;
        }
        if (back) { closed = true; return; }
        if (input.Pressed(KeyCode.Space) || input.Pressed(KeyCode.P)) m_Paused = !m_Paused;
        if (input.Pressed(KeyCode.Alpha1)) m_Speed = 0;
        if (input.Pressed(KeyCode.Alpha2)) m_Speed = 1;
        if (input.Pressed(KeyCode.Alpha3)) m_Speed = 2;
        if (input.Pressed(KeyCode.Alpha4)) m_Speed = 3;
        if (input.Pressed(KeyCode.Right)) SeekTo(step + k_SeekSteps);
        if (input.Pressed(KeyCode.Left)) SeekTo(step - k_SeekSteps);
        if (input.Pressed(KeyCode.Home)) SeekTo(0);
        if (input.Pressed(KeyCode.End)) SeekTo(m_Replay.stepCount);

        // Press on the bar (or its knob), drag, let go: the seek happens where it is let go.
        var bar = Bar(width, height);
        var m = Raylib.GetMousePosition();
        if (input.clicked && OnBar(bar, m)) m_Dragging = true;
        // A click on the picture pauses, as in any player (the run's own pause button included).
        else if (input.clicked && m.Y < height - StripHeight(width)) m_Paused = !m_Paused;
        if (!m_Dragging) return;
        m_DragAt = Math.Clamp((m.X - bar.X) / bar.Width, 0f, 1f);
        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            m_Dragging = false;
            SeekTo((int)MathF.Round(m_DragAt * m_Replay.stepCount));
        }
    }

    static bool OnBar(Rectangle bar, Vector2 m) =>
        m.Y >= bar.Y - 14 && m.Y <= bar.Y + bar.Height + 14 && m.X >= bar.X - 12 && m.X <= bar.X + bar.Width + 12;

    /// <summary>A short seek forward plays on at once; a long one, or any seek back, goes to the background.</summary>
    public void SeekTo(int step)
    {
        if (m_Sim is null || m_Seek is not null) return;
        step = Math.Clamp(step, 0, m_Replay.stepCount);
        if (step >= m_Sim.step)
        {
            if (step - m_Sim.step <= k_StepsOnTheSpot) m_Sim.StepTo(step);
            else m_OnwardTo = step;
            return;
        }
        StartSeek(ReplaySeek.From(m_Replay, step, MakeHost), step, "Rewinding...");
    }

    /// <summary>The step shown, or the one a seek under way is going to.</summary>
    public int step => m_Seek is null && m_Sim is not null ? m_Sim.step : m_SeekTarget;
    public float speed => s_Speeds[m_Speed];
    public bool paused => m_Paused;

    void TakeStill()
    {
        DropStill();
        var image = Raylib.LoadImageFromScreen();
        // The screen's alpha is whatever the blending left; the picture is drawn opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        m_Still = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    void DropStill()
    {
        if (m_Still is { } still) Raylib.UnloadTexture(still);
        m_Still = null;
    }

    static void DrawStill(Texture2D still, int width, int height)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(still, new Rectangle(0, 0, still.Width, still.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    static Rectangle Bar(int width, int height) => new(k_Margin, height - k_Margin - k_BarHeight, width - 2 * k_Margin, k_BarHeight);

    /// <summary>The seek's progress in a panel over the picture: what it does, how far, and how to stop it.</summary>
    void DrawProgress(int width, int height)
    {
        var seek = m_Seek!;
        int percent = (int)(seek.progress * 100f);
        if (percent != m_PercentShown)
        {
            m_PercentShown = percent;
            m_Percent = string.Create(CultureInfo.InvariantCulture, $"{percent}%");
        }
        float w = MathF.Min(440f, width - 40f), h = 128f;
        var panel = new Rectangle((width - w) / 2, (height - h) / 2 - 40, w, h);
        Raylib.DrawRectangleRounded(panel, 0.12f, 8, new Raylib_cs.Color(10, 16, 30, 225));
        DrawText(m_SeekLabel, panel.X + 24, panel.Y + 18, 26, Raylib_cs.Color.White);
        DrawText(m_Percent, panel.X + panel.Width - 24 - m_Renderer.Measure(m_Percent, 26, true).X, panel.Y + 18, 26, new Raylib_cs.Color(255, 196, 40, 255));
        var bar = new Rectangle(panel.X + 24, panel.Y + 60, panel.Width - 48, 12);
        Raylib.DrawRectangleRounded(bar, 0.5f, 6, new Raylib_cs.Color(60, 70, 92, 255));
        Raylib.DrawRectangleRounded(bar with { Width = MathF.Max(bar.Height, bar.Width * seek.progress) }, 0.5f, 6, new Raylib_cs.Color(255, 196, 40, 255));
        DrawText(m_DeathReplay ? "any key or click to skip" : "Esc to stop", panel.X + 24, panel.Y + 88, 20, new Raylib_cs.Color(200, 210, 228, 255));
    }

    void DrawControls(int width, int height)
    {
        var c = Bar(width, height);
        int strip = StripHeight(width);
        Raylib.DrawRectangle(0, height - strip, width, strip, new Raylib_cs.Color(10, 16, 30, 170));
        if (m_DeathReplay)
        {
            DrawText("WHAT HIT YOU", k_Margin, height - 84, 30, new Raylib_cs.Color(255, 96, 80, 255));
            DrawText("slowed to 0.5x  ·  any key or click to go on", k_Margin, height - 46, 22, new Raylib_cs.Color(230, 236, 245, 255));
            return;
        }
        float done = m_Dragging ? m_DragAt : m_Replay.stepCount == 0 ? 1f : (float)step / m_Replay.stepCount;
        Raylib.DrawRectangleRounded(c, 0.5f, 6, new Raylib_cs.Color(60, 70, 92, 255));
        Raylib.DrawRectangleRounded(c with { Width = c.Width * done }, 0.5f, 6, new Raylib_cs.Color(255, 196, 40, 255));
        Raylib.DrawCircle((int)(c.X + c.Width * done), (int)(c.Y + c.Height / 2), m_Dragging ? 13 : 11, Raylib_cs.Color.White);

        int second = (m_Dragging ? (int)(m_DragAt * m_Replay.stepCount) : step) / 60;
        if (second != m_ClockSecond)
        {
            m_ClockSecond = second;
            m_Clock = string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00} / {m_Replay.stepCount / 3600}:{m_Replay.stepCount / 60 % 60:00}");
        }
        DrawText(m_Paused ? "PAUSED" : "REPLAY", k_Margin, height - 86, 26, new Raylib_cs.Color(255, 196, 40, 255));
        DrawText(m_Clock, k_Margin + 130, height - 86, 26, Raylib_cs.Color.White);
        DrawText(SpeedLabel(m_Speed), k_Margin + 330, height - 86, 26, Raylib_cs.Color.White);
        // Beside the clock where there is room, else on a line of its own above it (a tall window).
        var help = m_Renderer.Measure(k_Help, k_HelpSize, true);
        bool beside = strip == k_Strip;
        float size = beside ? k_HelpSize : MathF.Min(k_HelpSize, k_HelpSize * (width - 2 * k_Margin) / help.X);
        DrawText(k_Help, beside ? width - k_Margin - help.X : k_Margin, height - (beside ? 82 : 124), size, new Raylib_cs.Color(200, 210, 228, 255));
    }

    const string k_Help = "Space or click: pause   1-4 speed   Left/Right 5 s   drag the bar to seek   Esc back";
    const float k_HelpSize = 20f;
    const int k_Strip = 96, k_TallStrip = 134;
    // Where the labels on the left end and the keys would begin.
    const float k_LabelsWidth = 420f;

    /// <summary>The strip of controls: one row when the keys fit beside the clock, two when not.</summary>
    int StripHeight(int width) =>
        m_DeathReplay || k_LabelsWidth + m_Renderer.Measure(k_Help, k_HelpSize, true).X + k_Margin <= width ? k_Strip : k_TallStrip;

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

    public void Dispose()
    {
        m_Seek?.Dispose();
        m_Seek = null;
        m_Sim?.Dispose();
        m_Sim = null;
        DropStill();
    }
}
