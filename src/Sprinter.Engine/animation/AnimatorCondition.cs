/*
 * One parameter test; a transition needs all its tests to pass.
 */
namespace Sprinter.Engine.Animation;

/// <summary>
/// If and IfNot ignore threshold; an unknown parameterHash fails the test.
/// </summary>
public readonly record struct AnimatorCondition(int parameterHash, AnimatorConditionMode mode, float threshold);
