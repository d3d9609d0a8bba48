/*
 * Simulates small particles on the CPU in an array whose first m_Count entries are the live ones,
 * packed without gaps. Play restarts the clock and emits a burst; Update then adds particles at
 * the steady rate, ends or loops the play period, and ages, moves and shrinks the live ones.
 * OnEnable and OnDisable list and unlist the system with the current world's renderer state. Emit
 * also works without Play, since Update ages particles whether or not the system is playing.
 */
using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// Simple CPU particles: bursts or a steady rate of small coloured cubes flying out of a sphere,
/// slowing, falling and shrinking. Enough for knock-outs, hits, pickups and sparks.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    public int maxParticles = 64;
    public int burstCount = 20;
    public float ratePerSecond;
    public float duration = 0.5f;
    public bool loop;
    public bool playOnEnable;
    public float lifetime = 0.8f;
    public float startSpeed = 4f;
    public float startSize = 0.25f;
    public float endSizeFactor = 0.1f;
    public float gravity = 9f;
    public float drag = 1.5f;
    public float shapeRadius = 0.2f;
    /// <summary>Extra velocity along the object's up; 0 gives a sphere, more gives a fountain.</summary>
    public float upwardBias = 0.5f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    /// <summary>Particles stay where they were emitted rather than following the object.</summary>
    public bool worldSpace = true;
    public Material material = new("particle", Color.white) { unlit = true };

    Particle[] m_Particles = Array.Empty<Particle>();
    int m_Count;
    float m_PlayTime;
    float m_RateAccumulator;
    bool m_Playing;
    /// <summary>
    /// Must not be zero, or the shifts and xors in Next01 would return zero forever.
    /// </summary>
    uint m_Seed = 0x9E3779B9u;

    public bool isPlaying => m_Playing || m_Count > 0;
    public int particleCount => m_Count;
    public ReadOnlySpan<Particle> particles => m_Particles.AsSpan(0, m_Count);

    protected override void Awake() => m_Particles = new Particle[maxParticles];
    protected override void OnEnable() { World.current.render.particles.Add(this); if (playOnEnable) Play(); }
    protected override void OnDisable() { World.current.render.particles.Remove(this); Clear(); m_Playing = false; }
    protected override void OnCloned() => m_Particles = new Particle[maxParticles];

    /// <summary>
    /// Taking the template's generator state makes the next draws repeat the ones the template
    /// would make.
    /// </summary>
    protected override void ResetToTemplate(Component template)
    {
        m_Seed = ((ParticleSystem)template).m_Seed;
        m_PlayTime = 0f;
        m_RateAccumulator = 0f;
    }

    public void Play()
    {
        m_Playing = true;
        m_PlayTime = 0f;
        m_RateAccumulator = 0f;
        Emit(burstCount);
    }

    /// <summary>
    /// Ends emission only: live particles run out their lifetimes, and isPlaying stays true until
    /// the last one is gone.
    /// </summary>
    public void Stop() => m_Playing = false;
    public void Clear() => m_Count = 0;

    public void Emit(int count)
    {
        if (m_Particles.Length != maxParticles) m_Particles = new Particle[maxParticles];
        var origin = worldSpace ? transform.position : Vector3.Zero;
        var up = worldSpace ? transform.up : MathUtil.up;
        // A full array cuts the burst short; the particles that do not fit are dropped, not
        // queued.
        for (int i = 0; i < count && m_Count < m_Particles.Length; i++)
        {
            var dir = RandomDirection();
            // With the default speed and bias, a particle thrown straight up starts at 3.6 to 6
            // units per second and one thrown straight down at 1.2 to 2. Lifetimes spread from 70%
            // to 100% of the setting.
            m_Particles[m_Count++] = new Particle
            {
                position = origin + dir * shapeRadius,
                velocity = (dir + up * upwardBias) * startSpeed * (0.6f + 0.4f * Next01()),
                lifetime = lifetime * (0.7f + 0.3f * Next01()),
                size = startSize,
                color = startColor,
            };
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (m_Playing)
        {
            m_PlayTime += dt;
            if (ratePerSecond > 0f)
            {
                // The fraction is carried over so that low rates still emit: 30 per second at 0.02
                // s adds 0.6 a frame, giving none, then one with 0.2 left.
                m_RateAccumulator += ratePerSecond * dt;
                int n = (int)m_RateAccumulator;
                m_RateAccumulator -= n;
                Emit(n);
            }
            if (m_PlayTime >= duration)
            {
                if (loop) { m_PlayTime = 0f; Emit(burstCount); }
                else m_Playing = false;
            }
        }
        for (int i = 0; i < m_Count;)
        {
            ref var p = ref m_Particles[i];
            p.age += dt;
            // The last live particle fills the gap, and i stays put so that the moved one is
            // updated this frame too. Order in the array is therefore not kept.
            if (p.age >= p.lifetime) { m_Particles[i] = m_Particles[--m_Count]; continue; }
            p.velocity.Y -= gravity * dt;
            // Clamped at zero so that a long frame stops the particle instead of reversing it.
            p.velocity *= MathF.Max(0f, 1f - drag * dt);
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            // Halfway through life the defaults give 0.25 * (1 - 0.9 * 0.5) = 0.1375.
            p.size = startSize * (1f + (endSizeFactor - 1f) * t);
            p.color = Color.Lerp(startColor, endColor, t);
            i++;
        }
    }

    // Looks only: a private generator, so effects never disturb the track's shared one.
    float Next01()
    {
        m_Seed ^= m_Seed << 13; m_Seed ^= m_Seed >> 17; m_Seed ^= m_Seed << 5;
        // 24 bits fit a float exactly, so the result can be 0 but never reaches 1.
        return (m_Seed & 0xFFFFFF) / (float)0x1000000;
    }

    Vector3 RandomDirection()
    {
        // An even z with an even angle covers the sphere evenly; picking two even angles would
        // crowd the poles.
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
