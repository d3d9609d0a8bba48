/*
 * Sells the themes that are not levels. Populate filters and sorts them by name, requests all the
 * rows in one pass, and lets each Completed handler place its row and call Setup. A refresh
 * compares prices with the balances and marks owned themes, while a purchase saves the profile,
 * reports the sale and rebuilds the list.
 */
using Sprinter.Data;
using Sprinter.Track;

namespace Sprinter.Shop;

/// <summary>The worlds to buy (not the chase modes or levels), by name, with their difficulty in stars.</summary>
public sealed class ShopThemeList : ShopList
{
    public override void Populate()
    {
        int generation = BeginPopulate();
        if (ThemeDatabase.dictionnary is not { } all) return;
        var sorted = new List<ThemeData>();
        foreach (var t in all.Values) if (!t.isLevel) sorted.Add(t);
        // Ordinal order makes the result the same in every culture.
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.themeName, b.themeName));
        foreach (var t in sorted)
        {
            LoadRow(itemTemplate).Completed += h =>
            {
                if (Place(h, generation, $"Unable to load theme shop list {itemTemplate}.") is { } row) Setup(row, t);
            };
        }
    }

    void Setup(ShopItemListItem row, ThemeData t)
    {
        if (row.nameText is not null) row.nameText.text = t.themeName;
        row.pricetext?.SetNumber(t.cost);
        if (row.icon is not null) row.icon.picture = t.themeIcon;
        row.countText?.gameObject.SetActive(false);
        row.rankStar?.SetActive(true);
        row.difficiltyText?.gameObject.SetActive(true);
        // The stars add up: 0 shows easy, 1 adds medium, 2 adds hard. Any other difficulty leaves
        // the stars as the template has them.
        if (t.difficulty is >= 0 and <= 2)
        {
            row.starEasy?.SetActive(true);
            row.starMedium?.SetActive(t.difficulty >= 1);
            row.starHard?.SetActive(t.difficulty >= 2);
        }
        SetGemPrice(row, t.premiumCost);
        row.buyButton?.onClick.AddListener(() => Buy(t));
        SetButtonLook(row, row.buyButtonSprite);
        // Must follow SetButtonLook: the refresh runs immediately and gives an owned theme the
        // disabled look.
        AddRefresh(() => RefreshButton(row, t));
    }

    public void RefreshButton(ShopItemListItem row, ThemeData t)
        => RefreshOwnable(row, t.cost, t.premiumCost, PlayerData.instance.themes.Contains(t.themeName));

    public void Buy(ThemeData t)
    {
        var profile = PlayerData.instance;
        StorePurchase.Charge(t.cost, t.premiumCost);
        profile.AddTheme(t.themeName);
        profile.Save();
        // Reported after the charge, so the event carries the balances left after paying.
        StorePurchase.Report(t.themeName, StorePurchase.k_NonConsumable, t.cost, t.premiumCost);
        Populate();
    }
}
