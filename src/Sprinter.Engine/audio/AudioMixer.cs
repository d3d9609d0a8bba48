namespace Sprinter.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups under "Master" and exposed parameters, each the volume in
/// decibels of one group. A source routed to a group is heard at its own volume times the gains of
/// that group and of every group above it. -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float k_SilenceDb = -80f;

    readonly List<AudioMixerGroup> m_Groups = new();
    readonly Dictionary<string, (AudioMixerGroup group, float defaultDb)> m_Exposed = new(StringComparer.Ordinal);

    public string name;
    public AudioMixerGroup master { get; }

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        m_Groups.Add(master);
    }

    public IReadOnlyList<AudioMixerGroup> groups => m_Groups;

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        var p = parent ?? master;
        if (p.audioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, p);
        m_Groups.Add(g);
        return g;
    }

    /// <summary>Makes a group's volume settable by name; its current volume becomes the parameter's default.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        m_Exposed[parameter] = (group, group.volume);
    }

    /// <summary>Sets an exposed parameter in decibels; false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!m_Exposed.TryGetValue(parameter, out var p) || float.IsNaN(value)) return false;
        p.group.volume = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (m_Exposed.TryGetValue(parameter, out var p)) { value = p.group.volume; return true; }
        value = 0f;
        return false;
    }

    /// <summary>Puts a parameter back to its default.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!m_Exposed.TryGetValue(parameter, out var p)) return false;
        p.group.volume = p.defaultDb;
        return true;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> (ignoring case), in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in m_Groups)
            if (g.path.Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    public static float DecibelsToGain(float db) => db <= k_SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
    public static float GainToDecibels(float gain) => gain <= 1e-4f ? k_SilenceDb : MathF.Max(k_SilenceDb, 20f * MathF.Log10(gain));
}
