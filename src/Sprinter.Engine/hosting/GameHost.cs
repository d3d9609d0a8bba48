using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.Hosting;

/// <summary>
/// Drives the world: fixed simulation steps of 1/60 s, decoupled from display frames. A display
/// frame runs as many steps as the real time since the last one calls for, at most
/// <see cref="k_MaxStepsPerFrame"/>, so a stall slows the game rather than skipping through obstacles.
/// The host owns its <see cref="world"/>: it makes it current when it is made and whenever it steps
/// or draws, so each host on each thread runs a game of its own.
/// </summary>
public class GameHost
{
    public const int k_MaxStepsPerFrame = 4;

    readonly InputFrame m_Frame = new();
    readonly RenderFrame m_RenderFrame = new();
    readonly RenderCollector m_Collector = new();
    float[] m_AudioBuffer = new float[4096];
    double m_Accumulator;
    bool m_QuitSent;

    public IInputSource input { get; set; }
    public IRenderer? renderer { get; }
    public IAudioBackend audio { get; }
    public World world { get; } = new();

    /// <summary>Called after every step with the input that step saw (recorders, replays).</summary>
    public event Action<InputFrame>? stepped;

    /// <summary>Called once a frame's 3D items are gathered, before they are drawn (overlays such as hit boxes add theirs).</summary>
    public event Action<RenderFrame>? collected;

    public GameHost(IInputSource input, IRenderer? renderer, IAudioBackend? audio)
    {
        this.input = input;
        this.renderer = renderer;
        this.audio = audio ?? new SilentAudioBackend();
        world.MakeCurrent();
        if (renderer is not null) world.textMeasurer = renderer;
    }

    public int stepCount { get; private set; }
    /// <summary>Real time given to <see cref="Advance"/> that no step was run for, because frames came too slowly.</summary>
    public double droppedSeconds { get; private set; }

    /// <summary>One simulation step.</summary>
    public void Step()
    {
        world.MakeCurrent();
        input.Fill(m_Frame);
        world.Step(m_Frame);
        stepCount++;
        stepped?.Invoke(m_Frame);
        if (world.device.quitRequested) Quit();
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count && !isQuitting; i++) Step();
    }

    /// <summary>Advances by real elapsed seconds; returns the steps run.</summary>
    public int Advance(double realSeconds)
    {
        m_Accumulator += Math.Max(0, realSeconds);
        int steps = 0;
        while (m_Accumulator >= Timing.Time.k_Step && steps < k_MaxStepsPerFrame && !isQuitting)
        {
            Step();
            m_Accumulator -= Timing.Time.k_Step;
            steps++;
        }
        // Time beyond the cap is dropped, not owed.
        if (steps == k_MaxStepsPerFrame)
        {
            double keep = Math.Min(m_Accumulator, Timing.Time.k_Step);
            droppedSeconds += m_Accumulator - keep;
            m_Accumulator = keep;
        }
        return steps;
    }

    /// <summary>Gathers the latest state and hands it to the renderer; then feeds the audio device.</summary>
    public RenderFrame Render(int width, int height)
    {
        world.MakeCurrent();
        m_RenderFrame.width = width;
        m_RenderFrame.height = height;
        world.render.PoseForDrawing();
        m_Collector.Collect(world, m_RenderFrame);
        collected?.Invoke(m_RenderFrame);
        m_RenderFrame.ui.Clear();
        world.ui.Draw(m_RenderFrame.ui, width, height);
        renderer?.Render(m_RenderFrame);
        PumpAudio();
        return m_RenderFrame;
    }

    void PumpAudio()
    {
        int frames = audio.FramesWanted();
        if (frames <= 0) return;
        if (m_AudioBuffer.Length < frames * 2) m_AudioBuffer = new float[frames * 2];
        var span = m_AudioBuffer.AsSpan(0, frames * 2);
        world.audio.Mix(span, audio.sampleRate);
        audio.Submit(span);
    }

    public bool isQuitting => m_QuitSent;

    /// <summary>Sends the quit call once.</summary>
    public void Quit()
    {
        if (m_QuitSent) return;
        m_QuitSent = true;
        world.NotifyQuit();
    }

    public void SetFocus(bool hasFocus) => world.NotifyFocus(hasFocus);
}
