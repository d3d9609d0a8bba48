/*
 * Lays the equipped power-ups out over the slots and opens the chooser for a pressed one. LoadData
 * keeps the character and its record, then sets each slot's look and press action;
 * OnSelectConsumable passes the slot's kind and this panel to the popup, and Refresh repeats the
 * load from the kept pair.
 */
using System.Collections;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>
/// The character screen's power-up slots, numbered across its containers in order. There are never
/// more usable slots than kinds the player owns.
/// </summary>
public sealed class ConsumablesEquipment : Behaviour
{
    public PopupConsumables? popup;
    Sprinter.Character.Character? m_character;
    CharacterStats? m_characterStats;
    public Transform[] containers = Array.Empty<Transform>();

    public IEnumerator LoadData(Sprinter.Character.Character character, CharacterStats stats)
    {
        yield return null;
        m_character = character;
        m_characterStats = stats;
        var owned = PlayerData.instance.consumables;
        // Counts the kinds in the dictionary, not the items: three of one kind make 1.
        int n = owned.Count;
        int k = 0;
        foreach (var box in containers)
            for (int i = 0; i < box.childCount; i++)
            {
                var slot = box.GetChild(i).gameObject.GetComponent<EquipedConsumable>();
                // A child that is no slot is passed over without using up a number.
                if (slot is null) continue;
                bool locked = stats.level < slot.UnlockLevel;
                // With two kinds owned, slots 0 and 1 can be filled or added to, and slot 2
                // onwards stays empty.
                if (n == 0 || k >= n)
                {
                    slot.type = ConsumableType.NONE;
                    slot.ShowEmpty(locked, addable: false);
                }
                else if (k < stats.usedConsumables.Count)
                {
                    var kind = stats.usedConsumables[k];
                    slot.Show(kind, owned.TryGetValue(kind, out int count) ? count : 0);
                }
                else
                {
                    slot.type = ConsumableType.NONE;
                    slot.ShowEmpty(locked, addable: true);
                }
                // Comes after the Show calls because OnPress ignores a button that is not
                // interactable. The slot is declared inside the loop, so each action keeps its
                // own.
                slot.OnPress(() => OnSelectConsumable(slot));
                k++;
            }
    }

    public void Refresh()
    {
        if (m_character is not null && m_characterStats is not null) StartCoroutine(LoadData(m_character, m_characterStats));
    }

    public void OnSelectConsumable(EquipedConsumable slot)
    {
        if (popup is null || m_character is null || m_characterStats is null) return;
        // Checked again here, since a filled slot is pressable whatever its level.
        if (m_characterStats.level < slot.UnlockLevel) return;
        popup.openConsumable = slot.type;
        popup.parentContainer = this;
        popup.Open(m_character, m_characterStats);
    }
}
