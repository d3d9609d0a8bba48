namespace Sprinter.Engine.Audio;

/// <summary>One clip being played: where it is, how loud it is now, how long until it starts.</summary>
internal struct Voice
{
    public AudioClip? clip;
    /// <summary>Clip frames from the start (fractional: clips are resampled to the output rate).</summary>
    public double position;
    /// <summary>Seconds of the audio clock before it is heard.</summary>
    public double delay;
    public float volumeScale;
    public bool loop;
    public bool active;
    /// <summary>Gain applied to the last mixed frame, ramped toward the target to avoid clicks.</summary>
    public float gainL, gainR;
    /// <summary>Fading out after a stop: ends when its gain reaches 0.</summary>
    public bool tail;
    public float tailPitch;

    public bool audible => gainL > 0f || gainR > 0f;
}
