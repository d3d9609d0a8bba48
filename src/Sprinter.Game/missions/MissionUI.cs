using System.Collections;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;

namespace Sprinter.Missions;

/// <summary>The mission popup: up to three rows built from the profile's missions, with claiming.</summary>
public sealed class MissionUI : Behaviour
{
    public Transform? missionPlace;
    /// <summary>Asset key of the row template.</summary>
    public string missionEntryPrefab = "MissionEntry";
    public Button? addMissionButton;
    public Text? newMissionText;
    public Text? rewardText;
    public string myPlacementId = "doubleRewardedMission";
    /// <summary>The screen under the popup; its controls and keys wait while the popup shows.</summary>
    public CanvasGroup? behind;

    readonly List<GameObject> m_Rows = new();

    public IEnumerator Open()
    {
        gameObject.SetActive(true);
        if (behind is not null) behind.interactable = false;
        for (int i = 0; i < m_Rows.Count; i++) AssetLoader.ReleaseInstance(m_Rows[i]);
        m_Rows.Clear();

        var profile = PlayerData.instance;
        bool canAdd = profile.missions.Count < 3;
        // The extra mission is bought with an advert; that offer comes with the advert service.
        addMissionButton?.gameObject.SetActive(canAdd && MissionEntry.isPlacementReady("rewardedMission"));
        newMissionText?.gameObject.SetActive(canAdd && MissionEntry.isPlacementReady("rewardedMission"));

        for (int i = 0; i < 3 && i < profile.missions.Count; i++)
        {
            var handle = AssetLoader.InstantiateAsync(missionEntryPrefab);
            yield return handle;
            if (handle.result is not { } row)
            {
                Log.Warning($"Unable to load mission entry {missionEntryPrefab}.");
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
        if (behind is not null) behind.interactable = true;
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

    public void AddMission()
    {
        PlayerData.instance.AddMission();
        PlayerData.instance.Save();
        StartCoroutine(Open());
    }
}
