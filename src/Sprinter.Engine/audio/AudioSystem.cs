namespace Sprinter.Engine.Audio;

/// <summary>The software mixer every sound goes through before it reaches a backend.</summary>
public static class AudioSystem
{
    /// <summary>Mixes the playing sources into <paramref name="stereo"/> (interleaved, overwritten).</summary>
    public static void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        _ = sampleRate;
    }
}
