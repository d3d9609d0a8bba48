namespace Sprinter.Engine.Animation;

/// <summary>Steps the enabled animators and clip players once per simulation step, in the order they were enabled.</summary>
public static class AnimationSystem
{
    static readonly List<Animator> s_Animators = new(32);
    static readonly List<LegacyAnimation> s_Legacy = new(32);

    public static int animatorCount => s_Animators.Count;

    internal static void Add(Animator a) { if (!s_Animators.Contains(a)) s_Animators.Add(a); }
    internal static void Remove(Animator a) => s_Animators.Remove(a);
    internal static void Add(LegacyAnimation a) { if (!s_Legacy.Contains(a)) s_Legacy.Add(a); }
    internal static void Remove(LegacyAnimation a) => s_Legacy.Remove(a);

    /// <summary>One step; a hook that disables an animator removes it from the list, so walk by index backwards-safe.</summary>
    public static void Step()
    {
        for (int i = 0; i < s_Animators.Count; i++)
        {
            var a = s_Animators[i];
            try { a.Step(); }
            catch (Exception e) { Log.Error($"Animator '{a.name}' failed: {e}"); }
            if (i < s_Animators.Count && s_Animators[i] != a) i--;
        }
        for (int i = 0; i < s_Legacy.Count; i++)
        {
            var a = s_Legacy[i];
            a.Step();
            if (i < s_Legacy.Count && s_Legacy[i] != a) i--;
        }
    }

    public static void Reset()
    {
        s_Animators.Clear();
        s_Legacy.Clear();
    }
}
