using System.Collections;
using System.Globalization;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Services;

namespace Sprinter.Shop;

/// <summary>The currency panel: gems exchanged for coins in packs, after a confirmation.</summary>
public sealed class CurrencyExchangeHandler : Behaviour
{
    public const float k_RewardSeconds = 2f;

    /// <summary>Flashes the coins gained; the panel works without it.</summary>
    public Text? rewardText;
    public ConfirmBuyCoinsPopup? confirmPopup;
    public BuyConsErrorPopup? errorPopup;
    /// <summary>Each pack with the text of its gem price, red while the gems do not reach.</summary>
    public readonly List<(ShopCoin pack, Text price)> packs = new();

    protected override void OnEnable()
    {
        Analytics.StoreOpened("premium");
        ShowPrices();
    }

    void ShowPrices()
    {
        int gems = PlayerData.instance.premium;
        foreach (var (pack, price) in packs) price.color = gems < pack.CoinPrice ? ShopList.k_Red : Engine.Rendering.Color.white;
    }

    static bool Affordable(ShopCoin pack) => pack.CoinAmount > 0 && PlayerData.instance.premium >= pack.CoinPrice;

    /// <summary>A pack's button: the confirmation, or the error when the gems do not reach.</summary>
    public void OpenConfirm(ShopCoin pack)
    {
        if (!Affordable(pack)) errorPopup?.Open(pack);
        else confirmPopup?.Open(pack, this);
    }

    public void ShopCoins(ShopCoin pack)
    {
        if (!Affordable(pack))
        {
            Log.Error("Product: " + pack.CoinKey + " couldn't be bought due to insufficient credit");
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        Log.Info("Amount: " + pack.CoinAmount.ToString(inv));
        Log.Info("CoinPrice: " + pack.CoinPrice.ToString(inv));
        if (rewardText is not null)
        {
            rewardText.gameObject.SetActive(true);
            rewardText.text = "+" + pack.CoinAmount.ToString(inv);
        }
        var profile = PlayerData.instance;
        profile.coins += pack.CoinAmount;
        profile.premium -= pack.CoinPrice;
        profile.Save();
        ShowPrices();
        if (rewardText is not null) StartCoroutine(HideRewardText());
        Analytics.ItemAcquired("soft", "shop_coin", pack.CoinAmount, pack.CoinKey, profile.coins, "consumable", profile.rank.ToString(inv), pack.CoinKey);
    }

    public IEnumerator HideRewardText()
    {
        yield return new WaitForSeconds(k_RewardSeconds);
        rewardText?.gameObject.SetActive(false);
    }

    // Hidden with the panel too: a hidden panel stops the timer that would hide it.
    protected override void OnDisable() => rewardText?.gameObject.SetActive(false);
}
