using System.Runtime.CompilerServices;

namespace Sprinter.Content;

/// <summary>
/// Attack, decay toward a sustain level while the note is held, then a straight release to zero.
/// Stepped one sample at a time so a note costs no exponentials per sample.
/// </summary>
internal struct NoteEnvelope
{
    readonly float m_AttackStep, m_DecayKeep, m_Sustain, m_ReleaseSeconds;
    readonly int m_Gate;
    float m_Level, m_ReleaseStep;
    int m_Index;
    bool m_Attacking;

    public NoteEnvelope(int gate, float attack, float decay, float sustain, float release)
    {
        float sr = Pcm.k_SampleRate;
        m_AttackStep = 1f / Math.Max(1f, attack * sr);
        m_DecayKeep = MathF.Exp(-3f / Math.Max(1f, decay * sr));
        m_Sustain = sustain;
        m_ReleaseSeconds = release;
        m_Gate = gate;
        m_Level = 0f;
        m_ReleaseStep = 0f;
        m_Index = 0;
        m_Attacking = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (m_Index == m_Gate) m_ReleaseStep = m_Level / Math.Max(1f, m_ReleaseSeconds * Pcm.k_SampleRate);
        if (m_Index >= m_Gate)
        {
            m_Level = Math.Max(0f, m_Level - m_ReleaseStep);
        }
        else if (m_Attacking)
        {
            m_Level += m_AttackStep;
            if (m_Level >= 1f) { m_Level = 1f; m_Attacking = false; }
        }
        else
        {
            m_Level = m_Sustain + (m_Level - m_Sustain) * m_DecayKeep;
        }
        m_Index++;
        return m_Level;
    }
}
