using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Shop;

/// <summary>One row of a shop list: the item's picture, name, prices and the button that buys it.</summary>
public sealed class ShopItemListItem : Behaviour
{
    public Image? icon;
    public Text? nameText;
    public Text? pricetext;
    /// <summary>The gem price; its parent is the whole gem-price group.</summary>
    public Text? premiumText;
    public Button? buyButton;
    public Text? countText;
    /// <summary>The face of a button that buys.</summary>
    public Color buyButtonSprite = Skin.success;
    /// <summary>The face of the button of an owned or maxed item.</summary>
    public Color disabledButtonSprite = Skin.quiet;
    public Image? charcaterLevelIcon;
    public Text? charcaterLevel;
    public Text? difficiltyText;
    public GameObject? rankStar;
    public GameObject? starEasy;
    public GameObject? starMedium;
    public GameObject? starHard;
    public Slider? upgradeLevel;
    public GameObject? newLabel;
    public Text? fromDuration;
    public Text? toDuration;
    public GameObject? forwardDuration;
    /// <summary>The duration group; not every row has one.</summary>
    public GameObject? duration;
    public GameObject? freeLabel;
    /// <summary>The cursor's mark when the keys pick this row.</summary>
    public GameObject? highlight;

    public Text? buttonLabel;
    /// <summary>The face the button's look is painted on.</summary>
    public Image? buttonFace;
}
