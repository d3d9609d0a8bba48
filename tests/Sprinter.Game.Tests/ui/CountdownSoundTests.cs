using Sprinter.Engine.Audio;
using Sprinter.Engine.Scene;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UI;

public sealed class CountdownSoundTests : MusicFixture
{
    [Fact]
    public void Showing_it_plays_the_clip_and_it_hides_once_the_clip_length_has_passed_since_it_was_shown()
    {
        var go = new GameObject("countdown");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip("beeps", 0.7f);
        go.AddComponent<CountdownSound>();

        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            Assert.True(source.isPlaying);
            host.Steps(29); // 0.483 s: the clip has not started yet
            Assert.Equal(0f, source.time);
            host.Steps(12); // 0.683 s: it plays, and the object is still shown
            Assert.InRange(source.time, 0.15f, 0.2f);
            Assert.True(go.activeSelf);
            host.Steps(2); // 0.717 s: past the clip's length since it was shown
            Assert.False(go.activeSelf);
            Assert.False(source.isPlaying);
        }
    }
}
