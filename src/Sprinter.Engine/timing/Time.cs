namespace Sprinter.Engine.Timing;

/// <summary>
/// Game time. It advances in fixed steps of <see cref="k_Step"/> seconds, scaled by
/// <see cref="timeScale"/>, rather than by the real-world time between display frames.
/// </summary>
public static class Time
{
    public const float k_Step = 1f / 60f;

    static float s_TimeScale = 1f;

    public static float timeScale
    {
        get => s_TimeScale;
        set => s_TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The scaled length of the current step.</summary>
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime => k_Step;
    /// <summary>Scaled seconds since the host started.</summary>
    public static double time { get; private set; }
    /// <summary>Unscaled seconds since the host started.</summary>
    public static double unscaledTime { get; private set; }
    /// <summary>Unscaled seconds since start, as the game's "real time" (steps never stall it).</summary>
    public static float realtimeSinceStartup => (float)unscaledTime;
    /// <summary>Number of the current step, counted from 1 during the first.</summary>
    public static int frameCount { get; private set; }

    internal static void BeginStep()
    {
        frameCount++;
        deltaTime = k_Step * s_TimeScale;
        time += deltaTime;
        unscaledTime += k_Step;
    }

    internal static void Reset()
    {
        s_TimeScale = 1f;
        deltaTime = 0f;
        time = 0;
        unscaledTime = 0;
        frameCount = 0;
    }
}
