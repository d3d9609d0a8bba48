using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Animation;

/// <summary>
/// A simple clip player for props: plays one named clip on its own hierarchy, looping or once
/// (a clip played once holds its last pose). Steps by scaled time after the behaviours' Update.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    public List<LegacyClip> clips = new();
    /// <summary>The clip <see cref="Play()"/> plays; the first clip when none.</summary>
    public LegacyClip? clip;
    public bool playAutomatically;
    public float speed = 1f;

    AnimationPose?[] m_Poses = Array.Empty<AnimationPose?>();
    int m_Playing = -1;
    float m_Time;

    public bool isPlaying => m_Playing >= 0;
    public bool IsPlaying(string clipName) => m_Playing >= 0 && clips[m_Playing].name == clipName;
    /// <summary>Seconds into the clip playing (or last played).</summary>
    public float time => m_Time;

    public void AddClip(LegacyClip c)
    {
        clips.Add(c);
        clip ??= c;
    }

    protected override void OnEnable()
    {
        World.current.animation.Add(this);
        if (playAutomatically) Play();
    }

    protected override void OnDisable() => World.current.animation.Remove(this);

    protected override void OnCloned()
    {
        m_Poses = Array.Empty<AnimationPose?>();
        m_Playing = -1;
        m_Time = 0f;
    }

    protected override void ResetToTemplate(Component template)
    {
        var t = (LegacyAnimation)template;
        clip = t.clip;
        playAutomatically = t.playAutomatically;
        speed = t.speed;
        m_Playing = -1;
        m_Time = 0f;
        // The poses are made in the pool, not on the copy's first hit.
        if (m_Poses.Length != clips.Count) Array.Resize(ref m_Poses, clips.Count);
        for (int i = 0; i < clips.Count; i++) m_Poses[i] ??= new AnimationPose(transform, clips[i].m_Bones);
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        var c = clip ?? (clips.Count > 0 ? clips[0] : null);
        return c is not null && Play(c.name);
    }

    /// <summary>Plays a clip by name from its start; false (and a warning) when there is none of that name.</summary>
    public bool Play(string clipName)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].name != clipName) continue;
            m_Playing = i;
            m_Time = 0f;
            Sample();
            return true;
        }
        Log.Warning($"'{name}' has no animation clip named '{clipName}'.");
        return false;
    }

    /// <summary>Stops where it is; the prop keeps its current pose.</summary>
    public void Stop() => m_Playing = -1;

    internal void Step()
    {
        if (m_Playing < 0) return;
        var c = clips[m_Playing];
        m_Time += Time.deltaTime * speed;
        Sample();
        if (!c.loop && m_Time >= c.length) m_Playing = -1;
    }

    void Sample()
    {
        var c = clips[m_Playing];
        if (m_Poses.Length != clips.Count) Array.Resize(ref m_Poses, clips.Count);
        var pose = m_Poses[m_Playing] ??= new AnimationPose(transform, c.m_Bones);
        float n = c.length > 0f ? m_Time / c.length : 1f;
        n = c.loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        pose.Evaluate(c.pose, n);
        pose.Apply();
    }
}
