namespace Sprinter.Engine.Animation;

/// <summary>Steps a world's enabled animators and clip players once per simulation step, in the order they were enabled.</summary>
internal sealed class AnimationSystem
{
    readonly List<Animator> m_Animators = new(256);
    readonly List<LegacyAnimation> m_Legacy = new(256);

    internal void Add(Animator a) { if (!m_Animators.Contains(a)) m_Animators.Add(a); }
    internal void Remove(Animator a) => m_Animators.Remove(a);
    internal void Add(LegacyAnimation a) { if (!m_Legacy.Contains(a)) m_Legacy.Add(a); }
    internal void Remove(LegacyAnimation a) => m_Legacy.Remove(a);

    /// <summary>One step; a hook that disables an animator removes it from the list, so walk by index backwards-safe.</summary>
    internal void Step()
    {
        for (int i = 0; i < m_Animators.Count; i++)
        {
            var a = m_Animators[i];
            try { a.Step(); }
            catch (Exception e) { Log.Error($"Animator '{a.name}' failed: {e}"); }
            if (i < m_Animators.Count && m_Animators[i] != a) i--;
        }
        for (int i = 0; i < m_Legacy.Count; i++)
        {
            var a = m_Legacy[i];
            a.Step();
            if (i < m_Legacy.Count && m_Legacy[i] != a) i--;
        }
    }
}
