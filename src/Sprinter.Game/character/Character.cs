using Sprinter.Data;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Character;

/// <summary>
/// The description carried by a character asset: name, grade, prices, accessories. The grade sets
/// the standard prices and how far each stat can grow.
/// </summary>
public sealed class Character : Component
{
    static readonly string[] s_LevelTexts = { "NORMAL", "RARE", "EPIC", "LEGENDARY" };
    static readonly string[] s_LevelSprites = { CharacterGradeBadges.k_Blue, CharacterGradeBadges.k_Green, CharacterGradeBadges.k_Purple, CharacterGradeBadges.k_Orange };
    static readonly int[] s_CoinPrices = { 3500, 6500, 10000, 20000 };
    static readonly int[] s_PremiumPrices = { 0, 5, 10, 15 };
    static readonly int[] s_StatMaximums = { 40, 60, 80, 99 };
    const int k_StatMaximumOther = 99;

    public const int k_MaxLevel = 50;
    const int k_MaxLevelProgress = 5000;
    const int k_DefaultStat = 1;
    const int k_UpgradeStep = 1;

    /// <summary>Unique; the key of the catalogue and of the profile's lists.</summary>
    public string characterName = "";
    public int cost;
    public int premiumCost;
    public CharacterAccessories[] accessories = Array.Empty<CharacterAccessories>();
    /// <summary>Drives the model; the controller and the collision body set its parameters.</summary>
    public Animator? animationController;
    public Picture? icon;
    /// <summary>The grade, 0 to 3.</summary>
    public int characterLevel;
    public bool overrideStandardPrice;
    public bool overridePremiumPrice;
    /// <summary>Marks a character newly added to the shop.</summary>
    public bool isNewSkin;
    public AudioClip? jumpSound;
    public AudioClip? hitSound;
    public AudioClip? deathSound;
    public AudioClip? slideSound;

    bool knownGrade => (uint)characterLevel < s_CoinPrices.Length;

    public int CharacterPrice => overrideStandardPrice || !knownGrade ? cost : s_CoinPrices[characterLevel];
    public int CharacterPremiumPrice => overridePremiumPrice || !knownGrade ? premiumCost : s_PremiumPrices[characterLevel];

    public string GetCharacterLevelText() => knownGrade ? s_LevelTexts[characterLevel] : s_LevelTexts[0];

    /// <summary>The grade's badge; the blue one when the grade has none.</summary>
    public Picture? GetCharacterSpriteByLevel()
    {
        var path = knownGrade ? s_LevelSprites[characterLevel] : CharacterGradeBadges.k_Blue;
        return CharacterGradeBadges.Load(path) ?? CharacterGradeBadges.Load(CharacterGradeBadges.k_Blue);
    }

    public int GetMaxLevel() => k_MaxLevel;
    public int GetMaxLevelProgress() => k_MaxLevelProgress;

    public int GetDefaultDamage() => k_DefaultStat;
    public int GetDefaultSpeed() => k_DefaultStat;
    public int GetDefaultFrequency() => k_DefaultStat;
    public int GetDefaultDefence() => k_DefaultStat;
    public int GetDefaultHealth() => k_DefaultStat;

    public int GetUpgradeDamage() => k_UpgradeStep;
    public int GetUpgradeSpeed() => k_UpgradeStep;
    public int GetUpgradeFrequency() => k_UpgradeStep;
    public int GetUpgradeDefence() => k_UpgradeStep;
    public int GetUpgradeHealth() => k_UpgradeStep;

    int StatMaximum => knownGrade ? s_StatMaximums[characterLevel] : k_StatMaximumOther;
    public int GetMaxDamage() => StatMaximum;
    public int GetMaxSpeed() => StatMaximum;
    public int GetMaxFrequency() => StatMaximum;
    public int GetMaxDefence() => StatMaximum;
    public int GetMaxHealth() => StatMaximum;

    /// <summary>A fresh record for a character the player has not used yet.</summary>
    public CharacterStats CreateDefaultCharacterStats() => new()
    {
        damage = GetDefaultDamage(),
        speed = GetDefaultSpeed(),
        frequency = GetDefaultFrequency(),
        defence = GetDefaultDefence(),
        health = GetDefaultHealth(),
        level = 1,
        levelProgress = 0,
        totalProgressScore = 0,
        setupAccessories = 1,
        setupConsumables = 1,
        levelUpgrades = 0,
    };

    /// <summary>Wears every accessory the model has: the enemy runner comes fully dressed.</summary>
    public void ShowAllAccessories()
    {
        for (int i = 0; i < accessories.Length; i++)
            if (accessories[i] is { destroyed: false } a) a.gameObject.SetActive(true);
    }

    /// <summary>
    /// Shows exactly the accessories equipped in this character's stats and hides the rest. The
    /// argument is kept for callers that pass the selected accessory; equipment comes from the stats.
    /// </summary>
    public void SetupAccesory(int accessory)
    {
        _ = accessory;
        var stats = PlayerData.created ? PlayerData.instance.GetCharacterStats(characterName) : null;
        stats ??= CreateDefaultCharacterStats();
        for (int i = 0; i < accessories.Length; i++)
        {
            var a = accessories[i];
            if (a is null || a.destroyed) continue;
            a.gameObject.SetActive(stats.usedAccessories.Contains(CharacterAccessories.Key(characterName, a.accessoryName)));
        }
    }
}
