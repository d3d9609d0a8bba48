namespace Sprinter.Content;

/// <summary>
/// The run's music: sixteen bars in D major at 126 beats a minute, written as three layers on one
/// grid. The first (drums, bass, chords) always plays; the second adds snare, busier hats and an
/// arpeggio; the third carries the tune. Each layer is a full-length loop, so they stay in step.
/// </summary>
internal static class RunTheme
{
    public const double k_Bpm = 126;
    public const int k_Bars = 16;

    /// <summary>Speed ratios from which each layer is heard: the groove always, the drive from 0.3, the tune from 0.6.</summary>
    public static readonly float[] s_StartingSpeedRatios = { 0f, 0.3f, 0.6f };

    // Chords of the sixteen bars, voiced around middle C, with the bass root of each.
    static readonly int[][] s_Chords =
    {
        new[] { 62, 66, 69 }, new[] { 61, 64, 69 }, new[] { 59, 62, 66 }, new[] { 59, 62, 67 },
        new[] { 62, 66, 69 }, new[] { 61, 64, 69 }, new[] { 59, 62, 67 }, new[] { 61, 64, 69 },
        new[] { 59, 62, 66 }, new[] { 59, 62, 67 }, new[] { 62, 66, 69 }, new[] { 61, 64, 69 },
        new[] { 59, 62, 66 }, new[] { 59, 62, 67 }, new[] { 59, 64, 67 }, new[] { 61, 64, 67 },
    };
    static readonly int[] s_Roots = { 38, 33, 35, 31, 38, 33, 31, 33, 35, 31, 38, 33, 35, 31, 40, 33 };

    // Eighth-note bass figure over each root: octave leaps keep it running.
    static readonly int[] s_BassFigure = { 0, 0, 12, 0, 0, 0, 12, 7 };

    static readonly int[] s_ArpOrder = { 0, 1, 2, 1 };

    // The tune, bar by bar.
    static readonly Note[][] s_Melody =
    {
        new Note[] { new(0, 1, 78), new(1, 0.5, 81), new(1.5, 0.5, 78), new(2, 0.5, 76), new(2.5, 0.5, 74), new(3, 1, 76) },
        new Note[] { new(0, 1.5, 73), new(1.5, 0.5, 76), new(2, 1, 81), new(3, 1, 76) },
        new Note[] { new(0, 1, 74), new(1, 0.5, 78), new(1.5, 1.5, 83), new(3, 0.5, 81), new(3.5, 0.5, 78) },
        new Note[] { new(0, 1.5, 79), new(1.5, 0.5, 78), new(2, 1, 76), new(3, 1, 74) },
        new Note[] { new(0, 0.5, 78), new(0.5, 0.5, 78), new(1, 1, 81), new(2, 1, 86), new(3, 1, 81) },
        new Note[] { new(0, 1.5, 85), new(1.5, 0.5, 83), new(2, 1, 81), new(3, 1, 76) },
        new Note[] { new(0, 0.5, 74), new(0.5, 0.5, 76), new(1, 1, 79), new(2, 1, 83), new(3, 0.5, 81), new(3.5, 0.5, 79) },
        new Note[] { new(0, 1, 76), new(1, 1, 73), new(2, 2, 76) },
        new Note[] { new(0, 0.5, 71), new(0.5, 0.5, 74), new(1, 1, 78), new(2, 1.5, 83), new(3.5, 0.5, 81) },
        new Note[] { new(0, 1, 79), new(1, 0.5, 83), new(1.5, 0.5, 81), new(2, 1, 79), new(3, 1, 74) },
        new Note[] { new(0, 1, 78), new(1, 1, 81), new(2, 1.5, 86), new(3.5, 0.5, 85) },
        new Note[] { new(0, 0.5, 83), new(0.5, 1.5, 81), new(2, 1, 76), new(3, 1, 73) },
        new Note[] { new(0, 0.5, 74), new(0.5, 0.5, 78), new(1, 1, 83), new(2, 0.5, 81), new(2.5, 0.5, 78), new(3, 1, 74) },
        new Note[] { new(0, 1, 71), new(1, 0.5, 74), new(1.5, 1.5, 79), new(3, 0.5, 78), new(3.5, 0.5, 79) },
        new Note[] { new(0, 1, 76), new(1, 1, 79), new(2, 1, 83), new(3, 0.5, 81), new(3.5, 0.5, 79) },
        new Note[] { new(0, 1.5, 81), new(1.5, 0.5, 79), new(2, 0.5, 78), new(2.5, 0.5, 76), new(3, 1, 73) },
    };

    /// <summary>The three layers, in the order they enter.</summary>
    public static Pcm[] Build()
    {
        var song = new Song(k_Bpm, k_Bars);
        var band = new Band();
        var groove = song.NewLayer();
        var drive = song.NewLayer();
        var tune = song.NewLayer();

        for (int bar = 0; bar < k_Bars; bar++)
        {
            double b0 = bar * 4;
            var chord = s_Chords[bar];
            int root = s_Roots[bar];

            // Layer 1: four-on-the-floor kick, off-beat hats, running bass, a soft chord bed.
            for (int beat = 0; beat < 4; beat++)
            {
                band.Kick(groove, song.At(b0 + beat), 0.9f);
                band.Hat(groove, song.At(b0 + beat + 0.5), 0.22f, bar % 4 == 3 && beat == 3);
            }
            for (int e = 0; e < 8; e++)
                band.Bass(groove, song.At(b0 + e * 0.5), song.Span(0.42), root + s_BassFigure[e], 0.33f);
            band.Pad(groove, song.At(b0), song.Span(3.85), chord, 0.07f);

            // Layer 2: backbeat snare, sixteenth hats, an arpeggio an octave up.
            band.Snare(drive, song.At(b0 + 1), 0.55f);
            band.Snare(drive, song.At(b0 + 3), 0.55f);
            for (int s = 0; s < 16; s++)
            {
                if (s % 2 == 1) band.Hat(drive, song.At(b0 + s * 0.25), s % 4 == 3 ? 0.09f : 0.06f, false);
                int note = chord[s_ArpOrder[s % 4]] + 12 + (s >= 8 && s % 4 == 2 ? 12 : 0);
                band.Pluck(drive, song.At(b0 + s * 0.25), note, s % 4 == 0 ? 0.14f : 0.1f);
            }
            if (bar % 8 == 7)
                for (int s = 0; s < 4; s++) band.Snare(drive, song.At(b0 + 3 + s * 0.25), 0.2f + 0.08f * s);

            // Layer 3: the tune, with a crash at the top of each half.
            foreach (var n in s_Melody[bar])
                band.Lead(tune, song.At(b0 + n.beat), song.Span(n.length * 0.92), n.midi, 0.32f);
            if (bar % 8 == 0) band.Crash(tune, song.At(b0), 0.08f);
        }
        Studio.Echo(tune, song.Span(0.75), 0.28f);
        Studio.Echo(drive, song.Span(0.75), 0.15f);
        return new[] { groove, drive, tune };
    }
}
