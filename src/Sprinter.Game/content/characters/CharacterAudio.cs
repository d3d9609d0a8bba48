/*
 * Synthesises short mono clips in code and hands them to character components. Build fills the
 * shared static fields once, under a lock, by passing a recipe for each clip to Make, which runs
 * it on a fresh buffer, normalises the result and wraps it as a clip. Attach calls Build first,
 * then picks the enemy's or the runners' voice by the character's name. The coin, gem and power-up
 * clips are not attached to characters; they are only left in their fields.
 */
using Sprinter.Engine.Audio;

namespace Sprinter.Content;

/// <summary>
/// The runners' sounds, made with the engine's synthesiser: a rising chirp for the jump, a swish
/// of filtered noise for the slide, a thump for a hit, a falling wail for the knock-out, and the
/// pickup blips. The enemy has its own, lower voice.
/// </summary>
public static class CharacterAudio
{
    const int k_Rate = Synth.k_SampleRate;

    public static AudioClip? jump, slide, hit, death, coin, gem, powerUp;
    public static AudioClip? enemyJump, enemyHit, enemyDeath;

    /// <summary>
    /// Makes a second caller wait until the first has filled the fields; without it a thread could
    /// see jump set while later clips are still null.
    /// </summary>
    static readonly object s_Lock = new();

    /// <summary>Makes the sounds once per process; every game shares them.</summary>
    public static void Build()
    {
        lock (s_Lock) BuildOnce();
    }

    static void BuildOnce()
    {
        // jump doubles as the mark that the work is done, so it must stay among the clips made
        // here.
        if (jump is not null) return;
        jump = Make("jump", 0.25f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.16f, 330f, Waveform.Square, 0.25f, Envelope.pluck, endFrequency: 900f);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.16f, 660f, Waveform.Sine, 0.2f, Envelope.pluck, endFrequency: 1500f);
        });
        slide = Make("slide", 0.4f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.28f, 1f, Waveform.Noise, 0.6f, new Envelope(0.06f, 0.1f, 0.7f, 0.1f), seed: 17);
            // The filter works on what is already in the buffer, so it has to follow the notes.
            Synth.LowPass(b, 1, k_Rate, 1800f);
        });
        hit = Make("hit", 0.35f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.12f, 170f, Waveform.Sine, 0.9f, Envelope.percussive, endFrequency: 45f);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.05f, 1f, Waveform.Noise, 0.5f, Envelope.percussive, seed: 5);
            Synth.AddNote(b, 1, k_Rate, 0.02f, 0.1f, 520f, Waveform.Square, 0.15f, Envelope.percussive, endFrequency: 300f);
            // Soft edges: a thump, not a click.
            Synth.LowPass(b, 1, k_Rate, 1400f);
        });
        death = Make("death", 1.0f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.7f, 620f, Waveform.Triangle, 0.45f, new Envelope(0.01f, 0.2f, 0.7f, 0.2f), endFrequency: 110f);
            // An octave below the first voice at both ends (310 is half of 620, 55 half of 110),
            // and it ends at 0.65 s, inside the first voice's 0.7 s.
            Synth.AddNote(b, 1, k_Rate, 0.05f, 0.6f, 310f, Waveform.Square, 0.12f, new Envelope(0.01f, 0.2f, 0.6f, 0.2f), endFrequency: 55f);
        });
        coin = Make("coin", 0.2f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.05f, Synth.NoteFrequency(Synth.Note("B5")), Waveform.Square, 0.2f, Envelope.pluck);
            Synth.AddNote(b, 1, k_Rate, 0.05f, 0.08f, Synth.NoteFrequency(Synth.Note("E6")), Waveform.Square, 0.2f, Envelope.pluck);
        });
        gem = Make("gem", 0.45f, b =>
        {
            string[] notes = { "C6", "E6", "G6", "C7" };
            // Notes start 0.07 s apart but last 0.1 s, so neighbours overlap by 0.03 s; the last
            // runs from 0.21 to 0.31 s, within the 0.45 s buffer.
            for (int i = 0; i < notes.Length; i++)
                Synth.AddNote(b, 1, k_Rate, i * 0.07f, 0.1f, Synth.NoteFrequency(Synth.Note(notes[i])), Waveform.Sine, 0.35f, Envelope.pluck);
        });
        powerUp = Make("power-up", 0.6f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.45f, 220f, Waveform.Square, 0.2f, new Envelope(0.01f, 0.1f, 0.8f, 0.1f), endFrequency: 1320f);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.45f, 440f, Waveform.Sine, 0.2f, new Envelope(0.01f, 0.1f, 0.8f, 0.1f), endFrequency: 1760f);
        });
        enemyJump = Make("enemy-jump", 0.25f, b => Synth.AddNote(b, 1, k_Rate, 0f, 0.16f, 150f, Waveform.Saw, 0.3f, Envelope.pluck, endFrequency: 420f));
        enemyHit = Make("enemy-hit", 0.35f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.14f, 110f, Waveform.Saw, 0.6f, Envelope.percussive, endFrequency: 40f);
            Synth.AddNote(b, 1, k_Rate, 0f, 0.05f, 1f, Waveform.Noise, 0.4f, Envelope.percussive, seed: 9);
            Synth.LowPass(b, 1, k_Rate, 1000f);
        });
        enemyDeath = Make("enemy-death", 1.1f, b =>
        {
            Synth.AddNote(b, 1, k_Rate, 0f, 0.8f, 300f, Waveform.Saw, 0.35f, new Envelope(0.01f, 0.2f, 0.7f, 0.2f), endFrequency: 45f);
            Synth.LowPass(b, 1, k_Rate, 2500f);
        });
    }

    /// <summary>
    /// The character must already have its characterName, because the voice is chosen by comparing
    /// it with the enemy's name. The slide sound is common to both voices.
    /// </summary>
    public static void Attach(Character.Character character)
    {
        Build();
        bool enemy = character.characterName == CharacterContent.k_Enemy;
        character.jumpSound = enemy ? enemyJump : jump;
        character.slideSound = slide;
        character.hitSound = enemy ? enemyHit : hit;
        character.deathSound = enemy ? enemyDeath : death;
    }

    /// <summary>A clip written by <paramref name="write"/> into a fresh mono buffer, normalised.</summary>
    internal static AudioClip Make(string name, float seconds, Action<float[]> write, float peak = 0.8f)
    {
        var buffer = Synth.Buffer(seconds);
        write(buffer);
        // Normalising comes last because layering and filtering change the level.
        Synth.Normalize(buffer, peak);
        return Synth.ToClip(name, buffer);
    }
}
