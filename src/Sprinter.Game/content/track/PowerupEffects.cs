using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Content.Track;

/// <summary>
/// What an active power-up looks and sounds like on the runner: a soft loop on the power-up channel
/// while it lasts and a particle effect around the body, each kind in its own colour. The extra life
/// is a one-off: a short jingle and a burst of green.
/// </summary>
static class PowerupEffects
{
    const int k_Rate = Synth.k_SampleRate;

    public const string k_MagnetEffect = "MagnetEffect";
    public const string k_Score2Effect = "Score2Effect";
    public const string k_InvincibleEffect = "InvincibleEffect";
    public const string k_ExtraLifeEffect = "ExtraLifeEffect";

    /// <summary>Gives each prototype its icon, sound and effect, and registers the effects.</summary>
    public static void Dress(Consumable magnet, Consumable x2, Consumable invincible, Consumable life)
    {
        Dress(magnet, Icons.magnet, MagnetLoop(), k_MagnetEffect, Aura(k_MagnetEffect, Icons.magnetColor, Color.FromHex("#FFFFFF"), true));
        Dress(x2, Icons.multiplier, DoublerLoop(), k_Score2Effect, Aura(k_Score2Effect, Icons.coinColor, Icons.multiplierColor, true));
        Dress(invincible, Icons.invincible, ShieldLoop(), k_InvincibleEffect, Aura(k_InvincibleEffect, Color.FromHex("#C9A8FF"), Icons.invincibleColor, true));
        Dress(life, Icons.extraLife, LifeJingle(), k_ExtraLifeEffect, Aura(k_ExtraLifeEffect, Icons.extraLifeColor, Color.FromHex("#FFFFFF"), false));
    }

    static void Dress(Consumable c, Picture icon, AudioClip sound, string effectKey, GameObject effect)
    {
        c.icon = icon;
        c.activatedSound = sound;
        c.ActivatedParticleReference = effectKey;
        AssetCatalogue.Register(effectKey, effect);
    }

    /// <summary>Sparks rising around the runner: a steady stream while the effect lasts, or one burst.</summary>
    static GameObject Aura(string name, Color from, Color to, bool loop)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = loop;
        ps.playOnEnable = true;
        ps.duration = loop ? 1f : 0.6f;
        ps.burstCount = loop ? 4 : 36;
        ps.ratePerSecond = loop ? 26f : 0f;
        ps.maxParticles = 64;
        ps.lifetime = loop ? 0.9f : 1f;
        ps.startSpeed = loop ? 0.9f : 2.6f;
        ps.startSize = 0.09f;
        ps.endSizeFactor = 0.3f;
        ps.gravity = loop ? -1.2f : 1.5f;
        ps.drag = 1.2f;
        ps.shapeRadius = 0.45f;
        ps.upwardBias = 1.2f;
        ps.worldSpace = false;
        ps.startColor = from;
        ps.endColor = to.WithAlpha(0f);
        ps.material = new Material(name, Color.white) { unlit = true, emission = 1f };
        return go;
    }

    static readonly string[] s_DoublerNotes = { "C6", "E6", "G6", "C7" };
    static readonly string[] s_ShieldNotes = { "A4", "E5", "A5" };
    static readonly string[] s_LifeNotes = { "G5", "C6", "E6" };

    // The loops are quiet on purpose: they sit under the music for ten seconds or more.

    /// <summary>A low electric hum that wobbles.</summary>
    static AudioClip MagnetLoop() => Loop("magnet-loop", 1f, b =>
    {
        for (int i = 0; i < 4; i++)
            Synth.AddNote(b, 1, k_Rate, i * 0.25f, 0.25f, i % 2 == 0 ? 110f : 116f, Waveform.Saw, 0.5f, new Envelope(0.03f, 0.05f, 0.9f, 0.03f));
        Synth.LowPass(b, 1, k_Rate, 700f, loop: true);
    });

    /// <summary>A bright arpeggio that climbs and starts again.</summary>
    static AudioClip DoublerLoop() => Loop("doubler-loop", 1f, b =>
    {
        var notes = s_DoublerNotes;
        for (int i = 0; i < notes.Length; i++)
            Synth.AddNote(b, 1, k_Rate, i * 0.25f, 0.18f, Synth.NoteFrequency(Synth.Note(notes[i])), Waveform.Triangle, 0.5f, Envelope.pluck);
    });

    /// <summary>A shimmering chord, like a force field.</summary>
    static AudioClip ShieldLoop() => Loop("shield-loop", 2f, b =>
    {
        var notes = s_ShieldNotes;
        for (int i = 0; i < notes.Length; i++)
            Synth.AddNote(b, 1, k_Rate, 0f, 2f, Synth.NoteFrequency(Synth.Note(notes[i])) * (1f + i * 0.003f), Waveform.Sine, 0.4f, new Envelope(0.2f, 0.1f, 0.9f, 0.2f));
        Synth.AddNote(b, 1, k_Rate, 0f, 2f, 1f, Waveform.Noise, 0.05f, new Envelope(0.2f, 0.1f, 0.9f, 0.2f), seed: 3);
        Synth.HighPass(b, 1, k_Rate, 300f, loop: true);
    });

    /// <summary>Three rising notes, the length of the effect.</summary>
    static AudioClip LifeJingle() => Loop("life-jingle", 1f, b =>
    {
        var notes = s_LifeNotes;
        for (int i = 0; i < notes.Length; i++)
            Synth.AddNote(b, 1, k_Rate, i * 0.12f, 0.3f, Synth.NoteFrequency(Synth.Note(notes[i])), Waveform.Square, 0.35f, Envelope.pluck);
    });

    static AudioClip Loop(string name, float seconds, Action<float[]> write) => CharacterAudio.Make(name, seconds, write, 0.3f);
}
