namespace Sprinter.Rewards;

/// <summary>Kinds of wheel prize; the values are stored in the save file.</summary>
public enum RewardType
{
    Coins = 0,
    Gems = 1,
    /// <summary>A character.</summary>
    Skin = 2,
    /// <summary>A number of power-ups of one kind.</summary>
    Consumable = 3,
}
