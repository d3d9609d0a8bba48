namespace Sprinter.Engine.Audio;

/// <summary>Global audio switches: pause everything, master volume.</summary>
public static class AudioListener
{
    public static bool pause;
    public static float volume = 1f;

    internal static void Reset()
    {
        pause = false;
        volume = 1f;
    }
}
