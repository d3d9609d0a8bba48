namespace Sprinter.Content;

/// <summary>The grid of a piece: its tempo and length in beats, and one looping buffer per layer on that grid.</summary>
internal sealed class Song
{
    public readonly double bpm;
    public readonly int beats;
    public readonly double samplesPerBeat;
    public readonly int length;

    public Song(double bpm, int bars)
    {
        this.bpm = bpm;
        beats = bars * 4;
        samplesPerBeat = Pcm.k_SampleRate * 60.0 / bpm;
        length = (int)Math.Round(beats * samplesPerBeat);
    }

    public Pcm NewLayer() => new(length, true);

    public int At(double beat) => (int)Math.Round(beat * samplesPerBeat);
    public int Span(double beats) => Math.Max(1, (int)Math.Round(beats * samplesPerBeat));
    public double seconds => length / (double)Pcm.k_SampleRate;
}
