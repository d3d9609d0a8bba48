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
        source.clip = Clip("beeps", 0.5f);
        go.AddComponent<CountdownSound>();

        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            Assert.True(source.isPlaying);
            host.Steps(29); // 0.483 s: not yet
            Assert.True(go.activeSelf);
            host.Steps(2); // 0.517 s
            Assert.False(go.activeSelf);
            Assert.False(source.isPlaying);
        }
    }
}
