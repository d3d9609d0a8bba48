using Sprinter.Data;
using Sprinter.Engine.UI;
using Sprinter.Missions;
using Sprinter.Services;

namespace Sprinter.Rewards;

/// <summary>A third mission for an advert watched to the end, offered while fewer than three are open.</summary>
public sealed class AdsForMission : AdOffer
{
    public MissionUI? missionUI;
    public Text? newMissionText;

    public AdsForMission() => myPlacementId = "rewardedMission";

    protected override string skippedMessage => "Finish the ad video to get the extra mission";

    public override void ShowRewardedAd() => ShowAds();

    public void ShowAds() => ShowTracked();

    /// <summary>Shows the offer, and reports it, when an advert is ready and a mission may be added; hides it otherwise.</summary>
    public void Refresh()
    {
        bool show = PlayerData.instance.missions.Count < 3 && ads.IsReady(myPlacementId);
        myButton?.gameObject.SetActive(show);
        newMissionText?.gameObject.SetActive(show);
        if (myButton is not null) myButton.interactable = show;
        if (show) Analytics.AdOffer(adsRewarded, ads.network, myPlacementId, AdReport.Data());
    }

    // The mission screen asks for the offer each time it builds its list.
    protected override void Offer() { }

    public override void OnAdsReady(string placementId)
    {
        // An advert that arrives while the missions are open is offered at once.
        if (placementId == myPlacementId && missionUI is { isActiveAndEnabled: true } && myButton is { gameObject.activeSelf: false }) Refresh();
        else base.OnAdsReady(placementId);
    }

    protected override void Reward() => missionUI?.AddMission();
}
