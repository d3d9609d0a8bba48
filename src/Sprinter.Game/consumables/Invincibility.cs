/*
 * Holds the runner's collider invincible from the start of the effect until Ended. Starting takes
 * the upgraded duration first, so Begun passes the right length to SetInvincible. Tick then sets
 * the explicit flag each frame, and Ended clears it.
 */
using Sprinter.Character;

namespace Sprinter.Consumables;

/// <summary>Invincibility: obstacles are harmless while it lasts, and the runner blinks.</summary>
public sealed class Invincibility : TimedConsumable
{
    public const float m_BaseValueDuration = 10f;
    public const float m_UpgradeValueDuration = 10f;
    public const float m_MaxUpgradeLevel = 50f;

    protected override float baseValueDuration => m_BaseValueDuration;
    protected override float upgradeValueDuration => m_UpgradeValueDuration;
    protected override float maxUpgradeLevel => m_MaxUpgradeLevel;
    /// <summary>
    /// Multiplied by the level: at 20 seconds GetLevel gives 2, so the next upgrade costs 10000
    /// coins and 4 gems.
    /// </summary>
    protected override int coinsPerLevel => 5000;
    protected override int premiumPerLevel => 2;
    protected override float Read(UpgradeConsumables u) => u.durationInvincibility;
    protected override void Write(UpgradeConsumables u, float value) => u.durationInvincibility = value;

    public override ConsumableType GetConsumableType() => ConsumableType.INVINCIBILITY;
    public override string GetConsumableName() => "Invincible";
    public override string GetUpgradeConsumableName() => "Upgrade\ninvincibility\nduration";
    public override int GetPrice() => 300;
    public override int GetPremiumCost() => 0;

    protected override void Starting(CharacterInputController c) => TakeDurationFromProfile();

    protected override void Begun(CharacterInputController c) => c.characterCollider?.SetInvincible(duration);

    // The blinking shows the invincibility: it runs on for the restarted time too.
    public override void Restarted(CharacterInputController c)
    {
        // Sets the elapsed time to zero; duration stays as Starting left it, so both clocks run
        // the same full length.
        base.Restarted(c);
        c.characterCollider?.SetInvincible(duration);
    }

    public override void Tick(CharacterInputController c)
    {
        base.Tick(c);
        // Kept on every frame, also after the blinking has ended.
        c.characterCollider?.SetInvincibleExplicit(true);
    }

    public override void Ended(CharacterInputController c)
    {
        // Must come after the last Tick, which would set the flag to true again.
        base.Ended(c);
        c.characterCollider?.SetInvincibleExplicit(false);
    }
}
