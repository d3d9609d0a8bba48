using Sprinter.Engine.Audio;

namespace Sprinter.Content;

/// <summary>
/// The chase's sounds, made with the engine's synthesiser: a fiery whoosh as a shot leaves and a
/// sharp crackle when it strikes, so each hit is heard over the music.
/// </summary>
public static class CombatAudio
{
    const int k_Rate = Synth.k_SampleRate;

    public static AudioClip? launch, strike;

    static readonly object s_Lock = new();

    /// <summary>Makes the sounds once per process; every game shares them.</summary>
    public static void Build()
    {
        lock (s_Lock) BuildOnce();
    }

    static void BuildOnce()
    {
        if (launch is not null) return;
        launch = CharacterAudio.Make("fire-launch", 0.4f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.3f, 1f, Waveform.Noise, 0.7f, new Envelope(0.02f, 0.1f, 0.5f, 0.12f), seed: 23);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.22f, 240f, Waveform.Saw, 0.25f, Envelope.pluck, endFrequency: 520f);
            // Twice, for a soft roar rather than a hiss.
            Synth.LowPass(b, 1, k_Rate, 2400f);
            Synth.LowPass(b, 1, k_Rate, 2400f);
        });
        strike = CharacterAudio.Make("fire-strike", 0.45f, b =>
        {
            var ring = new Envelope(0.001f, 0.18f, 0f, 0.12f);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.08f, 1f, Waveform.Noise, 0.9f, Envelope.percussive, seed: 41);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.25f, 880f, Waveform.Square, 0.3f, ring, endFrequency: 180f);
            Synth.LowPass(b, 1, k_Rate, 5000f);
            // The thump under the crack.
            Synth.AddNote(b, 1, k_Rate, 0f, 0.3f, 120f, Waveform.Sine, 0.7f, ring, endFrequency: 50f);
        });
    }
}
