namespace Sprinter.Content;

/// <summary>What happens to a finished layer: echo, and bringing the pieces to their playing level.</summary>
internal static class Studio
{
    /// <summary>Two fading repeats <paramref name="delay"/> samples apart; in a loop the repeats wrap round too.</summary>
    public static void Echo(Pcm layer, int delay, float feedback)
    {
        var dry = (float[])layer.samples.Clone();
        for (int tap = 1; tap <= 2; tap++)
        {
            float g = tap == 1 ? feedback : feedback * feedback;
            int offset = delay * tap;
            for (int i = 0; i < dry.Length; i++)
            {
                float v = dry[i];
                if (v != 0f) layer.Add(i + offset, v * g);
            }
        }
    }

    /// <summary>
    /// Scales layers that play together by one gain, so that all of them at full volume peak at
    /// <paramref name="peak"/>; each then keeps its place in the balance.
    /// </summary>
    public static void MasterTogether(Pcm[] layers, float peak)
    {
        foreach (var layer in layers) layer.RemoveDc();
        var sum = new Pcm(layers[0].length, layers[0].loop);
        foreach (var layer in layers) sum.Mix(layer, 1f);
        float gain = peak / Math.Max(1e-6f, sum.Peak());
        foreach (var layer in layers) layer.Scale(gain);
    }

    /// <summary>Brings a piece to <paramref name="rms"/>, unless that would take its peak over <paramref name="peak"/>.</summary>
    public static void MasterTo(Pcm piece, float rms, float peak)
    {
        piece.RemoveDc();
        float gain = rms / Math.Max(1e-6f, piece.Rms());
        gain = Math.Min(gain, peak / Math.Max(1e-6f, piece.Peak()));
        piece.Scale(gain);
    }
}
