using Sprinter.Content;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Data;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UI;

/// <summary>A profile folder and host, a fresh mixer, and helpers to make a music player with three layers.</summary>
public abstract class MusicFixture : ProfileFixture, IDisposable
{
    protected readonly AudioMixer mixer = AudioContent.CreateMixer();
    protected readonly List<(LogLevel level, string text)> log = new();

    protected MusicFixture()
    {
        Log.messageReceived += Record;
    }

    void Record(LogLevel level, string text) => log.Add((level, text));

    protected static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A player whose layers start at the speed ratios 0, 0.3 and 0.6, each with its own looping source.</summary>
    protected MusicPlayer CreatePlayer(float maxVolume = 0.1f, string name = "MusicPlayer", AudioMixer? withMixer = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        float[] ratios = { 0f, 0.3f, 0.6f };
        var stems = new MusicPlayer.Stem[ratios.Length];
        for (int i = 0; i < stems.Length; i++)
        {
            var source = GameObject.CreateChild("Stem " + i, go.transform).AddComponent<AudioSource>();
            source.loop = true;
            stems[i] = new MusicPlayer.Stem { source = source, clip = Clip("layer " + i), startingSpeedRatio = ratios[i] };
        }
        var player = go.AddComponent<MusicPlayer>();
        player.mixer = withMixer ?? mixer;
        player.stems = stems;
        player.maxVolume = maxVolume;
        go.SetActive(true);
        return player;
    }

    protected static float[] Volumes(MusicPlayer p) => p.stems.Select(s => s.source!.volume).ToArray();

    void IDisposable.Dispose()
    {
        Log.messageReceived -= Record;
        Dispose();
    }
}

/// <summary>Stands in for the run driver: hands the music player a speed ratio every frame.</summary>
public sealed class SpeedRatioFeed : Behaviour
{
    public float speedRatio;
    protected override void Update() => MusicPlayer.instance!.UpdateVolumes(speedRatio);
}
