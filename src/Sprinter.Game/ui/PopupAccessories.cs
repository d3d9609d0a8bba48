using Sprinter.Character;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>The accessory chooser: the character's accessories, to buy, pick, and put in the pressed slot.</summary>
public sealed class PopupAccessories : ChooserPopup
{
    public AccessoriesEquipment? parentContainer;
    /// <summary>Where the rows are.</summary>
    public Transform? containerAccesories;
    Sprinter.Character.Character? m_character;
    CharacterStats? m_characterStats;
    /// <summary>The key picked in the chooser.</summary>
    public string selectedAccessory = "";
    /// <summary>The key in the slot that was pressed; empty for an empty slot.</summary>
    public string openAccessory = "";
    public SetupAccessories? setupAccessories;

    public void Open(Sprinter.Character.Character character, CharacterStats stats)
    {
        Show();
        m_character = character;
        m_characterStats = stats;
        selectedAccessory = openAccessory;
        if (unequipButton is not null) unequipButton.interactable = openAccessory.Length > 0;
        if (containerAccesories is not null)
            for (int i = 0; i < containerAccesories.childCount; i++) containerAccesories.GetChild(i).gameObject.SetActive(false);
        setupAccessories?.LoadData(character, stats);
    }

    public void EquipAccessory()
    {
        if (m_character is null || m_characterStats is null) return;
        EquipList.Equip(m_characterStats.usedAccessories, selectedAccessory, openAccessory, "");
        Done(m_character, m_characterStats, Refresh);
    }

    public void UnequipAccessory()
    {
        if (m_character is null || m_characterStats is null) return;
        m_characterStats.usedAccessories.Remove(openAccessory);
        Done(m_character, m_characterStats, Refresh);
    }

    void Refresh() => parentContainer?.Refresh();

    /// <summary>Marks exactly the rows of this key.</summary>
    public void RefreshAccessoriesFocus(string name)
    {
        if (containerAccesories is null) return;
        for (int i = 0; i < containerAccesories.childCount; i++)
            if (containerAccesories.GetChild(i).gameObject.GetComponent<ItemAccessoryEquipment>() is { } row)
                row.focus?.SetActive(row.accessoryId == name);
    }
}
