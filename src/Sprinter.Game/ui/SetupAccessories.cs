using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Shop;

namespace Sprinter.UI;

/// <summary>
/// Builds the accessory chooser's rows, one per accessory of the character: rows made before are
/// filled again, missing ones are loaded from the row template and filled when they arrive.
/// </summary>
public sealed class SetupAccessories : Behaviour
{
    public PopupAccessories? container;
    /// <summary>Asset key of the row template.</summary>
    public string slotTemplate = "";
    Sprinter.Character.Character? m_character;
    CharacterStats? m_characterStats;
    public Transform? accessoriesContainer;
    /// <summary>One action per shown row that re-evaluates it against the balances.</summary>
    Action? m_RefreshCallback;
    int m_Loading;

    public void LoadData(Sprinter.Character.Character character, CharacterStats stats)
    {
        m_character = character;
        m_characterStats = stats;
        m_RefreshCallback = null;
        if (accessoriesContainer is null) return;
        int made = accessoriesContainer.childCount;
        for (int i = 0; i < character.accessories.Length; i++)
        {
            if (i < made) Fill(accessoriesContainer.GetChild(i).gameObject, i);
            // Rows asked for by an earlier opening are on their way: they are filled when they come.
            else if (i >= made + m_Loading) RequestRow();
        }
    }

    void RequestRow()
    {
        m_Loading++;
        var handle = AssetLoader.InstantiateAsync(slotTemplate, accessoriesContainer);
        handle.Completed += h =>
        {
            m_Loading--;
            if (h.result is not { } row)
            {
                Log.Warning($"Unable to load shop accessory list {slotTemplate}.");
                return;
            }
            row.transform.SetAsLastSibling();
            // The row is filled for whatever character the chooser shows by the time it comes.
            int index = row.transform.GetSiblingIndex();
            if (m_character is not null && index < m_character.accessories.Length && container is { isActiveAndEnabled: true }) Fill(row, index);
            else row.SetActive(false);
        };
    }

    void Fill(GameObject rowObject, int index)
    {
        var row = rowObject.GetComponent<ItemAccessoryEquipment>();
        var ch = m_character!;
        var a = ch.accessories[index];
        if (row is null || a is null) return;
        rowObject.SetActive(true);
        string name = CharacterAccessories.Key(ch.characterName, a.accessoryName);
        if (row.accesoryName is not null) row.accesoryName.text = a.accessoryName;
        row.priceCoins?.SetNumber(a.AccesoryPrice);
        Skin.ShowPicture(row.accessoryIcon, a.accessoryIcon);
        if (row.slotItem is not null) row.slotItem.picture = EquipedAccessory.FrameFor(row.spritesLevels, a.level);
        row.accessoryId = name;
        row.focus?.SetActive(container is not null && name == container.openAccessory);
        row.priceGem?.SetActive(a.AccesoryPremiumPrice >= 1);
        row.priceGems?.SetNumber(a.AccesoryPremiumPrice);
        if (row.buyButton is not null)
        {
            row.buyButton.onClick.RemoveAllListeners();
            row.buyButton.onClick.AddListener(() => Buy(name, a.AccesoryPrice, a.AccesoryPremiumPrice));
        }
        if (row.slotItemButton is not null)
        {
            row.slotItemButton.onClick.RemoveAllListeners();
            row.slotItemButton.onClick.AddListener(() => SelectAccessory(name));
        }
        void Refresh() => RefreshButton(row, a, name);
        m_RefreshCallback += Refresh;
        Refresh();
    }

    public void RefreshButton(ItemAccessoryEquipment row, CharacterAccessories a, string name)
    {
        var profile = PlayerData.instance;
        var buy = row.buyButton;
        if (buy is not null) buy.interactable = true;
        row.SetBuyFace(row.buyAccessibleSprite, "BUY", Skin.ink);
        bool coinsShort = profile.coins < a.AccesoryPrice;
        bool gemsShort = profile.premium < a.AccesoryPremiumPrice;
        if (buy is not null && (coinsShort || gemsShort)) buy.interactable = false;
        if (row.priceCoins is not null) row.priceCoins.color = coinsShort ? Skin.danger : Skin.text;
        if (row.priceGems is not null) row.priceGems.color = gemsShort ? Skin.danger : Skin.text;

        bool isOwned = profile.characterAccessories.Contains(name);
        if (isOwned)
        {
            if (buy is not null) buy.interactable = false;
            // The owned face is dark (and greyed as unusable): a light word reads on it.
            row.SetBuyFace(row.ownedSprite, "OWNED", Skin.text);
            row.priceCoin?.SetActive(false);
            row.priceGem?.SetActive(false);
        }
        else
        {
            row.priceCoin?.SetActive(a.AccesoryPrice >= 1);
            row.priceGem?.SetActive(a.AccesoryPremiumPrice >= 1);
        }
        row.owned?.SetActive(isOwned);
        row.Locked?.SetActive(!isOwned);
        // Only what the player owns can be picked.
        if (row.slotItemButton is not null) row.slotItemButton.interactable = isOwned;
    }

    public void SelectAccessory(string name)
    {
        if (container is null) return;
        container.selectedAccessory = name;
        container.RefreshAccessoriesFocus(name);
    }

    /// <summary>The buy button is usable only when both prices are covered, so the balance is not checked again.</summary>
    public void Buy(string name, int cost, int premiumCost)
    {
        StorePurchase.BuyAccessory(name, cost, premiumCost);
        m_RefreshCallback?.Invoke();
    }
}
