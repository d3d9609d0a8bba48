using System.Runtime.CompilerServices;

namespace Sprinter.Content;

/// <summary>
/// A mono buffer that instruments write into. A looping buffer takes whatever rings past its end
/// back in at its start, so a loop joins without a seam: the tail of the last bar sounds over the
/// first bar, just as it would if the music went on.
/// </summary>
internal sealed class Pcm
{
    public const int k_SampleRate = 44100;

    public readonly float[] samples;
    public readonly bool loop;

    public Pcm(int length, bool loop)
    {
        samples = new float[length];
        this.loop = loop;
    }

    public static Pcm OfSeconds(double seconds) => new((int)Math.Round(seconds * k_SampleRate), false);

    public int length => samples.Length;

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>; wraps in a loop, drops past the end otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        var s = samples;
        if ((uint)index < (uint)s.Length) s[index] += value;
        else if (loop) AddWrapped(index, value);
    }

    void AddWrapped(int index, float value)
    {
        int n = samples.Length;
        index %= n;
        if (index < 0) index += n;
        samples[index] += value;
    }

    public void Mix(Pcm other, float gain)
    {
        int n = Math.Min(samples.Length, other.samples.Length);
        for (int i = 0; i < n; i++) samples[i] += other.samples[i] * gain;
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Takes out any constant offset (a loop stays a loop: the mean is the same everywhere).</summary>
    public void RemoveDc()
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i];
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    public float Peak()
    {
        float peak = 0;
        for (int i = 0; i < samples.Length; i++) peak = Math.Max(peak, Math.Abs(samples[i]));
        return peak;
    }

    public float Rms()
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Short fades at both ends of a one-shot sound so it neither starts nor stops with a jump.</summary>
    public void FadeEnds(double fadeInSeconds, double fadeOutSeconds)
    {
        int fin = Math.Min(samples.Length, (int)(fadeInSeconds * k_SampleRate));
        for (int i = 0; i < fin; i++) samples[i] *= i / (float)fin;
        int fout = Math.Min(samples.Length, (int)(fadeOutSeconds * k_SampleRate));
        for (int i = 0; i < fout; i++) samples[samples.Length - 1 - i] *= i / (float)fout;
    }
}
