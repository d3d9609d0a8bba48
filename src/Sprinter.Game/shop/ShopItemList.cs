/*
 * Shows two rows per power-up, one that buys a unit and one that raises its level. Populate has
 * two ways to load them: with openByMenu set it requests all the rows in one pass and finishes
 * them in Completed handlers, otherwise the LoadOneByOne coroutine waits for each row in turn.
 * Both ways end in SetupBuyRow and SetupUpgradeRow, which wire the button and register a refresh.
 * Buying and upgrading keep the rows and call Refresh, so counts, levels and prices are read again
 * in place.
 */
using System.Collections;
using System.Globalization;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Timing;

namespace Sprinter.Shop;

/// <summary>The power-ups: for each kind a row that buys one and a row that upgrades it.</summary>
public sealed class ShopItemList : ShopList
{
    /// <summary>Every kind in ascending order.</summary>
    public static readonly ConsumableType[] s_ConsumablesTypes = Enum.GetValues<ConsumableType>();

    /// <summary>Opened from its tab: every row loads at once. As the shop's first list: one after another.</summary>
    public bool openByMenu;

    public override void Populate()
    {
        int generation = BeginPopulate();
        if (openByMenu)
        {
            foreach (var type in s_ConsumablesTypes)
            {
                // A kind that the database does not hold gets no rows.
                if (ConsumableDatabase.GetConsumbale(type) is not { } c) continue;
                var buy = LoadRow(itemTemplate);
                var upgrade = LoadRow(UpgradeTemplate(c));
                // The two rows are independent here: if one fails to load, the other still
                // appears.
                buy.Completed += h => { if (Place(h, generation, BuyWarning()) is { } row) SetupBuyRow(row, c); };
                upgrade.Completed += h => { if (Place(h, generation, UpgradeWarning(c)) is { } row) SetupUpgradeRow(row, c); };
            }
        }
        else StartCoroutine(LoadOneByOne(generation));
    }

    IEnumerator LoadOneByOne(int generation)
    {
        foreach (var type in s_ConsumablesTypes)
        {
            // A newer rebuild makes this coroutine stop before it requests more rows.
            if (!IsCurrent(generation)) yield break;
            if (ConsumableDatabase.GetConsumbale(type) is not { } c) continue;
            var buy = LoadRow(itemTemplate);
            yield return buy;
            // Without its buy row a kind gets no upgrade row either, unlike in the menu path. For
            // a stale rebuild, the check at the top of the loop then ends the routine.
            if (Place(buy, generation, BuyWarning()) is not { } row) continue;
            SetupBuyRow(row, c);
            var upgrade = LoadRow(UpgradeTemplate(c));
            yield return upgrade;
            if (Place(upgrade, generation, UpgradeWarning(c)) is { } up) SetupUpgradeRow(up, c);
        }
    }

    /// <summary>
    /// EXTRALIFE has an upgrade row template of its own; the other kinds share one.
    /// </summary>
    string UpgradeTemplate(Consumable c) => c.GetConsumableType() == ConsumableType.EXTRALIFE ? lifeUpgradeItemTemplate : upgradeItemTemplate;
    string BuyWarning() => $"Unable to load item shop list {itemTemplate}.";
    string UpgradeWarning(Consumable c) => $"Unable to load upgrade item shop list {UpgradeTemplate(c)}.";

    void SetupBuyRow(ShopItemListItem row, Consumable c)
    {
        SetButtonLook(row, row.buyButtonSprite);
        if (row.nameText is not null) row.nameText.text = c.GetConsumableName();
        row.pricetext?.SetNumber(c.GetPrice());
        SetGemPrice(row, c.GetPremiumCost());
        if (row.icon is not null) row.icon.picture = c.icon;
        row.countText?.gameObject.SetActive(true);
        row.buyButton?.onClick.AddListener(() => Buy(c));
        AddRefresh(() => RefreshButton(row, c));
    }

    public void RefreshButton(ShopItemListItem row, Consumable c)
    {
        var profile = PlayerData.instance;
        // A kind missing from the profile leaves owned at 0, so the row shows a count of zero.
        profile.consumables.TryGetValue(c.GetConsumableType(), out int owned);
        row.countText?.SetNumber(owned);
        CheckPrices(row, c.GetPrice(), c.GetPremiumCost());
    }

    void SetupUpgradeRow(ShopItemListItem row, Consumable c)
    {
        SetButtonLook(row, row.buyButtonSprite);
        if (row.icon is not null) row.icon.picture = c.icon;
        row.countText?.gameObject.SetActive(true);
        row.buyButton?.onClick.AddListener(() => UpgradeConsumable(c));
        AddRefresh(() => RefreshUpgradeButton(row, c));
    }

    /// <summary>
    /// Name, level and prices are set here and not in SetupUpgradeRow, because they can change with
    /// each upgrade while the row stays.
    /// </summary>
    public void RefreshUpgradeButton(ShopItemListItem row, Consumable c)
    {
        if (row.countText is not null) row.countText.text = c.GetUpgradeLevel();
        if (row.nameText is not null) row.nameText.text = c.GetUpgradeConsumableName();
        row.pricetext?.SetNumber(c.GetUpgradePrice());
        SetGemPrice(row, c.GetUpgradePremium());
        CheckPrices(row, c.GetUpgradePrice(), c.GetUpgradePremium());
        bool max = c.IsMaxLevel();
        // Comes after CheckPrices so that a maxed item ends with an unusable button even when the
        // balances would cover the price.
        if (max) MarkDone(row, "Maxed");
        row.upgradeLevel?.SetValueWithoutNotify(c.GetUpgradeLevelPerc());
        // Rows without a duration group stop here, with the level bar already updated.
        if (row.duration is null) return;
        row.duration.SetActive(true);
        var inv = CultureInfo.InvariantCulture;
        // A duration of 10 reads "10s", but "10" for EXTRALIFE, whose value takes no unit.
        string unit = c.GetConsumableType() == ConsumableType.EXTRALIFE ? "" : "s";
        if (row.fromDuration is not null) row.fromDuration.text = c.GetDuration().ToString(inv) + unit;
        if (row.toDuration is not null) row.toDuration.text = c.GetNextDuration().ToString(inv) + unit;
        // At the top level there is no next value to show, so the arrow and the target duration
        // are hidden.
        row.forwardDuration?.SetActive(!max);
        row.toDuration?.gameObject.SetActive(!max);
    }

    public void Buy(Consumable c)
    {
        var profile = PlayerData.instance;
        int coins = c.GetPrice(), gems = c.GetPremiumCost();
        StorePurchase.Charge(coins, gems);
        profile.Add(c.GetConsumableType());
        profile.Save();
        // Follows the charge because the report reads the balances from the profile, which must
        // already be reduced.
        StorePurchase.Report(c.GetConsumableName(), StorePurchase.k_Consumable, coins, gems);
        Refresh();
    }

    public void UpgradeConsumable(Consumable c)
    {
        bool max = c.IsMaxLevel();
        // Read before the upgrade, since the level, and the price with it, can change in the call
        // below. At the top level both are 0, so the report carries no spending event.
        int coins = max ? 0 : c.GetUpgradePrice(), gems = max ? 0 : c.GetUpgradePremium();
        c.UpgradeConsumable();
        StorePurchase.Report(c.GetConsumableName(), StorePurchase.k_UpgradeConsumable, coins, gems);
        Refresh();
    }
}
