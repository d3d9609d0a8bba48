using Sprinter.Engine.Platform;

namespace Sprinter.Services;

/// <summary>
/// The advertising service of the desktop build. Each placement loads for a moment after the
/// service starts and again after every showing, as a real service fetches its next video. In the
/// simulated mode a showing plays on the advert screen, where the player watches it to the end,
/// skips it or closes it; the other modes end every showing the same way at once, or never have
/// an advert ready. Callbacks go out from <see cref="Tick"/>, between steps, never from inside a call.
/// </summary>
public sealed class AdvertSimulator : IAdvertising
{
    public const float k_LoadSeconds = 1f;
    public const string k_Network = "simulator";

    /// <summary>Every placement the game shows.</summary>
    public static readonly string[] k_Placements = { "rewardedVideo", "reviveVideo", "rewardedMission", "doubleRewardedMission", "rewardedSpinVideo", "video" };

    // Made once: a placement loading during a run tells the listeners without making anything.
    static readonly Dictionary<string, Action<IAdvertisingListener>> s_Ready =
        k_Placements.ToDictionary(p => p, p => (Action<IAdvertisingListener>)(l => l.OnAdsReady(p)));

    public AdsMode mode;
    /// <summary>Plays one advert for the player and reports how it ended; set by the advert screen.</summary>
    public Action<string, Action<ShowResult>>? play;

    readonly Dictionary<string, float> m_LoadLeft = new();
    readonly List<IAdvertisingListener> m_Listeners = new();
    readonly List<IAdvertisingListener> m_Calling = new();
    readonly Queue<Action<IAdvertisingListener>> m_Events = new();
    readonly List<string> m_Loaded = new();
    string? m_Showing;

    public AdvertSimulator(AdsMode mode) => this.mode = mode;

    /// <summary>The mode named on the command line; anything else plays the simulated adverts.</summary>
    public static AdsMode ParseMode(string? text) =>
        Enum.TryParse<AdsMode>(text, true, out var m) && Enum.IsDefined(m) ? m : AdsMode.Simulated;

    public string network => k_Network;
    public bool isInitialized { get; private set; }

    /// <summary>The placement on screen now, or null.</summary>
    public string? showing => m_Showing;

    public void Initialize(string gameId, bool testMode)
    {
        if (isInitialized) return;
        isInitialized = true;
        Log.Info($"Adverts: {mode} ({gameId}{(testMode ? ", test adverts" : "")}).");
        foreach (var p in k_Placements) m_LoadLeft[p] = k_LoadSeconds;
    }

    public bool IsReady(string placementId) => GetPlacementState(placementId) == PlacementState.Ready;

    public PlacementState GetPlacementState(string placementId)
    {
        if (mode == AdsMode.Off) return PlacementState.Disabled;
        if (!isInitialized || !m_LoadLeft.TryGetValue(placementId, out float left)) return PlacementState.NotAvailable;
        return m_Showing is null && left <= 0f ? PlacementState.Ready : PlacementState.Waiting;
    }

    public void Show(string placementId)
    {
        var state = GetPlacementState(placementId);
        if (state != PlacementState.Ready)
        {
            Send(l => l.OnAdsDidError($"Placement {placementId} is not ready ({state})."));
            Send(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        m_Showing = placementId;
        // The next video for this placement is fetched once this one is over.
        m_LoadLeft[placementId] = k_LoadSeconds;
        Send(l => l.OnAdsDidStart(placementId));
        switch (mode)
        {
            case AdsMode.Simulated when play is not null:
                play(placementId, result => End(placementId, result));
                break;
            case AdsMode.Simulated:
                Send(l => l.OnAdsDidError("There is no screen to show the advert on."));
                End(placementId, ShowResult.Failed);
                break;
            default:
                End(placementId, mode switch { AdsMode.Finish => ShowResult.Finished, AdsMode.Skip => ShowResult.Skipped, _ => ShowResult.Failed });
                break;
        }
    }

    void End(string placementId, ShowResult result)
    {
        if (m_Showing == placementId) m_Showing = null;
        Send(l => l.OnAdsDidFinish(placementId, result));
    }

    public void AddListener(IAdvertisingListener listener)
    {
        if (!m_Listeners.Contains(listener)) m_Listeners.Add(listener);
    }

    public void RemoveListener(IAdvertisingListener listener) => m_Listeners.Remove(listener);

    /// <summary>Loads placements while nothing plays, then tells the listeners what happened since the last step.</summary>
    public void Tick(float realSeconds)
    {
        if (m_Showing is null && mode != AdsMode.Off)
        {
            m_Loaded.Clear();
            foreach (var (p, left) in m_LoadLeft)
                if (left > 0f && left - realSeconds <= 0f) m_Loaded.Add(p);
            foreach (var p in k_Placements)
                if (m_LoadLeft.TryGetValue(p, out float left) && left > 0f) m_LoadLeft[p] = MathF.Max(0f, left - realSeconds);
            foreach (var p in m_Loaded) Send(s_Ready[p]);
        }
        while (m_Events.TryDequeue(out var e))
        {
            m_Calling.Clear();
            m_Calling.AddRange(m_Listeners);
            foreach (var l in m_Calling)
                if (m_Listeners.Contains(l)) e(l);
        }
    }

    void Send(Action<IAdvertisingListener> e) => m_Events.Enqueue(e);
}
