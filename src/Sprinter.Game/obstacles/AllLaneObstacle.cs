using System.Collections;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>One copy across all lanes on the track's centre line (barriers, bars, blocks, spikes).</summary>
public sealed class AllLaneObstacle : Obstacle
{
    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        segment.GetPointAt(t, out var position, out var rotation);
        var placed = new GameObject?[1];
        yield return PlaceCopy(segment, position, rotation, placed);
        var copy = placed[0];
        if (copy is null) yield break;
        Record(segment, t, copy.transform.position, false);
    }
}
