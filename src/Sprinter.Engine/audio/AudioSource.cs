using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Audio;

/// <summary>
/// A sound channel on an object: plays its <see cref="clip"/> (looping or not), plus any number of
/// overlapping one-shots, through its <see cref="outputAudioMixerGroup"/> (straight to the output
/// when none). Starting, stopping and pausing ramp over a few milliseconds so nothing clicks.
/// Playback advances with the audio clock of <see cref="AudioSystem"/>; it is not slowed by the time
/// scale, only by pausing (this source, or all of them through <see cref="AudioListener.pause"/>).
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int k_MaxOneShots = 8;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    /// <summary>Playback rate: 2 plays twice as fast and an octave up.</summary>
    public float pitch = 1f;
    /// <summary>-1 left to 1 right.</summary>
    public float panStereo;
    public bool mute;
    public bool playOnAwake;
    /// <summary>Keep playing while <see cref="AudioListener.pause"/> is set (menu sounds).</summary>
    public bool ignoreListenerPause;
    public AudioMixerGroup? outputAudioMixerGroup;

    internal Voice m_Main;
    internal Voice[] m_OneShots = new Voice[k_MaxOneShots];
    internal bool m_Paused;
    double m_StartPosition;

    /// <summary>True from Play (including a delay before it is heard) until the clip ends or is stopped; false while paused.</summary>
    public bool isPlaying => m_Main.active && !m_Paused;

    /// <summary>Seconds into the clip. Setting it while playing jumps there; while stopped, the next Play starts there.</summary>
    public float time
    {
        get => clip is null ? 0f : (float)(Position() / clip.frequency);
        set { if (clip is not null) SetPosition(value * (double)clip.frequency); }
    }

    /// <summary>Frames into the clip; setting it on several sources in one step keeps them exactly in step.</summary>
    public int timeSamples
    {
        get => (int)Position();
        set => SetPosition(value);
    }

    double Position() => m_Main.active ? m_Main.position : m_StartPosition;

    void SetPosition(double frames)
    {
        if (clip is null) return;
        double p = Math.Clamp(frames, 0.0, Math.Max(0, clip.samples - 1));
        if (m_Main.active && m_Main.clip == clip) m_Main.position = p;
        else m_StartPosition = p;
    }

    protected override void OnEnable()
    {
        World.current.audio.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        World.current.audio.Remove(this);
    }

    protected override void OnCloned()
    {
        m_Main = default;
        m_OneShots = new Voice[k_MaxOneShots];
        m_Paused = false;
        m_StartPosition = 0;
    }

    protected override void ResetToTemplate(Component template)
    {
        var t = (AudioSource)template;
        Stop();
        clip = t.clip;
        loop = t.loop;
        volume = t.volume;
        pitch = t.pitch;
        panStereo = t.panStereo;
        mute = t.mute;
        playOnAwake = t.playOnAwake;
        ignoreListenerPause = t.ignoreListenerPause;
        outputAudioMixerGroup = t.outputAudioMixerGroup;
    }

    /// <summary>Plays the clip from the start (or from a <see cref="time"/> set while stopped); restarts it when already playing.</summary>
    public void Play() => Start(0.0);

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of the audio clock.</summary>
    public void PlayDelayed(float delay) => Start(Math.Max(0.0, delay));

    void Start(double delay)
    {
        if (m_Main.active) World.current.audio.Fade(ref m_Main, this);
        m_Paused = false;
        if (clip is null) { m_Main = default; return; }
        m_Main = new Voice { clip = clip, position = m_StartPosition, delay = delay, volumeScale = 1f, loop = loop, active = true };
        m_StartPosition = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        int slot = 0;
        double best = double.MinValue;
        for (int i = 0; i < m_OneShots.Length; i++)
        {
            ref var v = ref m_OneShots[i];
            if (!v.active) { slot = i; break; }
            // All busy: take over the one closest to its end.
            double done = v.position / Math.Max(1, v.clip!.samples);
            if (done > best) { best = done; slot = i; }
        }
        if (m_OneShots[slot].active) World.current.audio.Fade(ref m_OneShots[slot], this);
        m_OneShots[slot] = new Voice { clip = oneShot, volumeScale = volumeScale, active = true };
    }

    /// <summary>Stops the clip and every one-shot (they fade out over a few milliseconds).</summary>
    public void Stop()
    {
        if (m_Main.active) World.current.audio.Fade(ref m_Main, this);
        m_Main = default;
        for (int i = 0; i < m_OneShots.Length; i++)
        {
            if (m_OneShots[i].active) World.current.audio.Fade(ref m_OneShots[i], this);
            m_OneShots[i] = default;
        }
        m_Paused = false;
        m_StartPosition = 0;
    }

    public void Pause() => m_Paused = m_Main.active || HasOneShots();
    public void UnPause() => m_Paused = false;

    bool HasOneShots()
    {
        for (int i = 0; i < m_OneShots.Length; i++) if (m_OneShots[i].active) return true;
        return false;
    }

    /// <summary>Whether this source is held still now: paused itself, or by the listener.</summary>
    internal bool frozen => m_Paused || (AudioListener.pause && !ignoreListenerPause);
}
