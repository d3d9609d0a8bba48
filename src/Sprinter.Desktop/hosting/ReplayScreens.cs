using Sprinter.Core;
using Sprinter.Desktop.Rendering;
using Sprinter.Engine.Audio;
using Sprinter.Replays;

namespace Sprinter.Desktop.Hosting;

/// <summary>
/// The replays the window shows over the game: asked for by the game (watching a run, the death
/// replay) during a step, and opened between frames, since a replay is a world of its own.
/// </summary>
public sealed class ReplayScreens(RaylibRenderer renderer, IAudioBackend audio, Replay? play) : IDisposable
{
    /// <summary>How many seconds before the end the death replay starts: two before the fall, and the fall.</summary>
    const float k_DeathReplaySeconds = 2f + ReplayRecorder.k_DeathReplayTail / 60f;

    Replay? m_Watch = play, m_Death;
    ReplayViewer? m_Viewer;

    /// <summary>The window shows one replay and nothing else (`replay play FILE`).</summary>
    public bool standalone { get; } = play is not null;

    public void Offer(GameOptions game)
    {
        game.watchReplay = r => m_Watch = r;
        game.showDeathReplay = r => m_Death = r;
        game.ghostFor = Sprinter.Verify.ReplayGhost.For;
    }

    /// <summary>The replay to show this frame, opening the one asked for; null when the game shows.</summary>
    public ReplayViewer? Current()
    {
        if (m_Viewer is { closed: true })
        {
            m_Viewer.Dispose();
            m_Viewer = null;
        }
        if (m_Viewer is not null) return m_Viewer;
        if (m_Death is { } death)
        {
            m_Death = null;
            m_Viewer = ReplayViewer.Death(death, renderer, audio, k_DeathReplaySeconds);
        }
        else if (m_Watch is { } watch)
        {
            m_Watch = null;
            m_Viewer = new ReplayViewer(watch, renderer, audio);
        }
        return m_Viewer;
    }

    /// <summary>The window is closing: a replay open, and any seek it has under way, is stopped.</summary>
    public void Dispose()
    {
        m_Viewer?.Dispose();
        m_Viewer = null;
    }
}
