using Sprinter.Character;
using Sprinter.Core;
using Sprinter.Track;

namespace Sprinter.Consumables;

/// <summary>The score doubler: doubles the run's multiplier while it lasts.</summary>
public sealed class Score2Multiplier : TimedConsumable
{
    public const float m_BaseValueDuration = 10f;
    public const float m_UpgradeValueDuration = 10f;
    public const float m_MaxUpgradeLevel = 50f;

    // The rule this instance put into the run's multiplier chain, to take out again.
    MultiplierModifier? m_Modifier;
    TrackManager? m_Track;

    protected override float baseValueDuration => m_BaseValueDuration;
    protected override float upgradeValueDuration => m_UpgradeValueDuration;
    protected override float maxUpgradeLevel => m_MaxUpgradeLevel;
    protected override int coinsPerLevel => 3000;
    protected override int premiumPerLevel => 1;
    protected override float Read(UpgradeConsumables u) => u.durationMultiplier;
    protected override void Write(UpgradeConsumables u, float value) => u.durationMultiplier = value;

    public override ConsumableType GetConsumableType() => ConsumableType.SCORE_MULTIPLAYER;
    public override string GetConsumableName() => "x2";
    public override string GetUpgradeConsumableName() => "Upgrade\nX2\nduration";
    public override int GetPrice() => 250;
    public override int GetPremiumCost() => 0;

    protected override void Starting(CharacterInputController c) => TakeDurationFromProfile();

    protected override void Begun(CharacterInputController c)
    {
        // The clock starts once the effect has loaded.
        m_SinceStart = 0f;
        m_Track = c.trackManager;
        if (m_Track is null) return;
        m_Modifier = s_Double;
        m_Track.modifyMultiply.Add(m_Modifier);
    }

    public override void Ended(CharacterInputController c)
    {
        base.Ended(c);
        if (m_Track is not null && m_Modifier is not null) m_Track.modifyMultiply.RemoveSame(m_Modifier);
        m_Modifier = null;
        m_Track = null;
    }

    // One rule for every doubler, so taking one makes no new delegate.
    static readonly MultiplierModifier s_Double = static multi => multi * 2;
}
