using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Services;

namespace Sprinter.Rewards;

/// <summary>
/// A rewarded advert bound to one control and one placement. Its control is usable only while the
/// placement is ready; an advert watched to the end grants the reward, anything else grants
/// nothing and tells the player so.
/// </summary>
public abstract class AdOffer : Behaviour, IAdvertisingListener
{
    public string myPlacementId = "";
    public string gameId = Advertisement.k_GameId;
    public bool testMode = Advertisement.k_TestMode;
    public bool adsRewarded = true;
    public Button? myButton;

    Action? m_Click;
    // Two screens may offer the same placement (the menu's missions and the game over's): only the one that asked is paid.
    bool m_Asked;

    protected IAdvertising ads => Advertisement.service;

    /// <summary>Shows the advert, noting that this offer asked for it.</summary>
    protected void Show()
    {
        m_Asked = true;
        ads.Show(myPlacementId);
    }

    /// <summary>As <see cref="AdReport.ShowTracked"/>, noting that this offer asked.</summary>
    protected void ShowTracked()
    {
        if (AdReport.ShowTracked(myPlacementId, adsRewarded)) m_Asked = true;
    }

    /// <summary>What the notice says when the advert was not watched to the end.</summary>
    protected abstract string skippedMessage { get; }

    /// <summary>The control's press.</summary>
    public abstract void ShowRewardedAd();

    protected abstract void Reward();

    protected override void OnEnable()
    {
        var service = ads;
        if (!service.isInitialized) service.Initialize(gameId, testMode);
        myButton ??= gameObject.GetComponent<Button>();
        if (myButton is not null)
        {
            m_Click ??= ShowRewardedAd;
            myButton.onClick.RemoveListener(m_Click);
            myButton.onClick.AddListener(m_Click);
        }
        Offer();
        service.RemoveListener(this);
        service.AddListener(this);
    }

    /// <summary>Makes the control usable only when the advert is ready.</summary>
    protected virtual void Offer()
    {
        if (myButton is not null) myButton.interactable = ads.IsReady(myPlacementId);
    }

    protected override void OnDestroy()
    {
        ads.RemoveListener(this);
        Log.Info("DestroyAdController");
    }

    public virtual void OnAdsReady(string placementId)
    {
        if (placementId == myPlacementId && myButton is not null) myButton.interactable = true;
    }

    public void OnAdsDidStart(string placementId)
    {
        // The video on show is spent; the control waits for the next one.
        if (placementId == myPlacementId && myButton is not null) myButton.interactable = false;
    }

    public virtual void OnAdsDidError(string message) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (placementId != myPlacementId || !m_Asked) return;
        m_Asked = false;
        if (AdReport.Ended(placementId, result, adsRewarded)) Reward();
        else AdReport.NothingEarned(skippedMessage);
    }

    /// <summary>The coin and spin offers give up on a service that reports an error.</summary>
    protected void LeaveOnError(string message)
    {
        Log.Info($"Advert error for {myPlacementId}: {message}");
        ads.RemoveListener(this);
    }
}
