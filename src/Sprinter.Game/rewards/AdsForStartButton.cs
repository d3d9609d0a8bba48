using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Services;

namespace Sprinter.Rewards;

/// <summary>The title's second start control: a plain advert, then the game. The advert earns nothing.</summary>
public sealed class AdsForStartButton : Behaviour, IAdvertisingListener
{
    public const string k_Placement = "video";

    public string gameId = Advertisement.k_GameId;
    public bool testMode = Advertisement.k_TestMode;
    public Button? myButton;

    // Its advert outlives the title: the report of its end comes after the scene is gone.
    bool m_Asked;

    IAdvertising ads => Advertisement.service;

    protected override void OnEnable()
    {
        myButton ??= gameObject.GetComponent<Button>();
        if (myButton is not null)
        {
            myButton.interactable = ads.IsReady(k_Placement);
            myButton.onClick.RemoveListener(StartGame);
            myButton.onClick.AddListener(StartGame);
        }
        ads.AddListener(this);
        if (!ads.isInitialized) ads.Initialize(gameId, testMode);
    }

    public void StartGame()
    {
        StartButton.LeaveTitle();
        m_Asked = true;
        ads.Show(k_Placement);
        SceneManager.LoadScene(StartButton.k_MainScene);
    }

    protected override void OnDestroy()
    {
        // Unasked, it has nothing left to report.
        if (!m_Asked) ads.RemoveListener(this);
    }

    public void OnAdsReady(string placementId)
    {
        if (placementId == k_Placement && myButton is not null && !myButton.destroyed) myButton.interactable = true;
    }

    public void OnAdsDidStart(string placementId) { }

    public void OnAdsDidError(string message) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (placementId != k_Placement || !m_Asked) return;
        m_Asked = false;
        var network = ads.network;
        if (result == ShowResult.Finished) Analytics.AdComplete(false, network, placementId);
        else Analytics.AdSkip(false, network, placementId, result == ShowResult.Failed ? new Dictionary<string, object?> { ["error"] = "failed" } : null);
        Log.Info($"Start advert ended: {result}.");
        // The title is gone by now; its report made, the listener leaves.
        ads.RemoveListener(this);
    }
}
