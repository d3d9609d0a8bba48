using Sprinter.Engine.Audio;

namespace Sprinter.Content;

/// <summary>One layer of the run's music and the run's speed ratio from which it is heard (0: always).</summary>
public readonly record struct MusicLayer(AudioClip clip, float startingSpeedRatio);
