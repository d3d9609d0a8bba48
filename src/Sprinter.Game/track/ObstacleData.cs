using System.Numerics;
using Sprinter.Obstacles;

namespace Sprinter.Track;

/// <summary>One obstacle placed on a segment, recorded for the enemy runner's steering.</summary>
public readonly struct ObstacleData(float obstaclePositionPercent, Vector3 obstaclePosition, bool isDoubleBarricade, ObstacleType obstacleType)
{
    /// <summary>Fraction along the segment where it stands.</summary>
    public readonly float ObstaclePositionPercent = obstaclePositionPercent;
    /// <summary>World position after lane placement.</summary>
    public readonly Vector3 ObstaclePosition = obstaclePosition;
    public readonly bool IsDoubleBarricade = isDoubleBarricade;
    public readonly ObstacleType ObstacleType = obstacleType;
}
