/*
 * Synthesises three obstacle sounds in code, each on the first read of its property, and keeps the
 * finished clip in a static field for later reads. A builder fills a sample buffer with notes,
 * filters it where needed, sets the level with Normalize and converts the result to a clip.
 * Critter and Missile also go through MakeSeamless before the conversion; Crash does not.
 */
using Sprinter.Engine.Audio;

namespace Sprinter.Content.Track;

/// <summary>The obstacles' sounds, made with the synthesiser: a crash when hit, a critter's chirping, a missile's roar.</summary>
static class ObstacleAudio
{
    const int k_Rate = Synth.k_SampleRate;

    static AudioClip? s_Crash, s_Critter, s_Missile;

    public static AudioClip crash => s_Crash ??= Crash();
    public static AudioClip critter => s_Critter ??= Critter();
    public static AudioClip missile => s_Missile ??= Missile();

    static AudioClip Crash()
    {
        var b = Synth.Buffer(0.45f);
        Synth.AddNote(b, 1, k_Rate, 0f, 0.18f, 140f, Waveform.Sine, 0.9f, Envelope.percussive, endFrequency: 40f);
        Synth.AddNote(b, 1, k_Rate, 0f, 0.3f, 1f, Waveform.Noise, 0.55f, Envelope.percussive, seed: 23);
        Synth.AddNote(b, 1, k_Rate, 0.03f, 0.12f, 900f, Waveform.Square, 0.12f, Envelope.percussive, endFrequency: 500f);
        Synth.LowPass(b, 1, k_Rate, 3000f);
        Synth.Normalize(b, 0.8f);
        return Synth.ToClip("obstacle crash", b);
    }

    static AudioClip Critter()
    {
        var b = Synth.Buffer(1.2f);
        // Chirps start at 0.05, 0.35, 0.65 and 0.95 s and last 0.08 s, so the final one fits the
        // 1.2 s buffer. Their starting pitch alternates between 1400 and 1700.
        for (int i = 0; i < 4; i++)
            Synth.AddNote(b, 1, k_Rate, 0.05f + i * 0.3f, 0.08f, 1400f + (i % 2) * 300f, Waveform.Triangle, 0.25f, Envelope.pluck, endFrequency: 2200f);
        Synth.Normalize(b, 0.5f);
        return Synth.ToClip("critter chirp", Synth.MakeSeamless(b, 1, k_Rate, 0.05f));
    }

    static AudioClip Missile()
    {
        var b = Synth.Buffer(1.0f);
        Synth.AddNote(b, 1, k_Rate, 0f, 1.0f, 1f, Waveform.Noise, 0.6f, new Envelope(0.01f, 0.1f, 1f, 0.01f), seed: 41);
        // Filtering comes before the saw is added, so only the noise is dulled.
        Synth.LowPass(b, 1, k_Rate, 700f, loop: true);
        Synth.AddNote(b, 1, k_Rate, 0f, 1.0f, 75f, Waveform.Saw, 0.15f, new Envelope(0.01f, 0.1f, 1f, 0.01f));
        Synth.Normalize(b, 0.6f);
        return Synth.ToClip("missile roar", Synth.MakeSeamless(b, 1, k_Rate, 0.1f));
    }
}
