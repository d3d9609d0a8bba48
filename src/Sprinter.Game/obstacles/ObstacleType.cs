namespace Sprinter.Obstacles;

/// <summary>What an obstacle is, as the enemy runner reads it: which move passes it.</summary>
public enum ObstacleType
{
    SimpleBarricade = 0,
    DoubleBarricade = 1,
    DoubleBarricadeSeparate = 2,
    AllLaneObstacle = 3,
    HighBarrier = 4,
    HammerObstacle = 5,
    Ball = 6,
    BarrierMotion = 7,
    Spuntoni = 8,
    BarrierRotaion = 9,
}
