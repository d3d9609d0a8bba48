using System.Globalization;
using Sprinter.Data;
using Sprinter.Services;

namespace Sprinter.Shop;

/// <summary>Paying for an item and reporting it: the same wherever the player buys.</summary>
public static class StorePurchase
{
    public const string k_Context = "store";
    public const string k_NonConsumable = "non_consumable";
    public const string k_Consumable = "consumable";
    public const string k_UpgradeConsumable = "upgrade consumable";

    /// <summary>Takes both prices from the profile; the caller saves.</summary>
    public static void Charge(int cost, int premiumCost)
    {
        var profile = PlayerData.instance;
        profile.coins -= cost;
        profile.premium -= premiumCost;
    }

    /// <summary>Takes both prices, adds the accessory by its key, saves and reports. The caller checked the balance.</summary>
    public static void BuyAccessory(string key, int cost, int premiumCost)
    {
        var profile = PlayerData.instance;
        Charge(cost, premiumCost);
        profile.AddAccessory(key);
        profile.Save();
        Report(key, k_NonConsumable, cost, premiumCost);
    }

    /// <summary>One buy's events under one transaction id: the item acquired, then what each currency paid.</summary>
    public static void Report(string itemName, string itemType, int coinPrice, int gemPrice)
    {
        var profile = PlayerData.instance;
        string level = profile.rank.ToString(CultureInfo.InvariantCulture);
        string id = Guid.NewGuid().ToString();
        Analytics.ItemAcquired("soft", k_Context, 1, itemName, profile.coins, itemType, level, id);
        if (coinPrice >= 1) Analytics.ItemSpent("soft", k_Context, coinPrice, itemName, profile.coins, itemType, level, id);
        if (gemPrice >= 1) Analytics.ItemSpent("premium", k_Context, gemPrice, itemName, profile.premium, itemType, level, id);
    }
}
