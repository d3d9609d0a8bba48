/*
 * Runs the inherited row on health, with limit and step taken from the character and the current
 * value from its stats.
 */
using Sprinter.Character;

namespace Sprinter.UI;

public sealed class UpgradeHealth : UpgradeStat
{
    protected override int Value(CharacterStats stats) => stats.health;
    /// <summary>
    /// Once health reaches this, the base class hides the upgrade button.
    /// </summary>
    protected override int Maximum(Sprinter.Character.Character character) => character.GetMaxHealth();
    protected override int Step(Sprinter.Character.Character character) => character.GetUpgradeHealth();
    protected override void Apply(CharacterStats stats, int value) => stats.UpdateHealth(value);
}
