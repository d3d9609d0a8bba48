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
    public abstract IEnumerator Spawn(TrackSegment segment, float t);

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

    /// <summary>One of <paramref name="clips"/>, drawn with the run's generator, looping on <paramref name="audio"/>.</summary>
    protected static void PlayLooped(AudioSource? audio, AudioClip[] clips, TrackManager? manager)
    {
        if (audio is null || clips.Length == 0) return;
        int i = manager is not null ? manager.random.Next(0, clips.Length) : 0;
        audio.clip = clips[i];
        audio.loop = true;
        audio.Play();
    }

    /// <summary>
    /// Makes one copy at the given world placement and hangs it under the segment's object root.
    /// The copy lands in <paramref name="placed"/>[0]; it stays empty when the load failed.
    /// </summary>
    protected IEnumerator PlaceCopy(TrackSegment segment, Vector3 position, Quaternion rotation, GameObject?[] placed)
    {
        placed[0] = null;
        var manager = segment.manager;
        if (manager is null) yield break;
        string key = gameObject.name;
        var handle = manager.InstantiateForRun(key, position, rotation);
        yield return handle;
        var copy = handle.result;
        if (copy is null)
        {
            Log.Warning($"Unable to load obstacle {key}.");
            yield break;
        }
        // The segment may have been dropped while the copy loaded.
        if (segment.destroyed || segment.objectRoot is null)
        {
            AssetLoader.ReleaseInstance(copy);
            yield break;
        }
        copy.transform.SetParent(segment.objectRoot, true);
        placed[0] = copy;
    }

    /// <summary>Appends the record of one placed copy to its segment; returns its index.</summary>
    protected int Record(TrackSegment segment, float t, Vector3 position, bool isDoubleBarricade)
    {
        var list = segment.ListObstacleData ??= new List<ObstacleData>();
        list.Add(new ObstacleData(t, position, isDoubleBarricade, TypeObstacle));
        return list.Count - 1;
    }
}
