/*
 * Changes which consumable a character carries in one slot. openConsumable must hold that slot's
 * kind before Open runs, because Open derives the starting choice and the unequip button from it.
 * EquipConsumable and UnequipConsumable then edit usedConsumables and pass Refresh to the
 * inherited Done.
 */
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>The power-up chooser: the kinds the player has, less those already in other slots.</summary>
public sealed class PopupConsumables : ChooserPopup
{
    public ConsumablesEquipment? parentContainer;
    /// <summary>Holds one row per kind.</summary>
    public Transform? containerConsumables;
    Sprinter.Character.Character? m_character;
    CharacterStats? m_characterStats;
    public ConsumableType selectedType;
    public ConsumableType openConsumable;
    /// <summary>Shown when no row is.</summary>
    public GameObject? NoConsumables;

    readonly List<SetupConsumable> m_Rows = new();

    public void Open(Sprinter.Character.Character character, CharacterStats stats)
    {
        Show();
        m_character = character;
        m_characterStats = stats;
        // Starts from the slot's own kind, so a pick left from an earlier opening is not carried
        // over.
        selectedType = openConsumable;
        if (unequipButton is not null) unequipButton.interactable = openConsumable != ConsumableType.NONE;
        bool any = false;
        // The |= does not short-circuit: each row loads even after one has returned true.
        foreach (var row in Rows()) any |= row.LoadData(stats);
        NoConsumables?.SetActive(!any);
    }

    public void EquipConsumable()
    {
        if (m_character is null || m_characterStats is null) return;
        EquipList.Equip(m_characterStats.usedConsumables, selectedType, openConsumable, ConsumableType.NONE);
        Done(m_character, m_characterStats, Refresh);
    }

    public void UnequipConsumable()
    {
        if (m_character is null || m_characterStats is null) return;
        // Removes the kind the popup was opened on, whatever has been picked since.
        m_characterStats.usedConsumables.Remove(openConsumable);
        Done(m_character, m_characterStats, Refresh);
    }

    void Refresh() => parentContainer?.Refresh();

    /// <summary>Marks only the rows of this kind.</summary>
    public void RefreshFocus(ConsumableType type)
    {
        foreach (var row in Rows()) row.focus?.SetActive(row.type == type);
    }

    /// <summary>
    /// Refills and returns one shared list, so calling this again inside a loop over its result
    /// makes that foreach throw.
    /// </summary>
    List<SetupConsumable> Rows()
    {
        m_Rows.Clear();
        if (containerConsumables is not null) containerConsumables.gameObject.GetComponentsInChildren(m_Rows, true);
        return m_Rows;
    }
}
