namespace Sprinter.Consumables;

/// <summary>The coin magnet: pulls the coins of the lanes in power-up.</summary>
public sealed class CoinMagnet : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;
    public override string GetConsumableName() => "Magnet";
    public override string GetUpgradeConsumableName() => "Upgrade\nmagnet\nduration";
    public override int GetPrice() => 200;
    public override int GetPremiumCost() => 0;
}
