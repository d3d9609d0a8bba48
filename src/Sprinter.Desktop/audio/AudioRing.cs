namespace Sprinter.Desktop.Audio;

/// <summary>
/// Interleaved stereo samples passed from the main thread, which mixes once per display frame, to the
/// sound device's thread, which pulls a few milliseconds at a time. One writer and one reader, no locks.
/// The main thread keeps a little more than two display frames queued, so a slow frame rate does not
/// starve the device and a fast one does not add latency.
/// </summary>
public sealed class AudioRing
{
    /// <summary>The least kept queued, in frames (about 46 ms at 44.1 kHz).</summary>
    public const int k_MinQueued = 2048;

    readonly float[] m_Data;
    readonly int m_Capacity;
    long m_Written, m_Read;
    long m_Underruns;
    double m_FrameInterval;

    public AudioRing(int sampleRate, int capacityFrames = 16384)
    {
        this.sampleRate = sampleRate;
        m_Capacity = capacityFrames;
        m_Data = new float[capacityFrames * 2];
    }

    public int sampleRate { get; }
    public int capacity => m_Capacity;
    public int queued => (int)(Volatile.Read(ref m_Written) - Volatile.Read(ref m_Read));
    /// <summary>Frames the device asked for after playback had started but found nothing queued.</summary>
    public long underrunFrames => Interlocked.Read(ref m_Underruns);

    /// <summary>How much the main thread should mix now, given the real time since it last asked.</summary>
    public int FramesWanted(double secondsSinceLastFrame)
    {
        double dt = Math.Clamp(secondsSinceLastFrame, 0.0, 0.25);
        // Follows a slower frame at once and a faster one slowly, so one quick frame does not drain the queue.
        m_FrameInterval = Math.Max(dt, m_FrameInterval * 0.98);
        int target = Math.Max(k_MinQueued, (int)(m_FrameInterval * 2.2 * sampleRate));
        target = Math.Min(target, m_Capacity);
        return Math.Max(0, target - queued);
    }

    /// <summary>Main thread: queues as many whole stereo frames as fit; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        long w = m_Written;
        int free = m_Capacity - (int)(w - Volatile.Read(ref m_Read));
        int frames = Math.Min(interleaved.Length / 2, free);
        int start = (int)(w % m_Capacity);
        int first = Math.Min(frames, m_Capacity - start);
        interleaved[..(first * 2)].CopyTo(m_Data.AsSpan(start * 2));
        if (frames > first) interleaved.Slice(first * 2, (frames - first) * 2).CopyTo(m_Data);
        Volatile.Write(ref m_Written, w + frames);
        return frames;
    }

    /// <summary>Device thread: fills <paramref name="output"/>, with silence for what is not queued.</summary>
    public void Read(Span<float> output)
    {
        long r = m_Read;
        long w = Volatile.Read(ref m_Written);
        int wanted = output.Length / 2;
        int frames = (int)Math.Min(wanted, w - r);
        int start = (int)(r % m_Capacity);
        int first = Math.Min(frames, m_Capacity - start);
        m_Data.AsSpan(start * 2, first * 2).CopyTo(output);
        if (frames > first) m_Data.AsSpan(0, (frames - first) * 2).CopyTo(output[(first * 2)..]);
        output[(frames * 2)..].Clear();
        if (frames < wanted && w > 0) Interlocked.Add(ref m_Underruns, wanted - frames);
        Volatile.Write(ref m_Read, r + frames);
    }
}
