using Sprinter.Core;
using Sprinter.Engine.Scene;

namespace Sprinter.States;

/// <summary>The "Loadout" state: shows its screen while on top.</summary>
public class LoadoutState : AState
{
    /// <summary>The screen shown while this state is on top.</summary>
    public GameObject? screen;

    public override void Enter(AState? from) => screen?.SetActive(true);
    public override void Exit(AState to) => screen?.SetActive(false);
    public override void Tick() { }
    public override string GetName() => "Loadout";
}
