namespace Sprinter.Content;

/// <summary>White noise from a fixed seed, so the content sounds the same on every build.</summary>
internal struct Noise
{
    uint m_State;

    public Noise(uint seed) { m_State = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>Next value, evenly spread over -1..1.</summary>
    public float Next()
    {
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
