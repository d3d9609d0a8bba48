using System.Globalization;
using Sprinter.Character;
using Sprinter.Data;

namespace Sprinter.Consumables;

/// <summary>The extra life: one more life, or coins when the runner already has the most. Its upgrade raises the lives every run starts with.</summary>
public sealed class ExtraLife : Consumable
{
    public const int m_BaseValue = 1;
    public const int m_UpgradeValue = 1;
    public const int m_MaxUpgradeLevel = 3;
    public const int k_MaxLives = 3;
    public const int k_CoinValue = 10;
    const int k_CoinsPerLevel = 10000;
    const int k_PremiumPerLevel = 5;

    public override ConsumableType GetConsumableType() => ConsumableType.EXTRALIFE;
    public override string GetConsumableName() => "Life";
    public override string GetUpgradeConsumableName() => "Upgrade\ntotal lives\nin game";
    public override int GetPrice() => 500;
    public override int GetPremiumCost() => 0;

    public override bool IsMaxLevel() => upgrades is { } u && u.extraLifes == m_MaxUpgradeLevel;

    int value => upgrades is { } u ? u.extraLifes : (int)duration;

    public override int GetLevel() => value - (IsMaxLevel() ? 1 : 0);
    public override int GetUpgradePrice() => GetLevel() * k_CoinsPerLevel;
    public override int GetUpgradePremium() => GetLevel() * k_PremiumPerLevel;

    public override void UpgradeConsumable()
    {
        if (IsMaxLevel() || upgrades is not { } u) return;
        var profile = PlayerData.instance;
        int coins = GetUpgradePrice(), gems = GetUpgradePremium();
        profile.coins -= coins;
        profile.premium -= gems;
        u.extraLifes += m_UpgradeValue;
        duration = u.extraLifes;
        profile.Save();
    }

    public override string GetUpgradeLevel() => value.ToString(CultureInfo.InvariantCulture);
    public override float GetUpgradeLevelPerc() => (value - 1) * 0.5f;
    public override float GetDuration() => upgrades is { } u ? u.extraLifes : duration;
    public override float GetNextDuration() => GetDuration() + (IsMaxLevel() ? 0 : m_UpgradeValue);

    public override bool CanBeUsed(CharacterInputController c) => c.currentLife != c.maxLife;

    protected override void Begun(CharacterInputController c)
    {
        if (c.currentLife < k_MaxLives)
        {
            c.currentLife += 1;
            return;
        }
        // The coins go into the profile as well, as picked-up coins do: the run's count alone
        // would show them at the game over and never pay them.
        c.coins += k_CoinValue;
        if (PlayerData.created) PlayerData.instance.coins += k_CoinValue;
    }
}
