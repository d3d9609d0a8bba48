using Sprinter.Engine.Scene;

namespace Sprinter.Shop;

/// <summary>A pack of coins bought with gems.</summary>
public sealed class ShopCoin : Behaviour
{
    public int CoinAmount;
    public int CoinPrice;
    /// <summary>Names the pack in the log and in analytics.</summary>
    public string CoinKey = "";
}
