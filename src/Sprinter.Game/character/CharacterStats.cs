using Sprinter.Consumables;
using Sprinter.Data;

namespace Sprinter.Character;

/// <summary>
/// A character's combat stats, level and equipment, one record per character name in the profile.
/// Levels come from run scores; paid upgrades are limited per level.
/// </summary>
public sealed class CharacterStats
{
    const int k_StatsPerLevel = 2;

    public int damage;
    public int speed;
    public int frequency;
    public int defence;
    public int health;
    /// <summary>1 to 50.</summary>
    public int level;
    /// <summary>Kept in the save file; nothing else reads it.</summary>
    public int levelProgress;
    /// <summary>Score points toward the next level: 0 to 4999, and 5000 once at the top level.</summary>
    public int totalProgressScore;
    public int setupAccessories;
    /// <summary>Equipped accessory keys, "character:accessory".</summary>
    public List<string> usedAccessories = new();
    public int setupConsumables;
    public List<ConsumableType> usedConsumables = new();
    /// <summary>Paid stat upgrades taken at the current level.</summary>
    public int levelUpgrades;
    int m_MaxUpgradesByLevel = 5;

    public int MaxUpgrades => m_MaxUpgradesByLevel;

    public bool CanUpgrade() => levelUpgrades < m_MaxUpgradesByLevel;

    public void UpdateDamage(int value) { damage += value; Upgraded(); }
    public void UpdateSpeed(int value) { speed += value; Upgraded(); }
    public void UpdateFrequency(int value) { frequency += value; Upgraded(); }
    public void UpdateDefence(int value) { defence += value; Upgraded(); }
    public void UpdateHealth(int value) { health += value; Upgraded(); }

    void Upgraded()
    {
        levelUpgrades++;
        SaveData();
    }

    public void UpdateLevel(Character character, int score) => UpdateLevel(character, score, false);

    /// <summary>Turns a run's score into level progress; every full 5000 points is a level and two points on every stat, up to the grade's limits.</summary>
    public void UpdateLevel(Character character, int score, bool saveData)
    {
        if (level >= character.GetMaxLevel()) return;
        int perLevel = character.GetMaxLevelProgress();
        // A long run on top of stored progress must not wrap around.
        long sum = (long)totalProgressScore + Math.Max(0, score);
        totalProgressScore = (int)(sum % perLevel);
        if (sum >= perLevel)
        {
            long gained = sum / perLevel;
            long newLevel = level + gained;
            if (newLevel > character.GetMaxLevel())
            {
                level = character.GetMaxLevel();
                totalProgressScore = perLevel;
                levelUpgrades = m_MaxUpgradesByLevel;
            }
            else
            {
                level = (int)newLevel;
                levelUpgrades = 0;
            }
            long add = k_StatsPerLevel * gained;
            damage = Grow(damage, add, character.GetMaxDamage());
            speed = Grow(speed, add, character.GetMaxSpeed());
            frequency = Grow(frequency, add, character.GetMaxFrequency());
            defence = Grow(defence, add, character.GetMaxDefence());
            health = Grow(health, add, character.GetMaxHealth());
        }
        if (level >= 10) setupConsumables = 2;
        if (level >= 15) setupConsumables = 3;
        if (level >= 20) setupAccessories = 2;
        if (level >= 30) setupConsumables = 4;
        if (saveData) SaveData();
    }

    static int Grow(int stat, long add, int max) => (int)Math.Min(stat + add, max);

    /// <summary>Drops equipped power-ups the player no longer owns; saves when something went.</summary>
    public void ClearUsedConsumables()
    {
        if (!PlayerData.created) return;
        var profile = PlayerData.instance;
        bool removed = false;
        for (int i = usedConsumables.Count - 1; i >= 0; i--)
        {
            if (profile.consumables.TryGetValue(usedConsumables[i], out int count) && count > 0) continue;
            usedConsumables.RemoveAt(i);
            removed = true;
        }
        if (removed) SaveData();
    }

    /// <summary>Saves the whole profile.</summary>
    public static void SaveData()
    {
        if (PlayerData.created) PlayerData.instance.Save();
    }
}
