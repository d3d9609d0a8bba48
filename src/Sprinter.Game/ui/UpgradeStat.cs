using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// One stat row of the character screen: a bar, "value/maximum" and an upgrade button. The rows
/// differ only in the stat they read, its maximum and step, and the upgrade they apply.
/// </summary>
public abstract class UpgradeStat : Behaviour
{
    public Slider? slider;
    public Text? valueText;
    public Button? button;
    /// <summary>Coins one upgrade costs.</summary>
    public int m_upgradeCost = 500;

    protected abstract int Value(CharacterStats stats);
    protected abstract int Maximum(Sprinter.Character.Character character);
    protected abstract int Step(Sprinter.Character.Character character);
    protected abstract void Apply(CharacterStats stats, int value);

    public virtual void LoadUpgradeStats(Sprinter.Character.Character character, CharacterStats stats)
    {
        int v = Value(stats), m = Maximum(character);
        // The bar reads out of 100 whatever the grade's limit, so grades compare at a glance.
        slider?.SetValueWithoutNotify(v / 100f);
        if (valueText is not null) valueText.text = v + "/" + m;
        if (button is null) return;
        button.interactable = PlayerData.instance.coins >= m_upgradeCost && stats.CanUpgrade();
        button.gameObject.SetActive(v < m);
    }

    public virtual void UpdateUpgradeStats(Sprinter.Character.Character character, CharacterStats stats)
    {
        PlayerData.instance.coins -= m_upgradeCost;
        // The stat's own update counts the upgrade and saves, coins included.
        Apply(stats, Math.Min(Step(character), Maximum(character) - Value(stats)));
    }
}
