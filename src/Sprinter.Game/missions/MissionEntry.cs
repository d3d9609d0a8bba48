/*
 * Sets a mission row's texts, colours and buttons from one mission, with no per-frame update of
 * its own. MissionUI.Open makes the rows and calls FillWithMission on each; button presses go back
 * to that MissionUI, which claims the mission and rebuilds the list. The row keeps its mission so
 * that MissionUI.OnAdsReady can find the completed rows later.
 */
using Sprinter.Services;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Missions;

/// <summary>One row of the mission screen: what to do, the reward, and progress or a claim control.</summary>
public sealed class MissionEntry : Behaviour
{
    public Text? descText;
    public Text? rewardText;
    public Text? progressText;
    public Button? claimButton;
    public Button? claimButtonX2;
    public Image? background;
    public Color notCompletedColor = Color.FromHex("#2E3760");
    public Color completedColor = Color.FromHex("#35C46B");

    /// <summary>The mission this row shows.</summary>
    public MissionBase? mission { get; private set; }

    public void FillWithMission(MissionBase m, MissionUI owner, string placementId)
    {
        mission = m;
        if (descText is not null) descText.text = m.GetMissionDesc();
        rewardText?.SetNumber(m.reward);
        if (m.isComplete)
        {
            claimButton?.gameObject.SetActive(true);
            // The doubled claim is bought with an advert: shown only when one is ready.
            claimButtonX2?.gameObject.SetActive(Advertisement.service.IsReady(placementId));
            progressText?.gameObject.SetActive(false);
            if (background is not null) background.color = completedColor;
            if (progressText is not null) progressText.color = Color.white;
            if (descText is not null) descText.color = Color.white;
            if (rewardText is not null) rewardText.color = Color.white;
            if (claimButton is not null)
            {
                // The handler captures m, so without this a second fill would leave the earlier
                // handler in place and one press would claim for both.
                claimButton.onClick.RemoveAllListeners();
                claimButton.onClick.AddListener(() => owner.Claim(m, false));
            }
            if (claimButtonX2 is not null)
            {
                claimButtonX2.onClick.RemoveAllListeners();
                // This only asks for the advert; the doubled claim follows in
                // MissionUI.OnAdsDidFinish, if the profile still holds the mission.
                claimButtonX2.onClick.AddListener(() => owner.ShowAds(m));
            }
        }
        else
        {
            claimButton?.gameObject.SetActive(false);
            claimButtonX2?.gameObject.SetActive(false);
            if (progressText is not null)
            {
                progressText.gameObject.SetActive(true);
                progressText.color = Color.white;
                // The casts drop the fraction, so 49.7 of 50 shows as 49 / 50 and an unfinished
                // mission does not look full.
                progressText.text = $"{(int)m.progress} / {(int)m.max}";
            }
            if (background is not null) background.color = notCompletedColor;
            if (descText is not null) descText.color = completedColor;
        }
    }
}
