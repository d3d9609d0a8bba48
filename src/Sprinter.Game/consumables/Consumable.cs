using Sprinter.Engine.Scene;

namespace Sprinter.Consumables;

/// <summary>A power-up kind. The registry holds one prototype per kind.</summary>
public abstract class Consumable : Behaviour
{
    public abstract ConsumableType GetConsumableType();
}
