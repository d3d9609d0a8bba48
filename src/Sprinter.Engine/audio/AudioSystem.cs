namespace Sprinter.Engine.Audio;

/// <summary>
/// The software mixer every sound goes through before it reaches a backend: each playing source,
/// resampled to the output rate, times its volume, the gains of its mixer group chain and the
/// listener's volume, summed and clamped. Gains move toward their targets over a few milliseconds,
/// so starting, stopping, pausing and volume jumps do not click.
///
/// The audio clock, one rule: once a backend has pulled audio through <see cref="Mix"/>, sources
/// advance by exactly the frames mixed (sample-accurate, so layers restarted together stay
/// together); until then — headless runs, or a desktop without a sound device — every simulation
/// step advances them by the step's unscaled length, so <see cref="AudioSource.isPlaying"/>,
/// <see cref="AudioSource.time"/> and delays behave the same without a device.
/// </summary>
public sealed class AudioSystem
{
    const float k_RampSeconds = 0.004f;
    const int k_MaxTails = 32;

    readonly List<AudioSource> m_Sources = new(64);
    readonly Voice[] m_Tails = new Voice[k_MaxTails];
    bool m_ClockedByMixer;

    /// <summary>The listener's switches (see <see cref="AudioListener"/>).</summary>
    internal bool pause;
    internal float volume = 1f;

    /// <summary>The current world's mixer.</summary>
    public static AudioSystem current => World.current.audio;

    /// <summary>Whether a backend drives the audio clock (see the class notes).</summary>
    public bool clockedByMixer => m_ClockedByMixer;
    public int sourceCount => m_Sources.Count;

    internal void Add(AudioSource s) { if (!m_Sources.Contains(s)) m_Sources.Add(s); }
    internal void Remove(AudioSource s) => m_Sources.Remove(s);

    /// <summary>Mixes the playing sources into <paramref name="stereo"/> (interleaved, overwritten) and advances them.</summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        m_ClockedByMixer = true;
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0 || sampleRate <= 0) return;
        float ramp = 1f / MathF.Max(1f, sampleRate * k_RampSeconds);
        float listener = volume;

        for (int i = 0; i < m_Sources.Count; i++)
        {
            var s = m_Sources[i];
            float gain = s.mute ? 0f : MathF.Max(0f, s.volume) * (s.outputAudioMixerGroup?.gain ?? 1f) * listener;
            bool frozen = s.frozen;
            float pitch = MathF.Max(0.01f, s.pitch);
            MixVoice(ref s.m_Main, stereo, frames, sampleRate, gain, pitch, s.panStereo, frozen, ramp);
            for (int k = 0; k < s.m_OneShots.Length; k++)
                MixVoice(ref s.m_OneShots[k], stereo, frames, sampleRate, gain * s.m_OneShots[k].volumeScale, pitch, s.panStereo, frozen, ramp);
        }
        for (int i = 0; i < m_Tails.Length; i++)
        {
            ref var t = ref m_Tails[i];
            if (!t.active) continue;
            MixVoice(ref t, stereo, frames, sampleRate, 0f, t.tailPitch, 0f, false, ramp);
            if (!t.audible) t = default;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    static void MixVoice(ref Voice v, Span<float> output, int frames, int rate, float gain, float pitch, float pan, bool frozen, float ramp)
    {
        if (!v.active || v.clip is null) return;
        float tl, tr;
        if (v.tail) { tl = tr = 0f; }
        else if (frozen)
        {
            // Held still: fade out what is sounding, then stop advancing.
            if (!v.audible) return;
            tl = tr = 0f;
        }
        else
        {
            pan = Math.Clamp(pan, -1f, 1f);
            tl = gain * MathF.Min(1f, 1f - pan);
            tr = gain * MathF.Min(1f, 1f + pan);
        }

        int start = 0;
        if (v.delay > 0)
        {
            if (frozen) return;
            // Whole output frames: a delay given in seconds lands on the nearest frame.
            double wait = Math.Round(v.delay * rate);
            if (wait >= frames) { v.delay -= frames / (double)rate; return; }
            start = (int)wait;
            v.delay = 0;
        }

        var clip = v.clip;
        var data = clip.data;
        int length = clip.samples;
        bool stereo = clip.channels == 2;
        double step = clip.frequency / (double)rate * pitch;
        double pos = v.position;
        float gl = v.gainL, gr = v.gainR;
        for (int f = start; f < frames; f++)
        {
            gl = Toward(gl, tl, ramp);
            gr = Toward(gr, tr, ramp);
            if ((frozen || v.tail) && gl == 0f && gr == 0f) break;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = v.loop ? 0 : i0;
            if (stereo)
            {
                float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                output[f * 2] += (l0 + (data[i1 * 2] - l0) * frac) * gl;
                output[f * 2 + 1] += (r0 + (data[i1 * 2 + 1] - r0) * frac) * gr;
            }
            else
            {
                float s0 = data[i0];
                float s = s0 + (data[i1] - s0) * frac;
                output[f * 2] += s * gl;
                output[f * 2 + 1] += s * gr;
            }
            pos += step;
            if (pos >= length)
            {
                if (v.loop && length > 0) pos %= length;
                else { v.active = false; break; }
            }
        }
        v.position = pos;
        v.gainL = gl;
        v.gainR = gr;
        if (!v.active) { v.clip = null; v.gainL = v.gainR = 0f; }
    }

    static float Toward(float g, float target, float step)
        => g < target ? MathF.Min(target, g + step) : g > target ? MathF.Max(target, g - step) : g;

    /// <summary>Hands a voice that is being cut off to a short fade-out, so it does not click.</summary>
    internal void Fade(ref Voice v, AudioSource owner)
    {
        if (!m_ClockedByMixer || !v.active || !v.audible || v.delay > 0) return;
        for (int i = 0; i < m_Tails.Length; i++)
        {
            if (m_Tails[i].active) continue;
            m_Tails[i] = v;
            m_Tails[i].tail = true;
            m_Tails[i].tailPitch = MathF.Max(0.01f, owner.pitch);
            return;
        }
    }

    /// <summary>The step's share of the audio clock when no backend pulls audio (see the class notes).</summary>
    internal void Step()
    {
        if (m_ClockedByMixer) return;
        double dt = Timing.Time.unscaledDeltaTime;
        for (int i = 0; i < m_Sources.Count; i++)
        {
            var s = m_Sources[i];
            if (s.frozen) continue;
            float pitch = MathF.Max(0.01f, s.pitch);
            Advance(ref s.m_Main, dt, pitch);
            for (int k = 0; k < s.m_OneShots.Length; k++) Advance(ref s.m_OneShots[k], dt, pitch);
        }
    }

    static void Advance(ref Voice v, double dt, float pitch)
    {
        if (!v.active || v.clip is null) return;
        if (v.delay > 0)
        {
            v.delay -= dt;
            if (v.delay > 0) return;
            dt = -v.delay;
            v.delay = 0;
        }
        int length = v.clip.samples;
        v.position += dt * v.clip.frequency * pitch;
        if (v.position < length) return;
        if (v.loop && length > 0) v.position %= length;
        else v = default;
    }
}
