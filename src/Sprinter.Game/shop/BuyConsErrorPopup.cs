/*
 * Shows the refusal for a coin pack: Open activates the object, remembers the pack and puts its
 * coin amount in the text. Close only hides it, so pack still returns the last one shown.
 */
using System.Globalization;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Shop;

/// <summary>Tells the player the gems do not reach for a pack.</summary>
public sealed class BuyConsErrorPopup : Behaviour
{
    ShopCoin? m_shopCoin;
    public Text? confirmText;

    public ShopCoin? pack => m_shopCoin;

    public void Open(ShopCoin pack)
    {
        gameObject.SetActive(true);
        m_shopCoin = pack;
        if (confirmText is not null) confirmText.text = "You need more gems to buy " + pack.CoinAmount.ToString(CultureInfo.InvariantCulture) + " coins!";
    }

    public void Close() => gameObject.SetActive(false);
}
