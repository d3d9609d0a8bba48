/*
 * Fills the accessory list one row at a time. Populate collects and sorts the characters that have
 * accessories, then the LoadOneByOne coroutine waits for each row before it asks for the next, so
 * headers and accessories land in order. The generation from BeginPopulate ties the coroutine to
 * its rebuild, and Place drops a row that arrives after a newer one began. Setup gives each
 * accessory row a buy action and a refresh action that share one ownership key.
 */
using System.Collections;
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Timing;

namespace Sprinter.Shop;

/// <summary>The accessories, character by character: a header with the character's name, then its accessories in order.</summary>
public sealed class ShopAccessoriesList : ShopList
{
    public string headerTemplate = "";
    readonly List<Character.Character> m_CharacterList = new();

    public override void Populate()
    {
        int generation = BeginPopulate();
        m_CharacterList.Clear();
        if (CharacterDatabase.dictionary is { } all)
            foreach (var c in all.Values) if (c.accessories.Length > 0) m_CharacterList.Add(c);
        // Ordinal comparison keeps the order independent of the player's culture and of the
        // dictionary's own order.
        m_CharacterList.Sort(static (a, b) => string.CompareOrdinal(a.characterName, b.characterName));
        StartCoroutine(LoadOneByOne(generation));
    }

    IEnumerator LoadOneByOne(int generation)
    {
        foreach (var ch in m_CharacterList)
        {
            if (!IsCurrent(generation)) yield break;
            var header = LoadRow(headerTemplate);
            yield return header;
            if (header.result is null)
            {
                // Without its header the list would put accessories under the wrong name: it stops here.
                Log.Warning($"Unable to load header {headerTemplate}.");
                yield break;
            }
            // The load has succeeded by now, so the empty warning is not logged; the title is
            // missing only for a stale rebuild or a template without a name text.
            if (Place(header, generation, "") is { nameText: { } title }) title.text = ch.characterName;
            foreach (var a in ch.accessories)
            {
                var load = LoadRow(itemTemplate);
                yield return load;
                // A failed accessory costs only its own row: Place logs it and the loop goes on.
                if (Place(load, generation, $"Unable to load shop accessory list {itemTemplate}.") is { } row) Setup(row, ch, a);
            }
        }
    }

    void Setup(ShopItemListItem row, Character.Character ch, CharacterAccessories a)
    {
        // The purchase stores this key and the ownership check looks it up, so both must use the
        // same one.
        string name = CharacterAccessories.Key(ch.characterName, a.accessoryName);
        if (row.nameText is not null) row.nameText.text = a.accessoryName;
        row.pricetext?.SetNumber(a.AccesoryPrice);
        if (row.icon is not null) row.icon.picture = a.accessoryIcon;
        SetButtonLook(row, row.buyButtonSprite);
        row.countText?.gameObject.SetActive(false);
        SetGemPrice(row, a.AccesoryPremiumPrice);
        row.buyButton?.onClick.AddListener(() => Buy(name, a.AccesoryPrice, a.AccesoryPremiumPrice));
        AddRefresh(() => RefreshButton(row, a, name));
    }

    public void RefreshButton(ShopItemListItem row, CharacterAccessories a, string name)
        => RefreshOwnable(row, a.AccesoryPrice, a.AccesoryPremiumPrice, PlayerData.instance.characterAccessories.Contains(name));

    public void Buy(string name, int cost, int premiumCost)
    {
        StorePurchase.BuyAccessory(name, cost, premiumCost);
        // The rows stay: the refresh marks this one as owned and checks the others against the
        // lowered balances.
        Refresh();
    }
}
