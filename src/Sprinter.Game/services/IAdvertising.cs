namespace Sprinter.Services;

/// <summary>
/// A rewarded-video advertising service, as the game uses it. Everything is by placement id;
/// outcomes come back to the registered listeners on the main thread, between steps.
/// </summary>
public interface IAdvertising
{
    /// <summary>The value naming the service in analytics events.</summary>
    string network { get; }
    bool isInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    PlacementState GetPlacementState(string placementId);
    void Show(string placementId);
    void AddListener(IAdvertisingListener listener);
    void RemoveListener(IAdvertisingListener listener);
}
