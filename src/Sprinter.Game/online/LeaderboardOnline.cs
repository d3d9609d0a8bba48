using System.Globalization;
using Sprinter.Content;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Leaderboard;
using Sprinter.UI;
using static Sprinter.Online.OnlineManager;

namespace Sprinter.Online;

/// <summary>
/// The online board: a top list of one of the two leaderboards, the player's own entry, and the
/// time left until the board resets. Everything on it comes from the service through
/// <see cref="OnlineManager"/>; a fetch that fails leaves what was shown.
/// </summary>
public sealed class LeaderboardOnline : Behaviour
{
    public enum RangeType { weekly = 0, monthly = 1 }

    /// <summary>The label colours of the chosen tab and of the others.</summary>
    public static readonly Color k_Selected = new(1f, 1f, 1f);
    public static readonly Color k_Unselected = new(74 / 255f, 172 / 255f, 247 / 255f);

    public Transform? entriesRoot;
    public Text? resetTime;
    public LeaderboardScore? playerEntry;
    public string itemTemplate = "LeaderboardRow";
    public LeaderboardType m_leaderboardType = LeaderboardType.PlayerHighScore;
    public int m_leaderboardTopType = 10;
    public Text? totalScore, bestRun;
    /// <summary>The tab of this week's track, whose entries the server checked by playing each run again.</summary>
    public Text? weeklyTrack;
    public RectTransform? tabFocus;
    public Text? top10, top50, top100;
    public RectTransform? topFocus;
    public RangeType rangeExpiry = RangeType.monthly;
    /// <summary>"Loading..." while a list is on its way, the reason when it could not come; shown on its own panel.</summary>
    public Text? status;
    public GameObject? statusPanel;
    /// <summary>Runs when the board closes (the screen under it shows the name the player may have changed).</summary>
    public Action? closed;

    // Rows asked for by an earlier list that arrive after a newer one are kept, hidden, for later.
    int m_Generation;

    public void Open()
    {
        gameObject.SetActive(true);
        Focus(tabFocus, bestRun, totalScore, weeklyTrack);
        Focus(topFocus, top10, top50, top100);
        PopulateLeaderboard(LeaderboardType.PlayerHighScore, 10);
    }

    public void Close()
    {
        gameObject.SetActive(false);
        closed?.Invoke();
    }

    /// <summary>Moves the highlight under the chosen label and colours the labels.</summary>
    static void Focus(RectTransform? focus, Text? chosen, params Text?[] others)
    {
        if (chosen is null) return;
        chosen.color = k_Selected;
        foreach (var o in others) if (o is not null) o.color = k_Unselected;
        if (focus is not null) focus.anchoredPosition = focus.anchoredPosition with { X = chosen.rectTransform.anchoredPosition.X };
    }

    public void PopulateLeaderboardByType(LeaderboardType type)
    {
        if (type == LeaderboardType.PlayerHighScore) Focus(tabFocus, bestRun, totalScore, weeklyTrack);
        else if (type == LeaderboardType.WeeklyTrack) Focus(tabFocus, weeklyTrack, bestRun, totalScore);
        else Focus(tabFocus, totalScore, bestRun, weeklyTrack);
        PopulateLeaderboard(type, m_leaderboardTopType);
    }

    public void PopulateLeaderboardByTopType(int length)
    {
        if (length <= 10) Focus(topFocus, top10, top50, top100);
        else if (length <= 50) Focus(topFocus, top50, top10, top100);
        else Focus(topFocus, top100, top10, top50);
        PopulateLeaderboard(m_leaderboardType, length);
    }

    public void PopulateLeaderboard(LeaderboardType type, int length)
    {
        m_leaderboardType = type;
        m_leaderboardTopType = length;
        // The week's track changes on a rule the game knows exactly; the other boards' resets are the service's.
        SetResetTime(type == LeaderboardType.WeeklyTrack
            ? Periods.NextReset(ResetFrequency.TrackWeek, new DateTimeOffset(Device.utcNow, TimeSpan.Zero)).UtcDateTime
            : EstimateReset(Device.now, rangeExpiry));
        ShowStatus("Loading...");
        // A new board or length starts at its top, not where the last long list was scrolled to.
        if (entriesRoot?.gameObject.GetComponent<RectTransform>() is { } list) list.anchoredPosition = list.anchoredPosition with { Y = 0f };
        var online = OnlineManager.instance;
        if (online.IsOnlineLogged()) online.SendThenGetLeaderboard(this, type, length);
        else online.LoginThenGetLeaderboard(this, type, length);
    }

