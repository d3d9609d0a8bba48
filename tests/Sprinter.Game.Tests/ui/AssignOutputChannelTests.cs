/*
 * Checks how AssignOutputChannel routes the AudioSource on its own object to a mixer group by
 * name, and what it does when the group, the music player or the source is missing. Tests that
 * need a mixer call CreatePlayer first; the others rely on its absence. The routing happens during
 * a host step, so results are read after it.
 */
using Sprinter.Engine.Audio;
using Sprinter.Engine.Scene;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UI;

public sealed class AssignOutputChannelTests : MusicFixture
{
    [Theory]
    [InlineData("Music", "Master/Music", null)]
    [InlineData("SFX", "Master/SFX", null)]
    // "Mus" matches the Music group's path but is not its name: the output stays as it was.
    [InlineData("Mus", "Master", null)]
    [InlineData("Drums", "Master", "Could not find any group called Drums")]
    public void The_source_plays_through_the_group_of_exactly_that_name(string groupName, string expectedPath, string? error)
    {
        CreatePlayer();
        var go = new GameObject("sound");
        // Kept inactive until the output and the group name are set, so the component cannot start
        // with half its settings.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.master;
        go.AddComponent<AssignOutputChannel>().mixerGroup = groupName;
        go.SetActive(true);
        host.Step();
        Assert.Equal(expectedPath, source.outputAudioMixerGroup!.path);
        // With no error expected, the null text matches no entry and the count must be 0;
        // otherwise the message must appear exactly once.
        Assert.Equal(error is null ? 0 : 1, log.Count(l => l == (LogLevel.Error, error)));
        Assert.DoesNotContain(log, l => l.level == LogLevel.Error && l.text != error);
    }

    [Fact]
    public void A_game_without_music_leaves_the_output_alone_and_logs_nothing()
    {
        // CreatePlayer is not called here, so there is no mixer to search.
        var go = new GameObject("sound");
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<AssignOutputChannel>().mixerGroup = "SFX";
        host.Step();
        Assert.Null(source.outputAudioMixerGroup);
        Assert.DoesNotContain(log, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_sound_source_it_logs_and_removes_itself()
    {
        CreatePlayer();
        var go = new GameObject("silent");
        var routing = go.AddComponent<AssignOutputChannel>();
        routing.mixerGroup = "Music";
        host.Step();
        Assert.Contains((LogLevel.Error, "That object don't have any audio source, can't change it's output"), log);
        // The component takes itself off its object, while the object itself stays.
        Assert.Null(go.GetComponent<AssignOutputChannel>());
        Assert.True(routing.destroyed);
    }
}
