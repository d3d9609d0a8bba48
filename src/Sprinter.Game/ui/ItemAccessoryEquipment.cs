using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>One row of the accessory chooser: the accessory, its prices, a buy button, and a press to pick it once owned.</summary>
public sealed class ItemAccessoryEquipment : Behaviour
{
    public string accessoryId = "";
    /// <summary>Frame pictures by accessory grade.</summary>
    public Picture[] spritesLevels = Array.Empty<Picture>();
    public Image? slotItem;
    public Button? slotItemButton;
    public Image? accessoryIcon;
    public Text? accesoryName;
    public Text? priceCoins;
    public Text? priceGems;
    public GameObject? focus;
    public GameObject? Locked;
    public Button? buyButton;
    /// <summary>The buy button's face while it can be bought, and once owned.</summary>
    public Color buyAccessibleSprite;
    public Color ownedSprite;
    public GameObject? priceCoin;
    public GameObject? priceGem;
    public GameObject? owned;

    /// <summary>Paints the buy button's face and says what it offers, in a colour that reads on that face.</summary>
    public void SetBuyFace(Color face, string label, Color labelColor)
    {
        if (buyButton is null) return;
        if (buyButton.targetGraphic is { } g) g.color = face;
        if (Skin.LabelOf(buyButton) is not { } text) return;
        text.text = label;
        text.color = labelColor;
    }
}
