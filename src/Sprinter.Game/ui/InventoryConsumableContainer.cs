using Sprinter.Consumables;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>The in-run strip of power-ups carried into the run and not used yet.</summary>
public sealed class InventoryConsumableContainer : Behaviour
{
    public GameObject? container;
    public InventoryConsumable[] inventoryConsumables = Array.Empty<InventoryConsumable>();

    /// <summary>Hides the strip and every slot.</summary>
    public void HideChilds()
    {
        for (int i = 0; i < inventoryConsumables.Length; i++) inventoryConsumables[i].gameObject.SetActive(false);
        container?.SetActive(false);
    }

    /// <summary>
    /// What the run display wants each frame: the same result as hiding everything and loading the
    /// map again, without switching slots off and on when nothing changed.
    /// </summary>
    public void Show(Dictionary<ConsumableType, Consumable>? items)
    {
        int count = items?.Count ?? 0;
        container?.SetActive(count > 0);
        int i = 0;
        if (items is not null)
            foreach (var pair in items)
            {
                if (i >= inventoryConsumables.Length) break;
                var slot = inventoryConsumables[i++];
                slot.gameObject.SetActive(true);
                slot.type = pair.Key;
                if (slot.icon is not null) slot.icon.picture = pair.Value.icon;
            }
        for (; i < inventoryConsumables.Length; i++) inventoryConsumables[i].gameObject.SetActive(false);
    }

    /// <summary>Shows one slot per entry, in the map's order; the strip only when there is any.</summary>
    public void LoadConsumables(Dictionary<ConsumableType, Consumable> items)
    {
        if (items.Count == 0) return;
        container?.SetActive(true);
        int i = 0;
        foreach (var pair in items)
        {
            if (i >= inventoryConsumables.Length) break;
            var slot = inventoryConsumables[i++];
            slot.gameObject.SetActive(true);
            slot.type = pair.Key;
            if (slot.icon is not null) slot.icon.picture = pair.Value.icon;
        }
    }
}
