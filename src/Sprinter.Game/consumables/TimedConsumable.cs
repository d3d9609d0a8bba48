using System.Globalization;
using Sprinter.Data;

namespace Sprinter.Consumables;

/// <summary>
/// A power-up whose upgrades lengthen it by ten seconds a step. Its upgraded duration is kept in
/// the profile; the level, price and progress all follow from that one value.
/// </summary>
public abstract class TimedConsumable : Consumable
{
    /// <summary>Duration of a new profile, seconds.</summary>
    protected abstract float baseValueDuration { get; }
    protected abstract float upgradeValueDuration { get; }
    /// <summary>The longest duration the upgrades reach.</summary>
    protected abstract float maxUpgradeLevel { get; }
    protected abstract int coinsPerLevel { get; }
    protected abstract int premiumPerLevel { get; }

    /// <summary>The kind's duration in the profile's upgrade record.</summary>
    protected abstract float Read(UpgradeConsumables upgrades);
    protected abstract void Write(UpgradeConsumables upgrades, float value);

    public override bool IsMaxLevel() => upgrades is { } u && Read(u) == maxUpgradeLevel;

    public override int GetLevel()
    {
        return (int)(GetDuration() / 10f) - (IsMaxLevel() ? 1 : 0);
    }

    public override int GetUpgradePrice() => GetLevel() * coinsPerLevel;
    public override int GetUpgradePremium() => GetLevel() * premiumPerLevel;

    public override void UpgradeConsumable()
    {
        if (IsMaxLevel() || upgrades is not { } u) return;
        var profile = PlayerData.instance;
        int coins = GetUpgradePrice(), gems = GetUpgradePremium();
        profile.coins -= coins;
        profile.premium -= gems;
        float d = Read(u) + upgradeValueDuration;
        Write(u, d);
        duration = d;
        profile.Save();
    }

    public override string GetUpgradeLevel()
    {
        return "Lv" + ((GetDuration() - baseValueDuration) / 10f).ToString(CultureInfo.InvariantCulture);
    }

    public override float GetUpgradeLevelPerc()
    {
        return (GetDuration() - baseValueDuration) / 40f;
    }

    public override float GetDuration() => upgrades is { } u ? Read(u) : duration;
    public override float GetNextDuration() => GetDuration() + (IsMaxLevel() ? 0f : upgradeValueDuration);

    /// <summary>Takes the upgraded duration from the profile as the effect starts.</summary>
    protected void TakeDurationFromProfile()
    {
        if (upgrades is { } u) duration = Read(u);
    }
}
