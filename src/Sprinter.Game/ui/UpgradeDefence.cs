/*
 * Feeds defence into the inherited row, which reads it for display and for capping upgrades.
 */
using Sprinter.Character;

namespace Sprinter.UI;

public sealed class UpgradeDefence : UpgradeStat
{
    protected override int Value(CharacterStats stats) => stats.defence;
    protected override int Maximum(Sprinter.Character.Character character) => character.GetMaxDefence();
    protected override int Step(Sprinter.Character.Character character) => character.GetUpgradeDefence();
    /// <summary>
    /// At 95 of 100, a step of 10 arrives as 5.
    /// </summary>
    protected override void Apply(CharacterStats stats, int value) => stats.UpdateDefence(value);
}
