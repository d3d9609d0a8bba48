using System.Collections;
using System.Numerics;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>
/// Something the runner must dodge, jump or slide past. The spawner loads an obstacle asset as a
/// prototype and runs its <see cref="Spawn"/>, which places the copies on a segment; copies are
/// made from the prototype's own asset name and sit on the "Obstacle" layer.
/// </summary>
public abstract class Obstacle : Behaviour
{
    /// <summary>Played when a runner hits the obstacle.</summary>
    public AudioClip? impactedSound;
    public ObstacleType TypeObstacle;

    public virtual void Setup() { }

    /// <summary>Places copies of this prototype at fraction <paramref name="t"/> of <paramref name="segment"/>.</summary>
    public IEnumerator Spawn(TrackSegment segment, float t) => ObstaclePlacement.ForPrototype(this, segment, t);

    /// <summary>How many copies this kind places at <paramref name="t"/>, drawing from the run's generator what it needs for them (a lane); one by default.</summary>
    protected internal virtual int CopiesAt(TrackSegment segment, float t, out int lane)
    {
        lane = 0;
        return 1;
    }

    /// <summary>
    /// Copy <paramref name="index"/> of <paramref name="count"/> has landed under the segment's object
    /// root at the placement's point; the kind moves it to its lane, records it and sets it going.
    /// </summary>
    protected internal abstract void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane);

    /// <summary>A runner ran into this obstacle: its moving part stops, its knock animation plays, and its sound replaces whatever it was playing.</summary>
    public virtual void Impacted()
    {
        // A moving part (the bobbing barrier's plank) stops where it was hit.
        var motion = GetComponent<PropMotion>();
        if (motion is not null) motion.enabled = false;
        var knock = GetComponentInChildren<LegacyAnimation>();
        knock?.Play();
        var audio = GetComponent<AudioSource>();
        if (audio is not null && impactedSound is not null)
        {
            audio.Stop();
            audio.loop = false;
            audio.clip = impactedSound;
            audio.Play();
        }
    }

    /// <summary>One of <paramref name="clips"/>, drawn with the segment's generator, looping on <paramref name="audio"/>.</summary>
    protected static void PlayLooped(AudioSource? audio, AudioClip[] clips, TrackSegment? segment)
    {
        if (audio is null || clips.Length == 0) return;
        int i = segment is not null ? segment.random.Next(0, clips.Length) : 0;
        audio.clip = clips[i];
        audio.loop = true;
        audio.Play();
    }

    /// <summary>Appends the record of one placed copy to its segment; returns its index.</summary>
    protected int Record(TrackSegment segment, float t, Vector3 position, bool isDoubleBarricade)
    {
        var list = segment.ListObstacleData ??= new List<ObstacleData>();
        list.Add(new ObstacleData(t, position, isDoubleBarricade, TypeObstacle));
        return list.Count - 1;
    }
}
