using System.Globalization;
using Sprinter.Consumables;
using Sprinter.Engine.Platform;

namespace Sprinter.Rewards;

using Sprinter.Character;

/// <summary>
/// The wheel prize waiting to be won, kept in the profile for a few hours after the last spin.
/// </summary>
public sealed class RewardItem
{
    /// <summary>Hours a prize lasts after the last spin.</summary>
    public const int m_RewardDuration = 3;
    /// <summary>Spins per prize: the first one and one extra.</summary>
    public const int m_MaxSpinNumber = 2;

    public RewardType m_rewardType;
    public int rewardCoins;
    public int rewardGems;
    public int rewardConsCount;
    public ConsumableType rewardConsumable;
    public string rewardCharacter = "";
    /// <summary>Local date and time after which the prize is gone.</summary>
    public DateTime expiryDate;
    public int spinNumber;

    Character? m_Character;
    Consumable? m_Consumable;

    public RewardItem(RewardType type)
    {
        ResetItem(type);
        spinNumber = 0;
    }

    public RewardType rewardType => m_rewardType;

    /// <summary>A fresh prize of <paramref name="type"/> that keeps the spins already made.</summary>
    public void ResetItem(RewardType type)
    {
        m_rewardType = type;
        rewardCoins = 0;
        rewardGems = 0;
        rewardConsCount = 0;
        rewardConsumable = ConsumableType.NONE;
        rewardCharacter = "";
        expiryDate = Device.now.AddHours(m_RewardDuration);
        m_Character = null;
        m_Consumable = null;
    }

    public bool IsExpired() => Device.now > expiryDate;

    public bool IsExtraSpinAvailable() => spinNumber < m_MaxSpinNumber;

    /// <summary>The prize character, looked up again whenever the stored name changes.</summary>
    public Character? Character
    {
        get
        {
            if (m_Character is null || m_Character.characterName != rewardCharacter)
                m_Character = CharacterDatabase.GetCharacter(rewardCharacter);
            return m_Character;
        }
    }

    /// <summary>The prize power-up's registry entry, looked up again whenever the stored kind changes.</summary>
    public Consumable? Consumable
    {
        get
        {
            if (m_Consumable is null || m_Consumable.GetConsumableType() != rewardConsumable)
                m_Consumable = ConsumableDatabase.GetConsumbale(rewardConsumable);
            return m_Consumable;
        }
    }

    /// <summary>Time left as "02h 5m"; hours padded to two digits, minutes not.</summary>
    public string ResetTime()
    {
        double total = (expiryDate - Device.now).TotalMinutes;
        int h = (int)(total / 60);
        int m = (int)(total - h * 60);
        var inv = CultureInfo.InvariantCulture;
        if (h <= 0) return "00h " + m.ToString(inv) + "m";
        return (h < 10 ? "0" : "") + h.ToString(inv) + "h " + m.ToString(inv) + "m";
    }
}