    /// <summary>Local midnight starting the next period: the 1st of next month, or the next Monday (a week on, on a Monday).</summary>
    public static DateTime EstimateReset(DateTime now, RangeType range)
    {
        var today = now.Date;
        if (range == RangeType.monthly) return new DateTime(today.Year, today.Month, 1, 0, 0, 0, now.Kind).AddMonths(1);
        int days = ((int)DayOfWeek.Monday - (int)today.DayOfWeek + 7) % 7;
        return today.AddDays(days == 0 ? 7 : days);
    }

    public void SetResetTime(DateTime nextReset)
    {
        if (resetTime is not null) resetTime.text = CountdownText(nextReset, nextReset.Kind == DateTimeKind.Utc ? Device.utcNow : Device.now);
    }

    /// <summary>Whole hours left, as "2d 2h"; a reset already past reads "0d 0h".</summary>
    public static string CountdownText(DateTime nextReset, DateTime now)
    {
        long h = Math.Max(0L, (long)Math.Floor((nextReset - now).TotalHours));
        return string.Create(CultureInfo.InvariantCulture, $"{h / 24}d {h % 24}h");
    }

    public void GetPlayerLeaderboard(LeaderboardType type) => OnlineManager.instance.GetPlayerLeaderboard(this, type);

    public void GetLeaderboard(LeaderboardType type, int length) => OnlineManager.instance.GetLeaderboard(0, length, this, type);

    public void PopulateOnline(IReadOnlyList<LeaderboardEntry> entries, DateTime? nextReset)
    {
        statusPanel?.SetActive(false);
        if (nextReset is { } reset) SetResetTime(reset);
        if (entriesRoot is null) return;
        int generation = ++m_Generation;
        bool verified = m_leaderboardType == LeaderboardType.WeeklyTrack;
        int existing = entriesRoot.childCount;
        for (int i = 0; i < existing; i++) entriesRoot.GetChild(i).gameObject.SetActive(i < entries.Count);

        int row = 0;
        foreach (var entry in entries)
        {
            if (row < existing)
            {
                var child = entriesRoot.GetChild(row);
                if (child.gameObject.GetComponent<LeaderboardScore>() is { } score) Fill(score, entry, entry.position >= 3, verified);
                row++;
                continue;
            }
            var handle = AssetLoader.InstantiateAsync(itemTemplate, entriesRoot);
            handle.Completed += done =>
            {
                if (done.result is not { } made)
                {
                    Log.Warning($"Unable to load item leaderboard {itemTemplate}.");
                    return;
                }
                made.transform.SetAsLastSibling();
                var score = made.GetComponent<LeaderboardScore>();
                if (generation != m_Generation || score is null) { made.SetActive(false); return; }
                Fill(score, entry, true, verified);
            };
        }
    }

    public void PopulatePlayerEntry(LeaderboardEntry? entry)
    {
        if (playerEntry is null) return;
        if (entry is not null) { Fill(playerEntry, entry, true, m_leaderboardType == LeaderboardType.WeeklyTrack); return; }
        playerEntry.verified?.gameObject.SetActive(false);
        if (playerEntry.score is not null) playerEntry.score.text = "0";
        if (playerEntry.position is not null) playerEntry.position.text = "...";
        if (playerEntry.playerName is not null) playerEntry.playerName.text = PlayerData.instance.UserDisplayName;
        playerEntry.country?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The list could not be had: say why. Rows left from another board or length would read as
    /// this one's, so they go; the player's row and the countdown stay.
    /// </summary>
    public void ShowProblem(string report)
    {
        ShowStatus(report);
        if (entriesRoot is null) return;
        for (int i = 0; i < entriesRoot.childCount; i++) entriesRoot.GetChild(i).gameObject.SetActive(false);
    }

    void ShowStatus(string text)
    {
        if (status is not null) status.text = text;
        statusPanel?.SetActive(true);
    }

    static void Fill(LeaderboardScore row, LeaderboardEntry entry, bool writePosition, bool verified)
    {
        row.gameObject.SetActive(true);
        row.verified?.gameObject.SetActive(verified);
        if (row.playerName is not null) row.playerName.text = entry.displayName ?? "";
        if (writePosition) row.position?.SetNumber(entry.position + 1L);
        row.score?.SetNumber(entry.statValue);
        SetFlag(row.country, entry.countryCode);
    }

    /// <summary>The flag of the entry's country among the pictures the game carries; hidden when there is none.</summary>
    static void SetFlag(Image? country, string? code)
    {
        if (country is null) return;
        var flag = code is null ? null : CountryFlags.Load(CountryFlags.k_Prefix + code);
        country.picture = flag;
        country.gameObject.SetActive(flag is not null);
    }
}
