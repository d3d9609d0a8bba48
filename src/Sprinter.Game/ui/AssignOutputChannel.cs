using Sprinter.Engine.Audio;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>Routes the object's sound source to the mixer group named <see cref="mixerGroup"/>, once, when the object starts.</summary>
public sealed class AssignOutputChannel : Behaviour
{
    public string mixerGroup = "";

    // Start rather than Awake: the music player of the same scene has made itself known by then.
    protected override void Start()
    {
        var source = gameObject.GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Error("That object don't have any audio source, can't change it's output");
            Destroy(this);
            return;
        }
        // A game without music (a preview, a run checked without sound) has no mixer to route to.
        if (MusicPlayer.instance?.mixer is not { } mixer) return;
        // Looked up by hand: a pooled copy starts again at each placement, and that must make nothing.
        // A name only part of some group's path is no error; the source then stays where it was.
        var groups = mixer.groups;
        bool partly = false;
        for (int i = 0; i < groups.Count; i++)
        {
            if (!groups[i].path.Contains(mixerGroup, StringComparison.OrdinalIgnoreCase)) continue;
            partly = true;
            if (groups[i].name == mixerGroup)
            {
                source.outputAudioMixerGroup = groups[i];
                return;
            }
        }
        if (!partly) Log.Error(string.Format("Could not find any group called {0}", mixerGroup));
    }
}
