using System.Collections;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>A low barricade: one copy, or two in neighbouring lanes (wrapping from the right lane to the left).</summary>
public sealed class SimpleBarricade : Obstacle
{
    public const int k_MinObstacleCount = 1;
    public const int k_MaxObstacleCount = 2;
    public const int k_LeftMostLaneIndex = -1;
    public const int k_RightMostLaneIndex = 1;

    protected internal override int CopiesAt(TrackSegment segment, float t, out int lane)
    {
        var manager = segment.manager!;
        // The tutorial's first obstacle is one barricade straight ahead in the centre.
        if (manager.isTutorial && manager.firstObstacle && manager.currentSegment == segment)
        {
            manager.firstObstacle = false;
            lane = 0;
            return 1;
        }
        var random = segment.random;
        int count = random.Next(k_MinObstacleCount, k_MaxObstacleCount + 1);
        lane = random.Next(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        return count;
    }

    /// <summary>The copies stand in neighbouring lanes from the first one drawn.</summary>
    protected internal override void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane)
    {
        int at = lane + index;
        if (at > k_RightMostLaneIndex) at = k_LeftMostLaneIndex;
        var ct = copy.transform;
        ct.position += ct.right * (at * segment.manager!.laneOffset);
        var obstacle = copy.GetComponent<SimpleBarricade>() ?? this;
        int record = obstacle.Record(segment, t, ct.position, count == 2);
        if (count > 1)
        {
            var map = segment.DoubleBarricadeIndex ??= new Dictionary<float, List<int>>();
            if (!map.TryGetValue(t, out var indices)) map[t] = indices = new List<int>(2);
            indices.Add(record);
        }
    }
}
