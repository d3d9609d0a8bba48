using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>One row of the power-up chooser, for one fixed kind.</summary>
public sealed class SetupConsumable : Behaviour
{
    public PopupConsumables? container;
    public Image? image;
    public Text? countText;
    public GameObject? focus;
    public ConsumableType type;
    Consumable? m_consumable;

    /// <summary>
    /// Shows the row when its kind is owned (an entry in the table, even of 0), registered, and not
    /// already in another slot; the slot that opened the chooser may keep its own kind. Returns whether it shows.
    /// </summary>
    public bool LoadData(CharacterStats stats)
    {
        var owned = PlayerData.instance.consumables;
        var open = container?.openConsumable ?? ConsumableType.NONE;
        m_consumable = ConsumableDatabase.GetConsumbale(type);
        bool shown = (type == open || !stats.usedConsumables.Contains(type))
            && owned.Count > 0 && m_consumable is not null && owned.TryGetValue(type, out _);
        gameObject.SetActive(shown);
        if (!shown) return false;
        Skin.ShowPicture(image, m_consumable!.icon);
        countText?.SetNumber(owned[type], "x");
        focus?.SetActive(type == open);
        return true;
    }

    public void SelectConsumable()
    {
        if (container is null) return;
        container.selectedType = type;
        container.RefreshFocus(type);
    }
}
