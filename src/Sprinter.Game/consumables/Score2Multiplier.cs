namespace Sprinter.Consumables;

/// <summary>The score doubler power-up.</summary>
public sealed class Score2Multiplier : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.SCORE_MULTIPLAYER;
    public override string GetConsumableName() => "x2";
    public override string GetUpgradeConsumableName() => "Upgrade\nX2\nduration";
    public override int GetPrice() => 250;
    public override int GetPremiumCost() => 0;
}
