using Sprinter.Engine.Audio;

namespace Sprinter.Content;

/// <summary>
/// The runners' sounds, made in code: a rising chirp for the jump, a swish of noise for the slide,
/// a thump for a hit, a falling wail for the knock-out, and the pickup blips.
/// </summary>
public static class CharacterAudio
{
    public const int k_SampleRate = 44100;

    public static AudioClip? jump, slide, hit, death, coin, gem, powerUp;
    public static AudioClip? enemyJump, enemyHit, enemyDeath;

    public static void Build()
    {
        if (jump is not null) return;
        jump = Clip("jump", 0.22f, (t, d) => Square(Sweep(t, 330f, 880f, d)) * 0.35f * Decay(t, d, 2f));
        slide = Clip("slide", 0.35f, NoiseSwish);
        hit = Clip("hit", 0.3f, (t, d) => (Sine(Sweep(t, 160f, 50f, d)) * 0.8f + Noise() * 0.35f * Decay(t, 0.08f, 1f)) * Decay(t, d, 3f));
        death = Clip("death", 0.9f, (t, d) => Triangle(Sweep(t, 600f, 90f, d) * (1f + 0.03f * MathF.Sin(t * 40f))) * 0.45f * Decay(t, d, 1.2f));
        coin = Clip("coin", 0.16f, (t, d) => Square(t < 0.05f ? 988f * t : 1319f * t) * 0.25f * Decay(t, d, 2.5f));
        gem = Clip("gem", 0.35f, (t, d) => Sine((t < 0.08f ? 1047f : t < 0.16f ? 1319f : t < 0.24f ? 1568f : 2093f) * t) * 0.4f * Decay(t, d, 1.5f));
        powerUp = Clip("power-up", 0.5f, (t, d) => Square(Sweep(t, 220f, 1320f, d)) * 0.25f * Decay(t, d, 1f));
        enemyJump = Clip("enemy-jump", 0.22f, (t, d) => Square(Sweep(t, 160f, 420f, d)) * 0.3f * Decay(t, d, 2f));
        enemyHit = Clip("enemy-hit", 0.3f, (t, d) => (Sine(Sweep(t, 110f, 40f, d)) + Noise() * 0.3f) * 0.7f * Decay(t, d, 3f));
        enemyDeath = Clip("enemy-death", 1f, (t, d) => Square(Sweep(t, 300f, 50f, d)) * 0.35f * Decay(t, d, 1f));
    }

    public static void Attach(Character.Character character)
    {
        Build();
        bool enemy = character.characterName == CharacterContent.k_Enemy;
        character.jumpSound = enemy ? enemyJump : jump;
        character.slideSound = slide;
        character.hitSound = enemy ? enemyHit : hit;
        character.deathSound = enemy ? enemyDeath : death;
    }

    static uint s_Noise = 0x2545F491u;

    static float Noise()
    {
        s_Noise ^= s_Noise << 13; s_Noise ^= s_Noise >> 17; s_Noise ^= s_Noise << 5;
        return (s_Noise & 0xFFFF) / 32768f - 1f;
    }

    /// <summary>Phase (in cycles) of a tone sweeping exponentially from <paramref name="f0"/> to <paramref name="f1"/> over <paramref name="d"/> seconds.</summary>
    static float Sweep(float t, float f0, float f1, float d)
    {
        float k = MathF.Log(f1 / f0) / d;
        return f0 * (MathF.Exp(k * t) - 1f) / k;
    }

    static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);
    static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
    static float Triangle(float phase) { float p = phase - MathF.Floor(phase); return 4f * MathF.Abs(p - 0.5f) - 1f; }
    static float Decay(float t, float d, float curve) => MathF.Pow(MathF.Max(0f, 1f - t / d), curve) * MathF.Min(1f, t * 400f);

    static float s_Low;
    static float NoiseSwish(float t, float d)
    {
        // Low-passed noise whose cut-off rises and falls: a cloth-on-floor swish.
        float cut = 0.05f + 0.25f * MathF.Sin(MathF.PI * t / d);
        s_Low += (Noise() - s_Low) * cut;
        return s_Low * 0.9f * MathF.Sin(MathF.PI * t / d);
    }

    static AudioClip Clip(string name, float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * k_SampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(wave(i / (float)k_SampleRate, seconds), -1f, 1f);
        return new AudioClip { name = name, samples = data, sampleRate = k_SampleRate };
    }
}
