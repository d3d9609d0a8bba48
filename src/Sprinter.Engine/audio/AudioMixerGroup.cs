namespace Sprinter.Engine.Audio;

/// <summary>A named bus of a mixer: its volume in decibels applies to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    /// <summary>"Master/SFX" for a group SFX under Master.</summary>
    public string path { get; }
    /// <summary>Attenuation in decibels; -80 or lower is silence.</summary>
    public float volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent is null ? name : parent.path + "/" + name;
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.parent) g *= AudioMixer.DecibelsToGain(x.volume);
            return g;
        }
    }

    public override string ToString() => path;
}
