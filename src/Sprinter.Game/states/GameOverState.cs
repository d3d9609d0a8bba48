using Sprinter.Core;
using Sprinter.Engine.Scene;

namespace Sprinter.States;

/// <summary>The "GameOver" state: shows its screen while on top.</summary>
public class GameOverState : AState
{
    /// <summary>The screen shown while this state is on top.</summary>
    public GameObject? screen;

    public override void Enter(AState? from) => screen?.SetActive(true);
    public override void Exit(AState to) => screen?.SetActive(false);
    public override void Tick() { }
    public override string GetName() => "GameOver";
}
