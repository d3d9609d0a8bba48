using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Services;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.Rewards;

/// <summary>What every advert offer says to the log and to analytics, in one place.</summary>
public static class AdReport
{
    /// <summary>The level and run distance that go with offers and starts.</summary>
    public static Dictionary<string, object?> Data() => new()
    {
        ["level_index"] = PlayerData.instance.rank,
        ["distance"] = TrackManager.instance?.worldDistance ?? 0f,
    };

    /// <summary>
    /// Shows the placement when it is ready, after an ad-start event; when it is not, records an ad
    /// skip with the placement's state. True when the advert was asked for.
    /// </summary>
    public static bool ShowTracked(string placementId, bool rewarded)
    {
        var ads = Advertisement.service;
        if (ads.IsReady(placementId))
        {
            Analytics.AdStart(rewarded, ads.network, placementId, Data());
            ads.Show(placementId);
            return true;
        }
        Analytics.AdSkip(rewarded, ads.network, placementId, new Dictionary<string, object?> { ["error"] = ads.GetPlacementState(placementId).ToString() });
        return false;
    }

    /// <summary>Logs how a showing ended and sends ad complete or ad skip. True when it was watched to the end.</summary>
    public static bool Ended(string placementId, ShowResult result, bool rewarded)
    {
        var network = Advertisement.service.network;
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info($"The ad was successfully shown for {placementId}.");
                Analytics.AdComplete(rewarded, network, placementId);
                return true;
            case ShowResult.Skipped:
                Log.Info($"The ad was skipped before reaching the end for {placementId}.");
                Analytics.AdSkip(rewarded, network, placementId);
                return false;
            default:
                Log.Info($"The ad failed to be shown for {placementId}.");
                Analytics.AdSkip(rewarded, network, placementId, new Dictionary<string, object?> { ["error"] = "failed" });
                return false;
        }
    }

    /// <summary>Tells the player an advert earned nothing, and why.</summary>
    public static void NothingEarned(string message) => AdvertScreen.instance?.ShowSkipped(message);
}
