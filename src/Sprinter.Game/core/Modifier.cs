using Sprinter.States;

namespace Sprinter.Core;

/// <summary>A rule the run state consults at the start, every frame and at the end of a run. The plain one changes nothing.</summary>
public class Modifier
{
    public virtual void OnRunStart(GameState state) { }
    public virtual void OnRunTick(GameState state) { }

    /// <summary>True lets the run state go on with its own ending (second chance or game over).</summary>
    public virtual bool OnRunEnd(GameState state) => true;
}
