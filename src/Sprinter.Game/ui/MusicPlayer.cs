using System.Collections;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.UI;

/// <summary>
/// The layered music. Every layer plays all the time, in step; the screen states put their theme
/// in layer 0, and during a run the other layers fade in and out with the run's speed. One player
/// lives for the whole process and owns the mixer whose volumes the settings change.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    /// <summary>One layer: the source that plays it, its clip, and the speed ratio from which it is heard.</summary>
    public sealed class Stem
    {
        public AudioSource? source;
        public AudioClip? clip;
        /// <summary>The run's speed ratio from which this layer is audible; 0 means always.</summary>
        public float startingSpeedRatio;
    }

    const string k_MasterVolume = "MasterVolume";
    const string k_MusicVolume = "MusicVolume";
    const string k_MasterSFXVolume = "MasterSFXVolume";
    const float k_FadeSpeed = 0.5f;
    const int k_TargetFrameRate = 30;

    static readonly WorldLocal<MusicPlayer> s_Instance = new();
    static readonly WaitForSeconds s_SyncWait = new(0.05f);

    /// <summary>The player, or none before one exists.</summary>
    public static MusicPlayer? instance => s_Instance.value;

    public AudioMixer? mixer;
    public Stem[] stems = Array.Empty<Stem>();
    /// <summary>The volume of an audible layer.</summary>
    public float maxVolume = 0.1f;

    protected override void Awake()
    {
        if (s_Instance.value is not null && s_Instance.value != this && IsAlive(s_Instance.value))
        {
            // A later scene brought its own copy: the first one stays.
            Destroy(gameObject);
            return;
        }
        s_Instance.value = this;
        Device.targetFrameRate = k_TargetFrameRate;
        AudioListener.pause = false;
        SceneManager.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        PlayerData.Create();
        var profile = PlayerData.instance;
        if (mixer is not null)
        {
            if (profile.masterVolume > float.MinValue)
            {
                mixer.SetFloat(k_MasterVolume, profile.masterVolume);
                mixer.SetFloat(k_MusicVolume, profile.musicVolume);
                mixer.SetFloat(k_MasterSFXVolume, profile.masterSFXVolume);
            }
            else
            {
                mixer.GetFloat(k_MasterVolume, out profile.masterVolume);
                mixer.GetFloat(k_MusicVolume, out profile.musicVolume);
                mixer.GetFloat(k_MasterSFXVolume, out profile.masterSFXVolume);
                profile.Save();
            }
        }
        else
        {
            Log.Warning("The music player has no mixer; volumes are not applied.");
        }
        StartCoroutine(RestartAllStems());
    }

    protected override void OnDestroy()
    {
        if (s_Instance.value == this) s_Instance.value = null;
    }

    /// <summary>The clip of layer <paramref name="index"/>, or none when there is no such layer.</summary>
    public AudioClip? GetStem(int index) => (uint)index < (uint)stems.Length ? stems[index].clip : null;

    /// <summary>Sets the clip of a layer; nothing restarts until <see cref="RestartAllStems"/>.</summary>
    public void SetStem(int index, AudioClip? clip)
    {
        if ((uint)index >= (uint)stems.Length)
        {
            Log.Error("Trying to set an undefined stem");
            return;
        }
        stems[index].clip = clip;
    }

    /// <summary>
    /// What a screen state does when it is entered: put its theme in layer 0 and restart the layers
    /// together, unless that theme is already there (then the music plays on). True when it restarted.
    /// </summary>
    public bool PlayTheme(AudioClip theme)
    {
        if (GetStem(0) == theme) return false;
        SetStem(0, theme);
        StartCoroutine(RestartAllStems());
        return true;
    }

    /// <summary>Starts every layer from the beginning in the same frame, silent, then opens those that are always heard.</summary>
    public IEnumerator RestartAllStems()
    {
        for (int i = 0; i < stems.Length; i++)
        {
            var source = stems[i].source;
            if (source is null) continue;
            source.clip = stems[i].clip;
            source.volume = 0f;
            source.Play();
        }
        yield return s_SyncWait;
        for (int i = 0; i < stems.Length; i++)
        {
            var source = stems[i].source;
            if (source is null) continue;
            source.volume = stems[i].startingSpeedRatio > 0f ? 0f : maxVolume;
        }
    }

    /// <summary>Each frame of a run: every layer moves toward silent or audible by at most half a volume unit per second.</summary>
    public void UpdateVolumes(float currentSpeedRatio)
    {
        float step = Time.deltaTime * k_FadeSpeed;
        for (int i = 0; i < stems.Length; i++)
        {
            var stem = stems[i];
            if (stem.source is null) continue;
            float target = stem.startingSpeedRatio > currentSpeedRatio ? 0f : maxVolume;
            stem.source.volume = MathUtil.MoveTowards(stem.source.volume, target, step);
        }
    }
}
