/*
 * Lists the characters by level and sells them. Populate requests all the rows in one pass, and
 * each load's Completed handler places its row and passes it to Setup, which fills it in and
 * registers its refresh. A purchase changes the profile, saves, reports, and then rebuilds the
 * whole list through Populate.
 */
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Shop;

/// <summary>The characters, lowest grade first, each with its grade badge and its prices.</summary>
public sealed class ShopCharacterList : ShopList
{
    public override void Populate()
    {
        int generation = BeginPopulate();
        // The old rows are already gone here, so without a character dictionary the list stays
        // empty until the next Populate.
        if (CharacterDatabase.dictionary is not { } all) return;
        var sorted = new List<Character.Character>(all.Values);
        // Names break ties between equal levels: B at level 1, C at level 1 and A at level 2 come
        // out as B, C, A.
        sorted.Sort(static (a, b) => a.characterLevel != b.characterLevel ? a.characterLevel.CompareTo(b.characterLevel) : string.CompareOrdinal(a.characterName, b.characterName));
        foreach (var c in sorted)
        {
            LoadRow(itemTemplate).Completed += h =>
            {
                if (Place(h, generation, $"Unable to load character shop list {itemTemplate}.") is { } row) Setup(row, c);
            };
        }
    }

    void Setup(ShopItemListItem row, Character.Character c)
    {
        if (row.icon is not null) row.icon.picture = c.icon;
        if (row.nameText is not null) row.nameText.text = c.characterName;
        row.pricetext?.SetNumber(c.CharacterPrice);
        row.charcaterLevelIcon?.gameObject.SetActive(true);
        row.charcaterLevel?.gameObject.SetActive(true);
        if (row.charcaterLevelIcon is not null) row.charcaterLevelIcon.picture = c.GetCharacterSpriteByLevel();
        if (row.charcaterLevel is not null) row.charcaterLevel.text = c.GetCharacterLevelText();
        row.newLabel?.SetActive(c.isNewSkin && PlayerData.instance.ShowNewLabel());
        // Free means that both prices are zero; a character with only a gem price does not get the
        // label.
        row.freeLabel?.SetActive(c.CharacterPrice == 0 && c.CharacterPremiumPrice == 0);
        SetButtonLook(row, row.buyButtonSprite);
        row.countText?.gameObject.SetActive(false);
        SetGemPrice(row, c.CharacterPremiumPrice);
        row.buyButton?.onClick.AddListener(() => Buy(c));
        // Registered last because AddRefresh runs the check at once, and for an owned character it
        // must paint over the buy look set above.
        AddRefresh(() => RefreshButton(row, c));
    }

    public void RefreshButton(ShopItemListItem row, Character.Character c)
        => RefreshOwnable(row, c.CharacterPrice, c.CharacterPremiumPrice, PlayerData.instance.characters.Contains(c.characterName));

    public void Buy(Character.Character c)
    {
        var profile = PlayerData.instance;
        StorePurchase.Charge(c.CharacterPrice, c.CharacterPremiumPrice);
        profile.AddCharacter(c.characterName);
        // One save after both the charge and the new character writes the two changes together.
        profile.Save();
        StorePurchase.Report(c.characterName, StorePurchase.k_NonConsumable, c.CharacterPrice, c.CharacterPremiumPrice);
        Populate();
    }
}
