namespace Sprinter.Engine.Audio;

/// <summary>The current world's audio switches: pause everything, master volume.</summary>
public static class AudioListener
{
    public static bool pause { get => World.current.audio.pause; set => World.current.audio.pause = value; }
    public static float volume { get => World.current.audio.volume; set => World.current.audio.volume = value; }
}
