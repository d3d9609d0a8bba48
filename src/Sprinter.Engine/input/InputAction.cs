namespace Sprinter.Engine.Input;

/// <summary>What the player can do with a key or a pad button during a run; each has its own bindings.</summary>
public enum InputAction
{
    None = 0,
    MoveLeft, MoveRight, Jump, Slide, Pause, PowerUp1, PowerUp2, PowerUp3,
    Count
}
