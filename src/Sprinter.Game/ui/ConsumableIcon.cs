using Sprinter.Consumables;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>A power-up's icon with the number owned, as the menu shows what a run carries.</summary>
public sealed class ConsumableIcon : Behaviour
{
    public Text? numberTxt;
    public Image? iconImg;

    /// <summary>Shows the kind's registered icon and "x" with the owned count.</summary>
    public void Show(ConsumableType type, int owned)
    {
        Skin.ShowPicture(iconImg, ConsumableDatabase.GetConsumbale(type)?.icon);
        numberTxt?.SetNumber(Math.Max(0, owned), "x");
    }
}
