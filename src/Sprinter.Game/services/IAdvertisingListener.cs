namespace Sprinter.Services;

/// <summary>Told about every placement; each listener acts only on its own.</summary>
public interface IAdvertisingListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidStart(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidFinish(string placementId, ShowResult result);
}
