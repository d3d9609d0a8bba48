using Sprinter.Consumables;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>One power-up slot of the character screen.</summary>
public sealed class EquipedConsumable : EquipmentSlot
{
    /// <summary>The kind shown; NONE when the slot is empty.</summary>
    public ConsumableType type;
    public Image? icon;
    public Text? countText;
    public Picture? EquipedFrame;

    protected override void ShowContent(bool shown)
    {
        icon?.gameObject.SetActive(shown);
        countText?.gameObject.SetActive(shown);
    }

    public void Show(ConsumableType kind, int owned)
    {
        type = kind;
        countText?.SetNumber(Math.Max(0, owned), "x");
        ShowFilled(EquipedFrame);
        Skin.ShowPicture(icon, ConsumableDatabase.GetConsumbale(kind)?.icon);
    }
}
