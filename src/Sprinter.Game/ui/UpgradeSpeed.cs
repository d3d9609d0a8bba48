/*
 * Lets the inherited row read and raise speed through four overrides.
 */
using Sprinter.Character;

namespace Sprinter.UI;

public sealed class UpgradeSpeed : UpgradeStat
{
    protected override int Value(CharacterStats stats) => stats.speed;
    protected override int Maximum(Sprinter.Character.Character character) => character.GetMaxSpeed();
    protected override int Step(Sprinter.Character.Character character) => character.GetUpgradeSpeed();
    /// <summary>
    /// Called after the coins are deducted, since this update also saves them.
    /// </summary>
    protected override void Apply(CharacterStats stats, int value) => stats.UpdateSpeed(value);
}
