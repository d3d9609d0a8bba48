/*
 * Turns calls such as Kick or Bass into samples added to a layer, in two steps. Each instrument
 * method builds a key and asks Note for the samples, which renders them through Instruments on the
 * first request and returns the stored array afterwards. Stamp then adds that array to the layer
 * at the wanted position and gain. Notes are rendered at position 0 and gain 1, so one stored copy
 * serves every position and loudness.
 */
namespace Sprinter.Content;

/// <summary>
/// Plays the instruments into layers, rendering each distinct note once: a drum hit, or a note of
/// one pitch and length, sounds the same every time, so later ones are copies of the first. This is
/// what keeps building a whole loop to a few tens of milliseconds.
/// </summary>
internal sealed class Band
{
    /// <summary>
    /// No lock guards this, so a band belongs to one thread; GameOverTheme.Build makes its own.
    /// </summary>
    readonly Dictionary<string, float[]> m_Notes = new();

    /// <summary>
    /// On a hit, length and render are ignored, so the key must hold every value that changes the
    /// sound. The array is shared with later calls and must not be written to.
    /// </summary>
    float[] Note(string key, int length, Action<Pcm> render)
    {
        if (m_Notes.TryGetValue(key, out var note)) return note;
        var pcm = new Pcm(length, false);
        render(pcm);
        m_Notes[key] = pcm.samples;
        return pcm.samples;
    }

    static void Stamp(Pcm dst, int start, float[] note, float gain)
    {
        for (int i = 0; i < note.Length; i++)
        {
            float v = note[i];
            // Zero samples would add nothing, so the call is skipped.
            if (v != 0f) dst.Add(start + i, v * gain);
        }
    }

    static int S(double seconds) => (int)(seconds * Pcm.k_SampleRate);

    public void Kick(Pcm dst, int start, float gain) =>
        Stamp(dst, start, Note("kick", S(0.42), static p => Instruments.Kick(p, 0, 1f)), gain);

    public void Snare(Pcm dst, int start, float gain) =>
        Stamp(dst, start, Note("snare", S(0.28), static p => Instruments.Snare(p, 0, 1f)), gain);

    public void Clap(Pcm dst, int start, float gain) =>
        Stamp(dst, start, Note("clap", S(0.22), static p => Instruments.Clap(p, 0, 1f)), gain);

    public void Hat(Pcm dst, int start, float gain, bool open) =>
        Stamp(dst, start, open
            ? Note("open hat", S(0.4), static p => Instruments.Hat(p, 0, 1f, true))
            : Note("hat", S(0.09), static p => Instruments.Hat(p, 0, 1f, false)), gain);

    public void Shaker(Pcm dst, int start, float gain) =>
        Stamp(dst, start, Note("shaker", S(0.08), static p => Instruments.Shaker(p, 0, 1f)), gain);

    public void Crash(Pcm dst, int start, float gain) =>
        Stamp(dst, start, Note("crash", S(2.0), static p => Instruments.Crash(p, 0, 1f)), gain);

    /// <summary>
    /// The buffer is the gate plus the 0.03 s release that Instruments.Bass writes after it. The
    /// two lengths must change together, here and for the other gated notes.
    /// </summary>
    public void Bass(Pcm dst, int start, int gate, int midi, float gain) =>
        Stamp(dst, start, Note($"bass {midi} {gate}", gate + S(0.03), p => Instruments.Bass(p, 0, gate, midi, 1f)), gain);

    public void Pad(Pcm dst, int start, int gate, int[] notes, float gain, float cutoff = 1600f) =>
        Stamp(dst, start, Note($"pad {string.Join(',', notes)} {gate} {cutoff}", gate + S(0.25), p => Instruments.Pad(p, 0, gate, notes, 1f, cutoff)), gain);

    public void Pluck(Pcm dst, int start, int midi, float gain) =>
        Stamp(dst, start, Note($"pluck {midi}", S(0.32), p => Instruments.Pluck(p, 0, midi, 1f)), gain);

    public void Lead(Pcm dst, int start, int gate, int midi, float gain) =>
        Stamp(dst, start, Note($"lead {midi} {gate}", gate + S(0.08), p => Instruments.Lead(p, 0, gate, midi, 1f)), gain);

    public void Bell(Pcm dst, int start, int midi, float gain, float ring) =>
        Stamp(dst, start, Note($"bell {midi} {ring}", S(ring * 3.2f), p => Instruments.Bell(p, 0, midi, 1f, ring)), gain);

    public void Keys(Pcm dst, int start, int gate, int midi, float gain) =>
        Stamp(dst, start, Note($"keys {midi} {gate}", gate + S(0.3), p => Instruments.Keys(p, 0, gate, midi, 1f)), gain);
}
