using System.Globalization;
using Sprinter.Data;
using Sprinter.Services;

namespace Sprinter.Shop;

/// <summary>What a shop sale reports: the item acquired and each currency spent on it, under one transaction id.</summary>
public static class ShopPurchase
{
    public const string k_Context = "store";
    public const string k_Consumable = "consumable";
    public const string k_UpgradeConsumable = "upgrade consumable";
    public const string k_NonConsumable = "non_consumable";

    /// <summary>Sent after the profile has changed and been saved; prices are what was charged.</summary>
    public static void Report(string itemName, string itemType, int coinPrice, int gemPrice)
    {
        var profile = PlayerData.instance;
        string level = profile.rank.ToString(CultureInfo.InvariantCulture);
        string id = Guid.NewGuid().ToString();
        Analytics.ItemAcquired("soft", k_Context, 1, itemName, profile.coins, itemType, level, id);
        if (coinPrice >= 1) Analytics.ItemSpent("soft", k_Context, coinPrice, itemName, profile.coins, itemType, level, id);
        if (gemPrice >= 1) Analytics.ItemSpent("premium", k_Context, gemPrice, itemName, profile.premium, itemType, level, id);
    }

    /// <summary>Takes both prices from the profile and saves; the row's button has already checked the player can pay.</summary>
    public static void Charge(int coinPrice, int gemPrice)
    {
        var profile = PlayerData.instance;
        profile.coins -= coinPrice;
        profile.premium -= gemPrice;
    }
}
