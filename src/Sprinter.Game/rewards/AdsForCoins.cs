/*
 * Adds a fixed number of coins to the profile and saves it when Reward runs, showing the amount in
 * an optional text that a coroutine hides again after two seconds.
 */
using System.Collections;
using Sprinter.Data;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;

namespace Sprinter.Rewards;

/// <summary>Coins in the menu for an advert watched to the end.</summary>
public sealed class AdsForCoins : AdOffer
{
    public const int k_AdRewardCoins = 1500;

    public Text? rewardText;

    public AdsForCoins() => myPlacementId = "rewardedVideo";

    protected override string skippedMessage => "Finish the ad video to get +" + k_AdRewardCoins + " coins";

    public override void ShowRewardedAd()
    {
        // With no advert ready, the call does nothing and sends no skip event.
        if (ads.IsReady(myPlacementId)) Show();
    }

    protected override void Reward()
    {
        if (rewardText is not null)
        {
            rewardText.gameObject.SetActive(true);
            rewardText.text = "+" + k_AdRewardCoins;
        }
        PlayerData.instance.coins += k_AdRewardCoins;
        // Saving has to follow the addition, or the stored profile would lack the new coins.
        PlayerData.instance.Save();
        if (rewardText is not null) StartCoroutine(HideReward());
    }

    IEnumerator HideReward()
    {
        yield return new WaitForSeconds(2f);
        rewardText?.gameObject.SetActive(false);
    }

    public override void OnAdsDidError(string message) => LeaveOnError(message);
}
