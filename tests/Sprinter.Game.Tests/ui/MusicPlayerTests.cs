/*
 * Tests the layered music player: several stems play the same stretch of time side by side, and
 * only their volumes change as a run speeds up. Each test builds a player with the inherited
 * CreatePlayer, advances the fixture's host by fixed steps of a sixtieth of a second, and reads
 * volumes, clips and play positions off the stems' sources. A SpeedRatioFeed component put on a
 * new object stands for a run and tells the player how fast it is. The second class repeats the
 * main checks on the player the game itself builds, with its real clips and mixer group.
 */
using Sprinter.Data;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Scene;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UI;

public sealed class MusicPlayerTests : MusicFixture
{
    /// <summary>
    /// The second layer joins at a ratio of 0.3 and the third at 0.6, each tested just at its
    /// threshold, so the comparison has to include the threshold itself: 0.29 leaves layer two
    /// silent and 0.3 opens it.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false, false)]
    [InlineData(0.29f, true, false, false)]
    [InlineData(0.3f, true, true, false)]
    [InlineData(0.5f, true, true, false)]
    [InlineData(0.6f, true, true, true)]
    [InlineData(1f, true, true, true)]
    public void Each_layer_fades_to_full_from_its_starting_ratio_and_to_silence_below_it(float ratio, bool first, bool second, bool third)
    {
        var player = CreatePlayer();
        // Lets the start-up finish first, since it sets the volumes itself and would overwrite the
        // ones given below.
        host.Steps(10);
        // Start every layer half way, so both directions of the fade are tried.
        foreach (var s in player.stems) s.source!.volume = 0.05f;
        new GameObject("run").AddComponent<SpeedRatioFeed>().speedRatio = ratio;
        host.Steps(30);
        // From 0.05 either end is 0.05 away, which takes 0.1 s, and 30 steps give 0.5 s. The
        // values are compared exactly, so a fade has to stop on its target and not merely come
        // near it.
        float[] expected = { first ? 0.1f : 0f, second ? 0.1f : 0f, third ? 0.1f : 0f };
        Assert.Equal(expected, Volumes(player));
    }

    /// <summary>
    /// The third layer is the one measured because it is silent until the ratio reaches 0.6, so its
    /// fade starts from a known 0.
    /// </summary>
    [Fact]
    public void A_fade_moves_half_a_volume_unit_per_second_of_game_time()
    {
        var player = CreatePlayer();
        host.Steps(10);
        var feed = new GameObject("run").AddComponent<SpeedRatioFeed>();
        feed.speedRatio = 1f;
        host.Steps(6); // 0.1 s
        Assert.Equal(0.05f, player.stems[2].source!.volume, 4);
        host.Steps(6); // 0.2 s: 0 to 0.1 is done
        Assert.Equal(0.1f, player.stems[2].source!.volume, 4);
        // 0.45 lies between the two upper thresholds, so the third layer goes down while the
        // second stays full. Three steps are 0.05 s, and 0.05 times 0.5 is the 0.025 taken off
        // below.
        feed.speedRatio = 0.45f;
        host.Steps(3);
        Assert.Equal(0.1f - 0.025f, player.stems[2].source!.volume, 4);
        Assert.Equal(0.1f, player.stems[1].source!.volume, 4);
        // With game time stopped, half a second of steps must leave the half-faded layer at 0.075.
        Engine.Timing.Time.timeScale = 0f;
        host.Steps(30);
        Assert.Equal(0.075f, player.stems[2].source!.volume, 4);
    }

