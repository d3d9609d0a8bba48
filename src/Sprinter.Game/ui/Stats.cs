using System.Collections;
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>The character screen's stat panel: one upgrade row per child of its container and the upgrades left at this level.</summary>
public sealed class Stats : Behaviour
{
    public Transform? container;
    CharacterStats? m_characterStats;
    Sprinter.Character.Character? m_character;
    public Text? availableUpgrades;

    public IEnumerator LoadStats(Sprinter.Character.Character character, CharacterStats? stats)
    {
        yield return null;
        m_character = character;
        m_characterStats = stats ?? character.CreateDefaultCharacterStats();
        LoadCharcaterStats();
    }

    public void LoadCharcaterStats()
    {
        if (m_character is null || m_characterStats is null) return;
        if (availableUpgrades is not null)
            availableUpgrades.text = (m_characterStats.MaxUpgrades - m_characterStats.levelUpgrades) + "/" + m_characterStats.MaxUpgrades;
        if (container is null) return;
        for (int i = 0; i < container.childCount; i++)
            container.GetChild(i).gameObject.GetComponent<UpgradeStat>()?.LoadUpgradeStats(m_character, m_characterStats);
    }

    /// <summary>A row's upgrade button. A character shown with default stats gets its record with its first upgrade.</summary>
    public void UpgradeStats(UpgradeStat row)
    {
        if (m_character is null || m_characterStats is null) return;
        PlayerData.instance.AddCharacterStats(m_character.characterName, m_characterStats);
        row.UpdateUpgradeStats(m_character, m_characterStats);
        LoadCharcaterStats();
    }
}
