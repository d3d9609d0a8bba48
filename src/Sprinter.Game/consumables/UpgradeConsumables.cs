namespace Sprinter.Consumables;

/// <summary>The power-ups' upgraded values, kept in the profile. The power-ups raise them when bought and read them when they run.</summary>
public sealed class UpgradeConsumables
{
    /// <summary>Coin magnet duration, seconds.</summary>
    public float durationMagnet = 15f;
    /// <summary>Invincibility duration, seconds.</summary>
    public float durationInvincibility = 10f;
    /// <summary>Score multiplier duration, seconds.</summary>
    public float durationMultiplier = 10f;
    /// <summary>Level of the extra-life upgrade, 1 to 3; also the lives a run starts with.</summary>
    public int extraLifes = 1;

    public UpgradeConsumables Clone() => (UpgradeConsumables)MemberwiseClone();

    public void CopyFrom(UpgradeConsumables other)
    {
        durationMagnet = other.durationMagnet;
        durationInvincibility = other.durationInvincibility;
        durationMultiplier = other.durationMultiplier;
        extraLifes = other.extraLifes;
    }
}