    /// <summary>
    /// The levels travel in both directions: from the mixer into a profile that has none yet, and
    /// from a stored profile into the mixer on a later start.
    /// </summary>
    [Fact]
    public void A_fresh_profile_takes_the_mixer_levels_and_saves_them_and_a_stored_one_sets_the_mixer()
    {
        mixer.SetFloat("MasterVolume", -5f);
        mixer.SetFloat("MusicVolume", -10f);
        mixer.SetFloat("MasterSFXVolume", -15f);
        CreatePlayer();
        host.Step();
        Assert.Equal((-5f, -10f, -15f), (profile.masterVolume, profile.musicVolume, profile.masterSFXVolume));
        // Dropping the profile and creating it again makes the second check read what was saved,
        // not what was still in memory.
        PlayerData.Reset();
        PlayerData.Create();
        Assert.Equal((-5f, -10f, -15f), (profile.masterVolume, profile.musicVolume, profile.masterSFXVolume));

        // The next start, with the levels stored and a mixer at its defaults.
        profile.masterVolume = -20f;
        profile.musicVolume = -30f;
        profile.masterSFXVolume = -40f;
        profile.Save();
        // The second host works on the same data folder, so the levels just saved are what it
        // starts from.
        var next = new Engine.Hosting.HeadlessHost(dataDir);
        var fresh = Sprinter.Content.AudioContent.CreateMixer();
        CreatePlayer(withMixer: fresh);
        // The player needs one step to run its start, which is where the stored levels reach the
        // new mixer.
        next.Step();
        fresh.GetFloat("MasterVolume", out float master);
        fresh.GetFloat("MusicVolume", out float music);
        fresh.GetFloat("MasterSFXVolume", out float sfx);
        Assert.Equal((-20f, -30f, -40f), (master, music, sfx));
    }

    /// <summary>
    /// The layers must start together even while silent, because a layer that joins later in a run
    /// has to be in time with those already heard.
    /// </summary>
    [Fact]
    public void Start_plays_every_layer_from_the_top_silent_then_opens_the_always_heard_one()
    {
        var player = CreatePlayer();
        host.Step();
        Assert.All(player.stems, s => Assert.True(s.source!.isPlaying));
        Assert.All(player.stems, s => Assert.Same(s.clip, s.source!.clip));
        Assert.Equal(new[] { 0f, 0f, 0f }, Volumes(player));
        host.Steps(3); // 0.05 s
        // A fade of half a unit per second would be at only 0.025 after these three steps, so the
        // first layer is opened at once and not faded in.
        Assert.Equal(new[] { 0.1f, 0f, 0f }, Volumes(player));
        host.Steps(20);
        Assert.True(player.stems[0].source!.time > 0.3f);
        // Exact equality: a layer that began even a step late would differ here.
        Assert.All(player.stems, s => Assert.Equal(player.stems[0].source!.time, s.source!.time));
    }

    [Fact]
    public void One_player_for_the_process_kept_across_scene_loads_at_30_frames_a_second()
    {
        // Paused beforehand, so the check below shows that creating a player lifts the pause.
        AudioListener.pause = true;
        var first = CreatePlayer();
        Assert.Same(first, MusicPlayer.instance);
        Assert.Equal(30, Device.targetFrameRate);
        Assert.False(AudioListener.pause);

        // The next scene brings its own player, as when a scene containing one is loaded again.
        // The newcomer has to give way to the first, which outlives the load.
        Engine.Scene.SceneManager.Register("next", _ => CreatePlayer(name: "copy in the next scene"));
        Engine.Scene.SceneManager.LoadScene("next");
        host.Step();
        Assert.Same(first, MusicPlayer.instance);
        Assert.False(first.destroyed);
        Assert.Null(Engine.Scene.SceneManager.activeScene.Find("copy in the next scene"));
    }

