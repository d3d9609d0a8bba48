/*
 * Ties the inherited upgrade row to damage, leaving display, payment and capping to the base
 * class.
 */
using Sprinter.Character;

namespace Sprinter.UI;

public sealed class UpgradeDamage : UpgradeStat
{
    protected override int Value(CharacterStats stats) => stats.damage;
    protected override int Maximum(Sprinter.Character.Character character) => character.GetMaxDamage();
    protected override int Step(Sprinter.Character.Character character) => character.GetUpgradeDamage();
    /// <summary>
    /// The value is the gain, not the new total.
    /// </summary>
    protected override void Apply(CharacterStats stats, int value) => stats.UpdateDamage(value);
}
