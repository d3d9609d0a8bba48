/*
 * Renders the menu loop by adding each part into one mono buffer, with the chord, root and melody
 * tables all read by the same bar index. Song turns beats into sample positions, Band adds its
 * sounds there, and Studio.Echo runs last over the finished mix. The buffer loops, so a tail
 * written past its end sounds at the start.
 */
namespace Sprinter.Content;

/// <summary>
/// The loadout's music: eight easy-going bars in G major at 120 beats a minute. Marimba-like plucks,
/// a walking bass, claps and shakers, and a bell tune on top.
/// </summary>
internal static class MenuTheme
{
    public const double k_Bpm = 120;
    public const int k_Bars = 8;

    /// <summary>
    /// One row per bar: this table, s_Roots and s_Melody each need at least k_Bars rows, or Build
    /// throws.
    /// </summary>
    static readonly int[][] s_Chords =
    {
        new[] { 55, 59, 62 }, new[] { 54, 57, 62 }, new[] { 52, 55, 59 }, new[] { 52, 55, 60 },
        new[] { 55, 59, 62 }, new[] { 52, 55, 60 }, new[] { 52, 57, 60 }, new[] { 54, 57, 62 },
    };
    static readonly int[] s_Roots = { 43, 42, 40, 36, 43, 36, 45, 38 };
    // Quarter-note walk over each root: root, fifth, octave, a step toward the next bar.
    static readonly int[] s_Walk = { 0, 7, 12, 10 };
    /// <summary>
    /// Indexes into a three-note chord, one per eighth. With the 12 that Build adds, bar 0 plays
    /// 67, 71, 74, 71, 74, 71, 67, 74.
    /// </summary>
    static readonly int[] s_ArpOrder = { 0, 1, 2, 1, 2, 1, 0, 2 };

    static readonly Note[][] s_Melody =
    {
        new Note[] { new(0, 1, 74), new(1, 1, 79), new(2, 1, 83), new(3, 1, 81) },
        new Note[] { new(0, 1.5, 78), new(1.5, 0.5, 81), new(2, 2, 74) },
        new Note[] { new(0, 1, 76), new(1, 1, 79), new(2, 0.5, 83), new(2.5, 0.5, 84), new(3, 1, 83) },
        new Note[] { new(0, 1.5, 81), new(1.5, 0.5, 79), new(2, 2, 76) },
        new Note[] { new(0, 0.5, 74), new(0.5, 0.5, 79), new(1, 1, 83), new(2, 1, 86), new(3, 1, 83) },
        new Note[] { new(0, 1, 84), new(1, 0.5, 83), new(1.5, 0.5, 81), new(2, 1, 79), new(3, 1, 76) },
        new Note[] { new(0, 1, 81), new(1, 1, 84), new(2, 0.5, 83), new(2.5, 0.5, 81), new(3, 1, 79) },
        new Note[] { new(0, 1, 78), new(1, 1, 81), new(2, 1, 74), new(3, 1, 78) },
    };

    public static Pcm Build()
    {
        // A beat is 22050 samples at this tempo, so 32 beats make 705600 samples, or 16 seconds.
        var song = new Song(k_Bpm, k_Bars);
        var band = new Band();
        var mix = song.NewLayer();
        for (int bar = 0; bar < k_Bars; bar++)
        {
            double b0 = bar * 4;
            var chord = s_Chords[bar];
            band.Kick(mix, song.At(b0), 0.7f);
            band.Kick(mix, song.At(b0 + 2), 0.6f);
            if (bar % 2 == 1) band.Kick(mix, song.At(b0 + 3.5), 0.35f);
            band.Clap(mix, song.At(b0 + 1), 0.35f);
            band.Clap(mix, song.At(b0 + 3), 0.35f);
            for (int e = 0; e < 8; e++)
            {
                band.Shaker(mix, song.At(b0 + e * 0.5), e % 2 == 1 ? 0.16f : 0.09f);
                band.Pluck(mix, song.At(b0 + e * 0.5), chord[s_ArpOrder[e]] + 12, 0.09f);
            }
            for (int q = 0; q < 4; q++)
                band.Bass(mix, song.At(b0 + q), song.Span(0.8), s_Roots[bar] + s_Walk[q], 0.26f);
            band.Pad(mix, song.At(b0), song.Span(3.9), chord, 0.045f, 1100f);
            foreach (var n in s_Melody[bar]) band.Bell(mix, song.At(b0 + n.beat), n.midi, 0.14f, 0.5f);
        }
        // Has to follow the loop, since Echo repeats only what the mix already holds. The repeats
        // come 0.75 and 1.5 beats later, at gains 0.2 and 0.04.
        Studio.Echo(mix, song.Span(0.75), 0.2f);
        return mix;
    }
}
