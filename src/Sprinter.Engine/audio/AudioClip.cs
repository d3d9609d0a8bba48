namespace Sprinter.Engine.Audio;

/// <summary>PCM sound made in code: interleaved float samples (-1 to 1), mono or stereo, at a sample rate.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Interleaved samples; <see cref="samples"/> frames of <see cref="channels"/> values.</summary>
    public readonly float[] data;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (data.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(data));
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, new float[Math.Max(0, lengthSamples) * channels], channels, frequency);

    /// <summary>Frames (samples per channel).</summary>
    public int samples => data.Length / channels;

    /// <summary>Seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Copies interleaved samples in from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        int at = offsetSamples * channels;
        if (offsetSamples < 0 || at + source.Length > data.Length) return false;
        source.CopyTo(data.AsSpan(at));
        return true;
    }

    public bool GetData(Span<float> destination, int offsetSamples)
    {
        int at = offsetSamples * channels;
        if (offsetSamples < 0 || at > data.Length) return false;
        int n = Math.Min(destination.Length, data.Length - at);
        data.AsSpan(at, n).CopyTo(destination);
        return true;
    }

    public override string ToString() => name;
}
