namespace Sprinter.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release: how a note's loudness rises, settles and dies away. Times in
/// seconds, sustain as a level from 0 to 1. The release starts when the note is let go.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A short plucked note.</summary>
    public static readonly Envelope pluck = new(0.005f, 0.15f, 0.3f, 0.1f);
    /// <summary>A held, soft note.</summary>
    public static readonly Envelope pad = new(0.08f, 0.2f, 0.8f, 0.3f);
    /// <summary>A hit: instant attack, quick fall.</summary>
    public static readonly Envelope percussive = new(0.001f, 0.08f, 0f, 0.05f);

    /// <summary>The level <paramref name="t"/> seconds after the note starts, held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        float level = LevelHeld(MathF.Min(t, held));
        if (t <= held) return level;
        return release <= 0f ? 0f : level * MathF.Max(0f, 1f - (t - held) / release);
    }

    float LevelHeld(float t)
    {
        if (t < attack) return attack <= 0f ? 1f : t / attack;
        t -= attack;
        if (t < decay) return 1f + (sustain - 1f) * (t / decay);
        return sustain;
    }
}
