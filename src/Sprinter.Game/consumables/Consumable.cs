using Sprinter.Engine.Scene;

namespace Sprinter.Consumables;

/// <summary>A power-up kind. The registry holds one prototype per kind.</summary>
public abstract class Consumable : Behaviour
{
    /// <summary>Physics layer of power-ups lying on the track.</summary>
    public const int k_PowerupLayer = 10;

    /// <summary>Seconds the effect lasts; replaced from the profile when a timed kind starts.</summary>
    public float duration;
    /// <summary>The kind may be placed on the track.</summary>
    public bool canBeSpawned = true;

    public abstract ConsumableType GetConsumableType();
}
