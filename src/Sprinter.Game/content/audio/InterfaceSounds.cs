namespace Sprinter.Content;

/// <summary>The short sounds: the start countdown, a button click and the pickups.</summary>
internal static class InterfaceSounds
{
    static int S(double seconds) => (int)Math.Round(seconds * Pcm.k_SampleRate);

    /// <summary>
    /// Beeps on the run screen's 3, 2 and 1, then a brighter chord as the run starts. The run
    /// counts down from 5 at 1.5 a second, so a number lasts 2/3 s and 3 appears 4/3 s in; the clip
    /// starts half a second after its object is shown, which puts the beeps at these times. The
    /// object hides when the clip's length has passed since it was shown, so the chord ends before that.
    /// </summary>
    public static Pcm Countdown()
    {
        const double k_Number = 2.0 / 3.0, k_Delay = 0.5;
        var pcm = Pcm.OfSeconds(3.8);
        for (int k = 0; k < 3; k++)
        {
            double at = 2 * k_Number + k * k_Number - k_Delay;
            Instruments.Tone(pcm, S(at), S(0.13), 880f, 0.45f, 0.15f, 0.15f);
        }
        double go = 5 * k_Number - k_Delay;
        foreach (float hz in s_GoChord) Instruments.Tone(pcm, S(go), S(0.3), hz, 0.22f, 0.12f, 0.18f);
        pcm.FadeEnds(0.001, 0.01);
        return pcm;
    }

    static readonly float[] s_GoChord = { Instruments.Hz(81), Instruments.Hz(85), Instruments.Hz(88) };

    public static Pcm Click()
    {
        var pcm = Pcm.OfSeconds(0.05);
        Instruments.Tone(pcm, 0, S(0.012), 1900f, 0.5f, 0.1f, 0.006f);
        Instruments.Hat(pcm, 0, 0.25f, false);
        pcm.FadeEnds(0.0005, 0.005);
        return pcm;
    }

    /// <summary>A quick three-note ping up an octave.</summary>
    public static Pcm Coin()
    {
        var pcm = Pcm.OfSeconds(0.36);
        Instruments.Tone(pcm, 0, S(0.04), Instruments.Hz(81), 0.35f, 0.3f, 0.08f);
        Instruments.Tone(pcm, S(0.04), S(0.04), Instruments.Hz(88), 0.35f, 0.3f, 0.08f);
        Instruments.Tone(pcm, S(0.08), S(0.25), Instruments.Hz(93), 0.4f, 0.25f, 0.09f);
        pcm.FadeEnds(0.001, 0.02);
        return pcm;
    }

    /// <summary>A sparkle of bells, higher and longer than a coin.</summary>
    public static Pcm Gem()
    {
        var pcm = Pcm.OfSeconds(0.8);
        int[] notes = { 85, 90, 94, 97 };
        for (int k = 0; k < notes.Length; k++) Instruments.Bell(pcm, S(k * 0.045), notes[k], 0.18f, 0.18f);
        pcm.FadeEnds(0.001, 0.05);
        return pcm;
    }

    /// <summary>A rising sweep that lands on a bright major chord.</summary>
    public static Pcm Powerup()
    {
        var pcm = Pcm.OfSeconds(0.75);
        Instruments.Sweep(pcm, 0, S(0.32), 260f, 1040f, 0.3f);
        foreach (int n in s_PowerupChord) Instruments.Bell(pcm, S(0.3), n, 0.12f, 0.15f);
        pcm.FadeEnds(0.001, 0.05);
        return pcm;
    }

    static readonly int[] s_PowerupChord = { 84, 88, 91 };

    /// <summary>One click of the wheel's ratchet: a short woody knock with a bright tip.</summary>
    public static Pcm WheelTick()
    {
        var pcm = Pcm.OfSeconds(0.045);
        Instruments.Tone(pcm, 0, S(0.006), 2400f, 0.35f, 0.3f, 0.004f);
        Instruments.Tone(pcm, 0, S(0.012), 620f, 0.5f, 0.2f, 0.01f);
        pcm.FadeEnds(0.0003, 0.006);
        return pcm;
    }

    /// <summary>The wheel lands on its prize: a quick run of bells up to a held chord.</summary>
    public static Pcm WheelPrize()
    {
        var pcm = Pcm.OfSeconds(1.2);
        int[] run = { 79, 83, 86, 91 };
        for (int k = 0; k < run.Length; k++) Instruments.Bell(pcm, S(k * 0.07), run[k], 0.16f, 0.2f);
        foreach (int n in s_PrizeChord) Instruments.Bell(pcm, S(0.3), n, 0.12f, 0.6f);
        pcm.FadeEnds(0.001, 0.1);
        return pcm;
    }

    static readonly int[] s_PrizeChord = { 86, 91, 95 };
}
