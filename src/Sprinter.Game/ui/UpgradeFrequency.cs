/*
 * Makes the inherited row show and upgrade frequency; the base class calls these overrides.
 */
using Sprinter.Character;

namespace Sprinter.UI;

public sealed class UpgradeFrequency : UpgradeStat
{
    protected override int Value(CharacterStats stats) => stats.frequency;
    protected override int Maximum(Sprinter.Character.Character character) => character.GetMaxFrequency();
    /// <summary>
    /// A full step, which the base class cuts to the room left.
    /// </summary>
    protected override int Step(Sprinter.Character.Character character) => character.GetUpgradeFrequency();
    protected override void Apply(CharacterStats stats, int value) => stats.UpdateFrequency(value);
}
