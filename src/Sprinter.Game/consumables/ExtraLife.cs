namespace Sprinter.Consumables;

/// <summary>The extra life power-up.</summary>
public sealed class ExtraLife : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.EXTRALIFE;
    public override string GetConsumableName() => "Life";
    public override string GetUpgradeConsumableName() => "Upgrade\ntotal lives\nin game";
    public override int GetPrice() => 500;
    public override int GetPremiumCost() => 0;
}
