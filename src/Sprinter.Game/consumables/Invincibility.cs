namespace Sprinter.Consumables;

/// <summary>The invincibility: obstacles are harmless while it lasts power-up.</summary>
public sealed class Invincibility : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.INVINCIBILITY;
    public override string GetConsumableName() => "Invincible";
    public override string GetUpgradeConsumableName() => "Upgrade\ninvincibility\nduration";
    public override int GetPrice() => 300;
    public override int GetPremiumCost() => 0;
}
