using System.Collections;
using Sprinter.Character;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>The character screen's row of accessory slots, filled from the character's equipped list.</summary>
public sealed class AccessoriesEquipment : Behaviour
{
    public PopupAccessories? popup;
    Sprinter.Character.Character? m_character;
    CharacterStats? m_characterStats;
    /// <summary>Its children are the slots, in slot order.</summary>
    public Transform? container;
    /// <summary>The screen the panel sits on; it dresses the shown model after a change.</summary>
    public CharacterEquipment? equipment;

    public IEnumerator LoadData(Sprinter.Character.Character character, CharacterStats stats)
    {
        yield return null;
        m_character = character;
        m_characterStats = stats;
        if (container is null) yield break;
        for (int k = 0; k < container.childCount; k++)
        {
            var slot = container.GetChild(k).gameObject.GetComponent<EquipedAccessory>();
            if (slot is null) continue;
            bool locked = stats.level < slot.UnlockLevel;
            if (character.accessories.Length == 0)
            {
                slot.accessoryId = "";
                slot.ShowEmpty(locked, addable: false);
            }
            else if (k < stats.usedAccessories.Count)
            {
                string key = stats.usedAccessories[k];
                slot.Show(key, Find(character, key));
            }
            else
            {
                slot.accessoryId = "";
                slot.ShowEmpty(locked, addable: true);
            }
            slot.OnPress(() => OnSelectAccessory(slot));
        }
    }

    public void Refresh()
    {
        if (m_character is null || m_characterStats is null) return;
        StartCoroutine(LoadData(m_character, m_characterStats));
        equipment?.DressModel();
    }

    public void OnSelectAccessory(EquipedAccessory slot)
    {
        if (popup is null || m_character is null || m_characterStats is null) return;
        // The button of a locked slot is unusable; the level is checked again all the same.
        if (m_characterStats.level < slot.UnlockLevel) return;
        popup.openAccessory = slot.accessoryId;
        popup.parentContainer = this;
        popup.Open(m_character, m_characterStats);
    }

    /// <summary>The character's accessory with this key, or nothing.</summary>
    public static CharacterAccessories? Find(Sprinter.Character.Character character, string key)
    {
        foreach (var a in character.accessories)
            if (a is not null && CharacterAccessories.Key(character.characterName, a.accessoryName) == key) return a;
        return null;
    }
}
