using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Character;

/// <summary>An accessory object on a character model, with its name, grade and prices.</summary>
public sealed class CharacterAccessories : Component
{
    static readonly int[] s_CoinPrices = { 1500, 2000, 2500, 7500 };
    static readonly int[] s_PremiumPrices = { 0, 0, 2, 5 };

    public string accessoryName = "";
    public int cost;
    public int premiumCost;
    public Picture? accessoryIcon;
    public bool overrideStandardPrice;
    public bool overridePremiumPrice;
    /// <summary>The accessory's grade, 0 to 3.</summary>
    public int level;

    /// <summary>Coin price: the grade's, unless overridden or the grade is unknown.</summary>
    public int AccesoryPrice => overrideStandardPrice || (uint)level >= s_CoinPrices.Length ? cost : s_CoinPrices[level];

    /// <summary>Gem price: the grade's, unless overridden or the grade is unknown.</summary>
    public int AccesoryPremiumPrice => overridePremiumPrice || (uint)level >= s_PremiumPrices.Length ? premiumCost : s_PremiumPrices[level];

    /// <summary>How the profile names this accessory: character name, ":", accessory name.</summary>
    public static string Key(string characterName, string accessoryName) => characterName + ":" + accessoryName;
}
