namespace Sprinter.Rewards;

/// <summary>One more spin of the reward wheel for an advert watched to the end.</summary>
public sealed class AdsForSpin : AdOffer
{
    public RouletteSpin? rouletteSpin;

    public AdsForSpin() => myPlacementId = RouletteSpin.k_SpinPlacement;

    protected override string skippedMessage => "Finish the ad video to get an extra spin!";

    public override void ShowRewardedAd()
    {
        if (ads.IsReady(myPlacementId)) Show();
    }

    protected override void Reward() => rouletteSpin?.ExtraSpin();

    public override void OnAdsDidError(string message) => LeaveOnError(message);
}