    /// <summary>
    /// PlayTheme answers true when it changed the theme and restarted the layers, and false when
    /// the clip was already the one in layer 0.
    /// </summary>
    [Fact]
    public void Entering_a_state_whose_theme_is_already_playing_keeps_the_music_running()
    {
        var player = CreatePlayer();
        var menu = Clip("menu");
        host.Steps(5);
        Assert.True(player.PlayTheme(menu));
        Assert.Same(menu, player.stems[0].source!.clip);
        // A restart silences the layer first. Five steps later it is at full volume again, too
        // soon for a fade, which would have covered only about 0.04.
        Assert.Equal(0f, player.stems[0].source!.volume);
        host.Steps(5);
        Assert.Equal(0.1f, player.stems[0].source!.volume);

        // Back to the same state: no restart, so the layer is not silenced and plays on from where it was.
        float playedTo = player.stems[0].source!.time;
        Assert.False(player.PlayTheme(menu));
        Assert.Equal(0.1f, player.stems[0].source!.volume);
        host.Steps(5);
        Assert.Equal(0.1f, player.stems[0].source!.volume);
        Assert.True(player.stems[0].source!.isPlaying);
        // A restart would have put the position back to the top, so a later position shows that
        // the clip ran on.
        Assert.True(player.stems[0].source!.time > playedTo);
    }

    /// <summary>
    /// The player here has three layers, so 3 is the first index past the end and -1 the last one
    /// before the start.
    /// </summary>
    [Fact]
    public void Layers_outside_the_array_are_refused_with_a_log_line_and_read_as_none()
    {
        var player = CreatePlayer();
        host.Step();
        var clip = Clip("new");
        var before = player.stems.Select(s => s.clip).ToArray();
        player.SetStem(3, clip);
        player.SetStem(-1, clip);
        Assert.Equal(before, player.stems.Select(s => s.clip));
        // One error line for each refused call; reading outside the array returns null instead of
        // throwing.
        Assert.Equal(2, log.Count(l => l == (LogLevel.Error, "Trying to set an undefined stem")));
        Assert.Null(player.GetStem(3));
        Assert.Null(player.GetStem(-1));

        // Setting a layer does not restart it: the source keeps its clip until the next restart.
        player.SetStem(1, clip);
        Assert.Same(clip, player.GetStem(1));
        Assert.NotSame(clip, player.stems[1].source!.clip);
    }
}

/// <summary>
/// Uses the game's own music content, so a change to its clips, layer count or routing shows up
/// here.
/// </summary>
public sealed class GameMusicPlayerTests : MusicFixture
{
    [Fact]
    public void The_game_player_starts_on_the_menu_theme_with_the_run_layers_above_it_all_through_Music()
    {
        var player = Sprinter.Content.AudioContent.CreateMusicPlayer(mixer);
        // Four steps are enough for the player to start and open layer 0.
        host.Steps(4);
        var layers = Sprinter.Content.AudioContent.runStems;
        Assert.Equal(layers.Count, player.stems.Length);
        Assert.Same(Sprinter.Content.AudioContent.menuTheme, player.GetStem(0));
        // Counts from 1 because layer 0 holds the menu theme here, not the first run stem.
        for (int i = 1; i < layers.Count; i++) Assert.Same(layers[i].clip, player.GetStem(i));
        Assert.All(player.stems, s => Assert.Equal("Master/Music", s.source!.outputAudioMixerGroup!.path));
        Assert.All(player.stems, s => Assert.True(s.source!.isPlaying && s.source.loop));
        Assert.Equal(Sprinter.Content.AudioContent.k_MusicMaxVolume, player.stems[0].source!.volume);

        // A run: its theme goes into layer 0 and the upper layers join as the speed ratio rises.
        Assert.True(player.PlayTheme(layers[0].clip));
        var feed = new GameObject("run").AddComponent<SpeedRatioFeed>();
        feed.speedRatio = 0.7f;
        // 90 steps are 1.5 s, in which a fade of half a unit per second can cover 0.75. At 0.7
        // every layer is expected to be open.
        host.Steps(90);
        Assert.All(player.stems, s => Assert.Equal(Sprinter.Content.AudioContent.k_MusicMaxVolume, s.source!.volume));
        // Compared in samples, finer than seconds, to show that changing the theme restarted all
        // the layers together.
        Assert.All(player.stems, s => Assert.Equal(player.stems[0].source!.timeSamples, s.source!.timeSamples));
    }
}
