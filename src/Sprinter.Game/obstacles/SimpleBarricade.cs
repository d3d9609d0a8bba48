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

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        var manager = segment.manager;
        if (manager is null) yield break;
        int count, startLane;
        // The tutorial's first obstacle is one barricade straight ahead in the centre.
        if (manager.isTutorial && manager.firstObstacle && manager.currentSegment == segment)
        {
            manager.firstObstacle = false;
            count = 1;
            startLane = 0;
        }
        else
        {
            var random = manager.random;
            count = random.Next(k_MinObstacleCount, k_MaxObstacleCount + 1);
            startLane = random.Next(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        }

        segment.GetPointAt(t, out var position, out var rotation);
        var placed = new GameObject?[1];
        float laneOffset = manager.laneOffset;
        for (int i = 0; i < count; i++)
        {
            int lane = startLane + i;
            if (lane > k_RightMostLaneIndex) lane = k_LeftMostLaneIndex;
            yield return PlaceCopy(segment, position, rotation, placed);
            var copy = placed[0];
            if (copy is null) yield break;
            var ct = copy.transform;
            ct.position += ct.right * (lane * laneOffset);
            var obstacle = copy.GetComponent<SimpleBarricade>() ?? this;
            int index = obstacle.Record(segment, t, ct.position, count == 2);
            if (count > 1)
            {
                var map = segment.DoubleBarricadeIndex ??= new Dictionary<float, List<int>>();
                if (!map.TryGetValue(t, out var indices)) map[t] = indices = new List<int>(2);
                indices.Add(index);
            }
        }
    }
}
