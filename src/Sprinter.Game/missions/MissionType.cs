namespace Sprinter.Missions;

/// <summary>Kinds of mission; the values are stored in the save file.</summary>
public enum MissionType
{
    SINGLE_RUN = 0,
    PICKUP = 1,
    OBSTACLE_JUMP = 2,
    SLIDING = 3,
    MULTIPLIER = 4,
    /// <summary>The number of kinds.</summary>
    MAX = 5,
}
