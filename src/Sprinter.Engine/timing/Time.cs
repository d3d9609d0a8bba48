namespace Sprinter.Engine.Timing;

/// <summary>
/// Game time of the current world. It advances in fixed steps of <see cref="k_Step"/> seconds,
/// scaled by <see cref="timeScale"/>, rather than by the real-world time between display frames.
/// </summary>
public static class Time
{
    public const float k_Step = 1f / 60f;

    internal sealed class State
    {
        float m_TimeScale = 1f;

        public float timeScale
        {
            get => m_TimeScale;
            set => m_TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
        }

        public float deltaTime;
        public double time;
        public double unscaledTime;
        public int frameCount;

        public void BeginStep()
        {
            frameCount++;
            deltaTime = k_Step * m_TimeScale;
            time += deltaTime;
            unscaledTime += k_Step;
        }
    }

    static State state => World.current.time;

    public static float timeScale
    {
        get => state.timeScale;
        set => state.timeScale = value;
    }

    /// <summary>The scaled length of the current step.</summary>
    public static float deltaTime => state.deltaTime;
    public static float unscaledDeltaTime => k_Step;
    /// <summary>Scaled seconds since the host started.</summary>
    public static double time => state.time;
    /// <summary>Unscaled seconds since the host started.</summary>
    public static double unscaledTime => state.unscaledTime;
    /// <summary>Unscaled seconds since start, as the game's "real time" (steps never stall it).</summary>
    public static float realtimeSinceStartup => (float)state.unscaledTime;
    /// <summary>Number of the current step, counted from 1 during the first.</summary>
    public static int frameCount => state.frameCount;
}
