using Sprinter.Consumables;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>One slot of the in-run strip: a power-up carried into the run, used by pressing it.</summary>
public sealed class InventoryConsumable : Behaviour
{
    public ConsumableType type;
    public Image? icon;
}
