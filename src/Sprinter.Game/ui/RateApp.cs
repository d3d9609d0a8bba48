using System.Collections;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Services;

namespace Sprinter.UI;

/// <summary>
/// Asks a player who has played enough to rate the game. Rating starts the store's review flow
/// where there is one, opens the store page, and pays gems once; "later" puts the question off,
/// and after the third time it is never asked again.
/// </summary>
public sealed class RateApp : Behaviour
{
    /// <summary>The game's page in the store (a setting of the build).</summary>
    public const string k_StorePage = "https://sprinter.example/store";
    public const int k_MinMatches = 11;
    public const float k_MinScore = 10000f;

    /// <summary>Gems for rating.</summary>
    public int AmountReward = 10;
    public string storePageAddress = k_StorePage;

    IReviewService? m_ReviewManager;
    ReviewTicket? m_playReviewInfo;
    bool m_Rating;

    /// <summary>Whether the counters call for the prompt now.</summary>
    public static bool ShouldShow(PlayerData p) =>
        !p.RateGameShown && p.MaxTimesRateAppShown <= 2 && p.TotalScore * 1000f > k_MinScore && p.MatchPlayed >= k_MinMatches;

    public bool hasTicket => m_playReviewInfo is not null;

    protected override void Start()
    {
        try
        {
            m_ReviewManager = GameBoot.options.makeReviewService?.Invoke();
        }
        catch (Exception e)
        {
            // Without the store's flow the store page serves.
            Log.Info($"No in-app review: {e.Message}");
            m_ReviewManager = null;
        }
        if (m_ReviewManager is not null) StartCoroutine(InitializePlayerInfo());
    }

    public void Show() => gameObject.SetActive(true);

    void Hide() => gameObject.SetActive(false);

    public IEnumerator InitializePlayerInfo()
    {
        bool answered = false;
        ReviewTicket? ticket = null;
        m_ReviewManager!.RequestReviewFlow(t => { ticket = t; answered = true; }, e =>
        {
            Log.Info($"No review ticket: {e}");
            answered = true;
        });
        while (!answered) yield return null;
        m_playReviewInfo = ticket;
    }

    public void RateAppClick()
    {
        if (!m_Rating) StartCoroutine(LaunchPlayReviewFlow());
    }

    IEnumerator LaunchPlayReviewFlow()
    {
        m_Rating = true;
        if (m_ReviewManager is not null && m_playReviewInfo is { } ticket)
        {
            bool ended = false;
            string? error = null;
            m_ReviewManager.LaunchReviewFlow(ticket, () => ended = true, e => { error = e; ended = true; });
            while (!ended) yield return null;
            m_playReviewInfo = null;
            if (error is not null)
            {
                // Nothing is paid; the prompt stays for another try, which goes to the store page.
                Log.Info($"The review flow failed: {error}");
                m_Rating = false;
                yield break;
            }
        }
        Device.OpenURL(storePageAddress);
        var p = PlayerData.instance;
        p.premium += AmountReward;
        p.RateGame = true;
        p.RateGameShown = true;
        p.Save();
        m_Rating = false;
        Hide();
    }

    public void LaterClick()
    {
        var p = PlayerData.instance;
        p.TotalScore = 0;
        p.MatchPlayed = 0;
        p.RateGame = true;
        p.MaxTimesRateAppShown += 1;
        if (p.MaxTimesRateAppShown > 2) p.RateGameShown = true;
        p.Save();
        Hide();
    }
}
