using System.Collections;
using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.Services;

namespace Sprinter.Missions;

/// <summary>
/// The mission popup: up to three rows built from the profile's missions, with claiming, the
/// doubled claim for an advert, and the offer of a third mission for an advert.
/// </summary>
public sealed class MissionUI : Behaviour, IAdvertisingListener
{
    public Transform? missionPlace;
    /// <summary>Asset key of the row template.</summary>
    public string missionEntryPrefab = "MissionEntry";
    public Button? addMissionButton;
    public Text? newMissionText;
    public Text? rewardText;
    public string myPlacementId = "doubleRewardedMission";
    public bool adsRewarded = true;
    /// <summary>The extra-mission offer under the rows.</summary>
    public AdsForMission? adsForMission;
    /// <summary>The pop-up's card, which closes up over the rows that are not there.</summary>
    public RectTransform? card;
    /// <summary>How much shorter the card is for each of the three rows missing.</summary>
    public float rowRoom;
    MissionBase? m_MissionBase;
    float m_CardHeight = -1f;

    readonly List<GameObject> m_Rows = new();
    const int k_MaxRows = 3;
    // Each rebuild counts one up; a rebuild still loading its rows stops once a newer one began.
    int m_Build;

    public IEnumerator Open()
    {
        int build = ++m_Build;
        gameObject.SetActive(true);
        var ads = Advertisement.service;
        if (!ads.isInitialized) ads.Initialize(Advertisement.k_GameId, Advertisement.k_TestMode);
        ads.RemoveListener(this);
        ads.AddListener(this);
        for (int i = 0; i < m_Rows.Count; i++) AssetLoader.ReleaseInstance(m_Rows[i]);
        m_Rows.Clear();

        var profile = PlayerData.instance;
        if (adsForMission is not null) adsForMission.Refresh();
        else
        {
            addMissionButton?.gameObject.SetActive(false);
            newMissionText?.gameObject.SetActive(false);
        }

        int shown = Math.Min(k_MaxRows, profile.missions.Count);
        if (card is not null)
        {
            if (m_CardHeight < 0f) m_CardHeight = card.sizeDelta.Y;
            card.sizeDelta = new Vector2(card.sizeDelta.X, m_CardHeight - (k_MaxRows - shown) * rowRoom);
        }
        for (int i = 0; i < shown; i++)
        {
            var handle = AssetLoader.InstantiateAsync(missionEntryPrefab);
            yield return handle;
            if (handle.result is not { } row)
            {
                Log.Warning($"Unable to load mission entry {missionEntryPrefab}.");
                yield break;
            }
            if (build != m_Build)
            {
                // A claim came while this list loaded: the newer list has the rows.
                AssetLoader.ReleaseInstance(row);
                yield break;
            }
            if (missionPlace is not null) row.transform.SetParent(missionPlace, false);
            m_Rows.Add(row);
            row.GetComponent<MissionEntry>()?.FillWithMission(profile.missions[i], this, myPlacementId);
        }
    }

    public void CallOpen()
    {
        gameObject.SetActive(true);
        StartCoroutine(Open());
    }

    public void Close()
    {
        rewardText?.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    public void Claim(MissionBase m, bool isDouble)
    {
        if (rewardText is not null)
        {
            rewardText.gameObject.SetActive(true);
            rewardText.text = "+" + (isDouble ? m.reward * 2 : m.reward);
        }
        PlayerData.instance.ClaimMission(m, isDouble);
        if (rewardText is not null) StartCoroutine(HideReward());
        StartCoroutine(Open());
    }

    IEnumerator HideReward()
    {
        yield return new WaitForSeconds(2f);
        rewardText?.gameObject.SetActive(false);
    }

    /// <summary>The doubled claim: an advert for this mission's reward twice over.</summary>
    public void ShowAds(MissionBase m)
    {
        m_MissionBase = AdReport.ShowTracked(myPlacementId, adsRewarded) ? m : null;
    }

    // The rows ask for readiness when they are filled; an advert that loads while the list shows
    // (the next one after a doubled claim) brings the doubled claim back to the completed rows.
    public void OnAdsReady(string placementId)
    {
        if (placementId != myPlacementId || !isActiveAndEnabled) return;
        for (int i = 0; i < m_Rows.Count; i++)
            if (m_Rows[i].GetComponent<MissionEntry>() is { mission.isComplete: true, claimButtonX2: { } x2 }) x2.gameObject.SetActive(true);
    }

    public void OnAdsDidStart(string placementId) { }

    public void OnAdsDidError(string message) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        // The other mission screen may have asked: only the one that did answers.
        if (placementId != myPlacementId || m_MissionBase is not { } mission) return;
        m_MissionBase = null;
        if (!AdReport.Ended(placementId, result, adsRewarded)) AdReport.NothingEarned("Finish the ad video to get the double reward");
        // A mission claimed meanwhile (by its single claim) is not paid again.
        else if (PlayerData.instance.missions.Contains(mission)) Claim(mission, true);
    }

    protected override void OnDestroy()
    {
        Advertisement.service.RemoveListener(this);
        rewardText?.gameObject.SetActive(false);
    }

    public void AddMission()
    {
        PlayerData.instance.AddMission();
        PlayerData.instance.Save();
        StartCoroutine(Open());
    }
}
