using Sprinter.Engine.Scene;

namespace Sprinter.Core;

/// <summary>A screen state of the game: entered, ticked while on top, exited, known by a fixed name.</summary>
public abstract class AState : Behaviour
{
    /// <summary>The owning manager; set when the manager registers the state.</summary>
    public GameManager? manager;

    public abstract void Enter(AState? from);
    public abstract void Exit(AState to);
    public abstract void Tick();
    public abstract string GetName();
}
