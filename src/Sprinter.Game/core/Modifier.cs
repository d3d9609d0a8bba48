using Sprinter.States;

namespace Sprinter.Core;

/// <summary>A rule the run state consults at the start, every frame and at the end of a run. The plain one changes nothing.</summary>
public class Modifier
{
    public virtual void OnRunStart(GameState state) { }
    public virtual void OnRunTick(GameState state) { }

    /// <summary>True lets the run state go on with its own ending (second chance or game over).</summary>
    public virtual bool OnRunEnd(GameState state) => true;

    /// <summary>
    /// True once the run has reached the goal this rule sets (a sprint's finish line): the run ends
    /// there as one done, with the runner standing, rather than as one lost.
    /// </summary>
    public virtual bool IsRunFinished(GameState state) => false;
}
