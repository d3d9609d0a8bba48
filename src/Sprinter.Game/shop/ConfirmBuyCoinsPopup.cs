/*
 * Holds a pack and its exchange handler between Open and the player's answer. Confirm passes the
 * pack to the handler's ShopCoins and closes; Deny only closes.
 */
using System.Globalization;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Shop;

/// <summary>Asks before gems become coins.</summary>
public sealed class ConfirmBuyCoinsPopup : Behaviour
{
    ShopCoin? m_shopCoin;
    CurrencyExchangeHandler? m_exchangeHandler;
    public Text? confirmText;

    public ShopCoin? pack => m_shopCoin;

    public void Open(ShopCoin pack, CurrencyExchangeHandler handler)
    {
        gameObject.SetActive(true);
        m_shopCoin = pack;
        m_exchangeHandler = handler;
        var inv = CultureInfo.InvariantCulture;
        if (confirmText is not null)
            confirmText.text = "You are buying " + pack.CoinAmount.ToString(inv) + " coins for " + pack.CoinPrice.ToString(inv) + " gems. Proceed?";
    }

    public void Confirm()
    {
        // ShopCoins checks the gems again itself, so this popup need not. Before the first Open
        // both fields are null and Confirm just closes.
        if (m_shopCoin is not null) m_exchangeHandler?.ShopCoins(m_shopCoin);
        Close();
    }

    public void Deny() => Close();

    public void Close() => gameObject.SetActive(false);
}
