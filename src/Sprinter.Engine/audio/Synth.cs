namespace Sprinter.Engine.Audio;

/// <summary>
/// A small kit for making sounds and music in code: oscillators, envelopes, notes mixed into a
/// buffer, simple filters, and loops that join without a seam. Buffers are interleaved floats
/// with one or two channels.
/// </summary>
public static class Synth
{
    public const int k_SampleRate = 44100;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds, int channels = 1, int rate = k_SampleRate)
        => new float[(int)MathF.Round(seconds * rate) * channels];

    /// <summary>One value of a waveform at a phase counted in cycles; noise draws from <paramref name="noise"/>.</summary>
    public static float Oscillator(Waveform wave, double phase, ref uint noise)
    {
        double p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Waveform.Sine: return (float)Math.Sin(p * 2.0 * Math.PI);
            case Waveform.Square: return p < 0.5 ? 1f : -1f;
            case Waveform.Saw: return (float)(2.0 * p - 1.0);
            case Waveform.Triangle: return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
            default:
                // xorshift: the same seed makes the same noise.
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                return noise / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>The MIDI number of a note name such as "C4", "F#3" or "Bb5".</summary>
    public static int Note(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Empty note name.", nameof(name));
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"Not a note: {name}", nameof(name)),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new ArgumentException($"Not a note: {name}", nameof(name));
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>
    /// Adds a note to <paramref name="buffer"/>: it starts at <paramref name="start"/> seconds, is held
    /// for <paramref name="duration"/> and then released by the envelope. The pitch glides to
    /// <paramref name="endFrequency"/> over the note when that is above 0 (sweeps, zaps). With
    /// <paramref name="wrap"/> the part past the end comes back in at the start, so a loop rings
    /// across its seam.
    /// </summary>
    public static void AddNote(float[] buffer, int channels, int rate, float start, float duration, float frequency,
        Waveform wave, float volume, Envelope envelope, float pan = 0f, bool wrap = false, float endFrequency = 0f, uint seed = 1)
    {
        int frames = buffer.Length / channels;
        if (frames == 0) return;
        int first = (int)MathF.Round(start * rate);
        int count = (int)MathF.Ceiling((duration + envelope.release) * rate);
        float left = channels == 2 ? MathF.Min(1f, 1f - pan) : 1f;
        float right = MathF.Min(1f, 1f + pan);
        double phase = 0;
        uint noise = seed == 0 ? 1u : seed;
        float total = duration + envelope.release;
        for (int k = 0; k < count; k++)
        {
            int f = first + k;
            if (f < 0) continue;
            if (f >= frames)
            {
                if (!wrap) break;
                f %= frames;
            }
            float t = k / (float)rate;
            float freq = endFrequency > 0f ? frequency + (endFrequency - frequency) * MathF.Min(1f, t / MathF.Max(total, 1e-6f)) : frequency;
            float s = Oscillator(wave, phase, ref noise) * envelope.Level(t, duration) * volume;
            phase += freq / rate;
            if (channels == 2) { buffer[f * 2] += s * left; buffer[f * 2 + 1] += s * right; }
            else buffer[f] += s;
        }
    }

    /// <summary>
    /// One-pole low-pass filter in place. With <paramref name="loop"/> the filter starts from the
    /// state the end of the buffer leaves, so a looping sound stays seamless.
    /// </summary>
    public static void LowPass(float[] buffer, int channels, int rate, float cutoff, bool loop = false)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        for (int c = 0; c < channels; c++)
        {
            float y = loop ? Warm(buffer, channels, c, a) : 0f;
            for (int i = c; i < buffer.Length; i += channels) buffer[i] = y += a * (buffer[i] - y);
        }
    }

    /// <summary>One-pole high-pass filter in place (what the low-pass takes away).</summary>
    public static void HighPass(float[] buffer, int channels, int rate, float cutoff, bool loop = false)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        for (int c = 0; c < channels; c++)
        {
            float y = loop ? Warm(buffer, channels, c, a) : 0f;
            for (int i = c; i < buffer.Length; i += channels)
            {
                y += a * (buffer[i] - y);
                buffer[i] -= y;
            }
        }
    }

    static float Warm(float[] buffer, int channels, int c, float a)
    {
        float y = 0f;
        for (int i = c; i < buffer.Length; i += channels) y += a * (buffer[i] - y);
        return y;
    }

    /// <summary>
    /// Joins the end of a loop to its start: the last <paramref name="crossfade"/> seconds are faded
    /// into the first ones and cut off, so playing the result on repeat has no jump.
    /// </summary>
    public static float[] MakeSeamless(float[] buffer, int channels, int rate, float crossfade)
    {
        int frames = buffer.Length / channels;
        int n = Math.Clamp((int)(crossfade * rate), 0, frames / 2);
        if (n == 0) return buffer;
        var result = new float[(frames - n) * channels];
        Array.Copy(buffer, result, result.Length);
        for (int f = 0; f < n; f++)
        {
            float w = f / (float)n;
            for (int c = 0; c < channels; c++)
                result[f * channels + c] = buffer[f * channels + c] * w + buffer[(frames - n + f) * channels + c] * (1f - w);
        }
        return result;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> from frame <paramref name="atFrame"/>, scaled (same channel count).</summary>
    public static void MixInto(float[] into, float[] source, int channels, int atFrame, float gain = 1f)
    {
        int at = atFrame * channels;
        for (int i = 0; i < source.Length && at + i < into.Length; i++)
            if (at + i >= 0) into[at + i] += source[i] * gain;
    }

    public static AudioClip ToClip(string name, float[] buffer, int channels = 1, int rate = k_SampleRate) => new(name, buffer, channels, rate);
}
