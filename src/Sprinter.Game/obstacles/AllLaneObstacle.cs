using System.Collections;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>One copy across all lanes on the track's centre line (barriers, bars, blocks, spikes).</summary>
public sealed class AllLaneObstacle : Obstacle
{
    protected internal override void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane)
        => Record(segment, t, copy.transform.position, false);
}
