namespace Sprinter.Engine.Input;

/// <summary>What became of a request to bind a key or a pad button.</summary>
public enum BindResult
{
    Bound,
    /// <summary>Another action has it already; nothing changed.</summary>
    Conflict,
    /// <summary>The menus need it (Enter, Tab, F11 and the like); nothing changed.</summary>
    Reserved,
}
