using System.Diagnostics;
using Sprinter.Engine;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Scene;
using Sprinter.UI;

namespace Sprinter.Content;

/// <summary>
/// The game's sounds, all made in code: the mixer, the three themes (the run's in layers), the
/// start countdown and the interface and pickup sounds. Built once, on first use, in memory only.
/// </summary>
public static class AudioContent
{
    public const string k_MasterGroup = "Master";
    public const string k_MusicGroup = "Music";
    public const string k_SfxGroup = "SFX";
    public const string k_MasterVolume = "MasterVolume";
    public const string k_MusicVolume = "MusicVolume";
    public const string k_MasterSFXVolume = "MasterSFXVolume";

    /// <summary>
    /// The volume of an audible music layer. The pieces are mastered so that all run layers together
    /// peak just under full scale; at this level the music sits under the effects, which play at 1.
    /// </summary>
    public const float k_MusicMaxVolume = 0.5f;

    // Loudness of the pieces (RMS) and the peak none may pass.
    const float k_MusicPeak = 0.89f;
    const float k_EffectPeak = 0.7f;

    static readonly Lazy<Library> s_Library = new(Build);
    static readonly WorldLocal<AudioMixer> s_Mixer = new(CreateMixer);

    /// <summary>The game's one mixer (one per world): Master with Music and SFX below it, each with its exposed volume.</summary>
    public static AudioMixer mixer => s_Mixer.value!;

    public static AudioClip menuTheme => s_Library.Value.menuTheme;
    public static AudioClip gameOverTheme => s_Library.Value.gameOverTheme;
    /// <summary>The run's music: the first layer always plays, the others join as the run speeds up.</summary>
    public static IReadOnlyList<MusicLayer> runStems => s_Library.Value.runStems;
    public static AudioClip countdown => s_Library.Value.countdown;
    public static AudioClip click => s_Library.Value.click;
    public static AudioClip coin => s_Library.Value.coin;
    public static AudioClip gem => s_Library.Value.gem;
    public static AudioClip powerup => s_Library.Value.powerup;
    public static AudioClip wheelTick => s_Library.Value.wheelTick;
    public static AudioClip wheelPrize => s_Library.Value.wheelPrize;

    /// <summary>How long building every clip took, in milliseconds.</summary>
    public static double buildMilliseconds => s_Library.Value.buildMilliseconds;

    /// <summary>A new mixer with the game's groups and parameters at their default levels (0 dB).</summary>
    public static AudioMixer CreateMixer()
    {
        var m = new AudioMixer("Sprinter");
        var music = m.AddGroup(k_MusicGroup, m.master);
        var sfx = m.AddGroup(k_SfxGroup, m.master);
        m.ExposeVolume(k_MasterVolume, m.master);
        m.ExposeVolume(k_MusicVolume, music);
        m.ExposeVolume(k_MasterSFXVolume, sfx);
        return m;
    }

    /// <summary>
    /// A root object holding the music player and one looping source per layer, routed to the Music
    /// group. Layer 0 starts with the menu theme (the game opens on the loadout); the others hold the
    /// run's upper layers, silent until a run is fast enough.
    /// </summary>
    public static MusicPlayer CreateMusicPlayer(AudioMixer? withMixer = null)
    {
        var m = withMixer ?? mixer;
        var music = FindGroup(m, k_MusicGroup);
        var go = new GameObject("MusicPlayer");
        go.SetActive(false);
        var layers = runStems;
        var stems = new MusicPlayer.Stem[layers.Count];
        for (int i = 0; i < stems.Length; i++)
        {
            var child = GameObject.CreateChild("Stem " + i, go.transform);
            var source = child.AddComponent<AudioSource>();
            source.loop = true;
            source.outputAudioMixerGroup = music;
            stems[i] = new MusicPlayer.Stem
            {
                source = source,
                clip = i == 0 ? menuTheme : layers[i].clip,
                startingSpeedRatio = layers[i].startingSpeedRatio,
            };
        }
        var player = go.AddComponent<MusicPlayer>();
        player.mixer = m;
        player.stems = stems;
        player.maxVolume = k_MusicMaxVolume;
        go.SetActive(true);
        return player;
    }

    /// <summary>
    /// A sound source for effects on <paramref name="go"/>: it plays through the SFX group, so the
    /// master and effects volumes reach it. The group is looked up when the object starts, in the
    /// game it runs in, since templates are shared by every game of the process.
    /// </summary>
    public static AudioSource EffectSource(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<AssignOutputChannel>().mixerGroup = k_SfxGroup;
        return source;
    }

    static AudioMixerGroup? FindGroup(AudioMixer m, string groupName)
    {
        foreach (var g in m.groups) if (g.name == groupName) return g;
        return null;
    }

    sealed record Library(
        AudioClip menuTheme, AudioClip gameOverTheme, MusicLayer[] runStems, AudioClip countdown,
        AudioClip click, AudioClip coin, AudioClip gem, AudioClip powerup, AudioClip wheelTick, AudioClip wheelPrize,
        double buildMilliseconds);

    static Library Build()
    {
        var watch = Stopwatch.StartNew();
        Pcm[] run = Array.Empty<Pcm>();
        Pcm? menu = null, over = null;
        Pcm[] effects = Array.Empty<Pcm>();
        // The pieces share nothing, so they are written side by side.
        Parallel.Invoke(
            () => run = RunTheme.Build(),
            () => menu = MenuTheme.Build(),
            () => over = GameOverTheme.Build(),
            () => effects = new[]
            {
                InterfaceSounds.Countdown(), InterfaceSounds.Click(), InterfaceSounds.Coin(),
                InterfaceSounds.Gem(), InterfaceSounds.Powerup(), InterfaceSounds.WheelTick(), InterfaceSounds.WheelPrize(),
            });

        Studio.MasterTogether(run, k_MusicPeak);
        var full = new Pcm(run[0].length, true);
        foreach (var layer in run) full.Mix(layer, 1f);
        // The menu and game-over themes as loud as the whole run theme, so screens do not jump in level.
        float loudness = full.Rms();
        Studio.MasterTo(menu!, loudness, k_MusicPeak);
        Studio.MasterTo(over!, loudness, k_MusicPeak);
        foreach (var e in effects)
        {
            e.RemoveDc();
            e.Scale(k_EffectPeak / Math.Max(1e-6f, e.Peak()));
        }

        var stems = new MusicLayer[run.Length];
        for (int i = 0; i < run.Length; i++) stems[i] = new MusicLayer(Clip("Run " + (i + 1), run[i]), RunTheme.s_StartingSpeedRatios[i]);
        var library = new Library(
            Clip("Menu Theme", menu!), Clip("Game Over Theme", over!), stems,
            Clip("Countdown", effects[0]), Clip("Click", effects[1]), Clip("Coin", effects[2]),
            Clip("Gem", effects[3]), Clip("Powerup", effects[4]), Clip("Wheel Tick", effects[5]), Clip("Wheel Prize", effects[6]), 0);
        return library with { buildMilliseconds = watch.Elapsed.TotalMilliseconds };
    }

    static AudioClip Clip(string name, Pcm pcm) => new(name, pcm.samples, 1, Pcm.k_SampleRate);
}
