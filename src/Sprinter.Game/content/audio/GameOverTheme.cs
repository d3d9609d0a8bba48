/*
 * Composes one piece from three tables that hold an entry per bar: chords, bass roots and melody.
 * Build walks the bars, turns beats into sample positions through Song, and has a Band add drums,
 * bass, chords, pad and tune to a single layer. The echo is applied once, after the last bar, so
 * it covers the whole mix. AudioContent sets the final loudness afterwards.
 */
namespace Sprinter.Content;

/// <summary>
/// The game-over music: eight bars in A minor at 120 beats a minute, felt in half time. Electric
/// piano chords, a slow bass and a gentle tune: a breather, not a dirge.
/// </summary>
internal static class GameOverTheme
{
    public const double k_Bpm = 120;
    public const int k_Bars = 8;

    /// <summary>
    /// MIDI notes, one chord per bar; this table, s_Roots and s_Melody each need k_Bars entries.
    /// </summary>
    static readonly int[][] s_Chords =
    {
        new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 },
        new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 57, 62, 65 }, new[] { 56, 59, 64 },
    };
    static readonly int[] s_Roots = { 45, 41, 36, 43, 45, 41, 38, 40 };

    /// <summary>
    /// Start beat within the bar, length in beats, MIDI pitch. Build plays the tune an octave up,
    /// so 76 sounds as 88.
    /// </summary>
    static readonly Note[][] s_Melody =
    {
        new Note[] { new(0, 2, 76), new(2, 1, 72), new(3, 1, 74) },
        new Note[] { new(0, 1.5, 72), new(1.5, 2.5, 69) },
        new Note[] { new(0, 1, 67), new(1, 1, 72), new(2, 1.5, 76), new(3.5, 0.5, 74) },
        new Note[] { new(0, 2, 74), new(2, 2, 71) },
        new Note[] { new(0, 1, 69), new(1, 1, 72), new(2, 1, 76), new(3, 1, 81) },
        new Note[] { new(0, 1.5, 79), new(1.5, 0.5, 77), new(2, 1, 76), new(3, 1, 72) },
        new Note[] { new(0, 1, 74), new(1, 1, 77), new(2, 1, 81), new(3, 1, 77) },
        new Note[] { new(0, 2, 76), new(2, 1, 68), new(3, 1, 71) },
    };

    public static Pcm Build()
    {
        var song = new Song(k_Bpm, k_Bars);
        var band = new Band();
        var mix = song.NewLayer();
        for (int bar = 0; bar < k_Bars; bar++)
        {
            double b0 = bar * 4;
            var chord = s_Chords[bar];
            band.Kick(mix, song.At(b0), 0.65f);
            band.Kick(mix, song.At(b0 + 2.5), 0.4f);
            band.Snare(mix, song.At(b0 + 2), 0.38f);
            // Odd steps are the off-beats, struck twice as loud as the beats.
            for (int e = 0; e < 8; e++) band.Hat(mix, song.At(b0 + e * 0.5), e % 2 == 1 ? 0.1f : 0.05f, false);
            // Each bass gate closes before the next note: beats 0 to 1.8, 2 to 3.3, then 3.5 to
            // 3.9.
            band.Bass(mix, song.At(b0), song.Span(1.8), s_Roots[bar], 0.27f);
            band.Bass(mix, song.At(b0 + 2), song.Span(1.3), s_Roots[bar], 0.22f);
            band.Bass(mix, song.At(b0 + 3.5), song.Span(0.4), s_Roots[bar] + 12, 0.16f);
            // Chords struck on one and on the "and" of two, so the bar sways.
            foreach (int note in chord)
            {
                band.Keys(mix, song.At(b0), song.Span(1.4), note, 0.07f);
                band.Keys(mix, song.At(b0 + 1.5), song.Span(2.3), note, 0.06f);
            }
            band.Pad(mix, song.At(b0), song.Span(3.9), chord, 0.03f, 900f);
            foreach (var n in s_Melody[bar])
                band.Keys(mix, song.At(b0 + n.beat), song.Span(n.length * 0.95), n.midi + 12, 0.1f);
        }
        Studio.Echo(mix, song.Span(1.5), 0.22f);
        return mix;
    }
}
