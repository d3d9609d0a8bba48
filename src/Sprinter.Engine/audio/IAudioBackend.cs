namespace Sprinter.Engine.Audio;

/// <summary>
/// Where mixed sound goes: interleaved stereo floats at <see cref="sampleRate"/>. The engine mixes
/// on the main thread once per display frame as much as the device asks for; a backend without a
/// device asks for nothing.
/// </summary>
public interface IAudioBackend
{
    int sampleRate { get; }
    /// <summary>How many stereo frames the device can take now.</summary>
    int FramesWanted();
    void Submit(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>No device: the game runs silent.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public int sampleRate => 44100;
    public int FramesWanted() => 0;
    public void Submit(ReadOnlySpan<float> interleavedStereo) { }
}
