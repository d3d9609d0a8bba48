/*
 * Checks what the online leaderboard shows and asks for, from its tabs and rows down to the
 * countdown, flags and country lookup. The constructor installs a recording backend, creates a
 * profile and builds the real screen; tests then either open the board and answer its recorded
 * calls by hand, or feed entries straight into the Populate methods. Rows beyond those already
 * built appear only as the host steps through frames, so tests with long lists call host.Steps
 * before counting. Rows no longer needed are hidden and kept for reuse, which is why visible rows
 * and child count are checked separately.
 */
using Sprinter.Content;
using Sprinter.Game.Tests.Data;
using Sprinter.Online;
using Sprinter.Scenes;
using Sprinter.UI;
using static Sprinter.Online.LeaderboardOnline;
using static Sprinter.Online.OnlineManager;

namespace Sprinter.Game.Tests.Online;

/// <summary>The online board as built for the screens, fed by hand through a backend the test answers.</summary>
public sealed class LeaderboardOnlineTests : ProfileFixture
{
    /// <summary>
    /// Logged in from the start, so opening the board leads straight to the two leaderboard queries
    /// with no Login call among the recorded ones.
    /// </summary>
    readonly RecordingBackend m_Backend = new() { IsLoggedIn = true };
    readonly LeaderboardOnline m_Board;

    public LeaderboardOnlineTests()
    {
        // The factory returns this one instance whenever it is asked, so the calls a test inspects
        // and answers are the board's own. It is set before the profile and the screen are made.
        Sprinter.Core.GameBoot.options.onlineBackend = () => m_Backend;
        CreateProfile();
        m_Board = LeaderboardOnlineScreen.Build(Skin.Screen("Test", 0).transform, null);
    }

    /// <summary>
    /// Name, score and place all follow from the position, which counts from 0: Entry(7) is P7 with
    /// 993 points.
    /// </summary>
    static LeaderboardEntry Entry(int position, string? country = null) => new("P" + position, position, 1000 - position, country);

    /// <summary>
    /// Even positions carry a French flag and odd ones no country, so neighbouring rows differ in
    /// whether a flag shows.
    /// </summary>
    static List<LeaderboardEntry> Entries(int count) => Enumerable.Range(0, count).Select(i => Entry(i, i % 2 == 0 ? "FR" : null)).ToList();

    /// <summary>
    /// Inactive children are skipped, because rows left over from a longer list stay under the
    /// root.
    /// </summary>
    LeaderboardScore[] Shown() => Enumerable.Range(0, m_Board.entriesRoot!.childCount)
        .Select(i => m_Board.entriesRoot.GetChild(i)).Where(t => t.gameObject.activeSelf)
        .Select(t => t.gameObject.GetComponent<LeaderboardScore>()!).ToArray();

    [Fact]
    public void Opening_shows_best_run_top_10_and_asks_for_the_player_then_the_list()
    {
        m_Board.Open();
        Assert.Equal(k_Selected, m_Board.bestRun!.color);
        Assert.Equal(k_Unselected, m_Board.totalScore!.color);
        Assert.Equal((k_Selected, k_Unselected, k_Unselected), (m_Board.top10!.color, m_Board.top50!.color, m_Board.top100!.color));
        Assert.Equal(m_Board.bestRun.rectTransform.anchoredPosition.X, m_Board.tabFocus!.anchoredPosition.X);
        // The order matters to the tests that answer by hand: the player's entry is requested
        // first, then the list.
        Assert.Equal("GetLeaderboardAroundPlayer GetLeaderboard", m_Backend.Kinds);
        // The recorded text reads statistic, start, count: the top 10 from position 0.
        Assert.Equal("PlayerHighScore 0 10", m_Backend.calls[1].text);
        // Nothing has been answered yet, so the status panel stands in for the rows.
        Assert.True(m_Board.statusPanel!.activeSelf);

        // Each tab changes its own dimension and keeps the other.
        m_Backend.calls.Clear();
        m_Board.PopulateLeaderboardByTopType(50);
        m_Board.PopulateLeaderboardByType(LeaderboardType.PlayerTotalScore);
        // The last request combines both changes: the length of 50 chosen first survives the
        // switch to the total score.
        Assert.Equal("PlayerTotalScore 0 50", m_Backend.calls[^1].text);
        Assert.Equal(k_Selected, m_Board.top50.color);
        Assert.Equal(m_Board.totalScore.rectTransform.anchoredPosition.X, m_Board.tabFocus.anchoredPosition.X);
    }

    [Fact]
    public void This_weeks_board_is_the_content_versions_own_and_marks_its_rows_as_checked()
    {
        m_Board.Open();
        m_Backend.calls.Clear();
        m_Board.PopulateLeaderboardByType(LeaderboardType.WeeklyTrack);
        // The content version is part of the statistic's name, so runs made on different versions
        // land on separate boards.
        Assert.Equal($"WeeklyTrack.v{ContentVersion.k_Current} 0 10", m_Backend.calls[^1].text);
        Assert.Equal(k_Selected, m_Board.weeklyTrack!.color);
        Assert.Equal((k_Unselected, k_Unselected), (m_Board.bestRun!.color, m_Board.totalScore!.color));
        // The player's answer is given before the list's, in the order the board asked.
        m_Backend.Next("GetLeaderboardAroundPlayer").Ok(new List<LeaderboardEntry> { Entry(7) });
        m_Backend.Next("GetLeaderboard").Ok(new LeaderboardPage(Entries(12), null));
        // Twelve rows are more than the screen has at first; the steps give the added ones time to
        // appear.
        host.Steps(3);
        Assert.All(Shown(), r => Assert.True(r.verified!.gameObject.activeSelf));
        Assert.Equal(12, Shown().Length);
        Assert.True(m_Board.playerEntry!.verified!.gameObject.activeSelf);

        // Sent numbers are not checked: no mark, on rows made for this board or not.
        m_Board.PopulateLeaderboardByType(LeaderboardType.PlayerHighScore);
        // An empty answer means the player has no entry on this board, and the player's row must
        // lose its mark as well.
        m_Backend.Next("GetLeaderboardAroundPlayer").Ok(new List<LeaderboardEntry>());
        m_Backend.Next("GetLeaderboard").Ok(new LeaderboardPage(Entries(12), null));
        // No steps are needed here: the twelve rows exist already and are reused, so a mark left
        // on from the weekly board would show up.
        Assert.All(Shown(), r => Assert.False(r.verified!.gameObject.activeSelf));
        Assert.False(m_Board.playerEntry.verified.gameObject.activeSelf);
    }

    [Fact]
    public void Long_lists_add_rows_and_shorter_ones_hide_them_again()
    {
        m_Board.PopulateOnline(Entries(12), null);
        host.Steps(3);
        var shown = Shown();
        Assert.Equal(12, shown.Length);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "P" + i), shown.Select(r => r.playerName!.text));
        // The first three keep their medals' numbers; every other place is written, counted from 1.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown.Select(r => r.position!.text));
        // The row at index 11 holds P11, whose score is 1000 - 11 = 989.
        Assert.Equal(1000 - 11, int.Parse(shown[11].score!.text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([true, false, true], shown.Take(3).Select(r => r.country!.gameObject.activeSelf));

        m_Board.PopulateOnline(Entries(3), null);
        Assert.Equal(3, Shown().Length);
        // Nine of the twelve rows are hidden, not destroyed.
        Assert.Equal(12, m_Board.entriesRoot!.childCount);
        m_Board.PopulateOnline([], null);
        Assert.Empty(Shown());
        // An empty list is a valid answer, so no status message covers it.
        Assert.False(m_Board.statusPanel!.activeSelf);
    }

    [Fact]
    public void Another_board_or_length_starts_the_list_at_its_top()
    {
        m_Board.Open();
        m_Board.PopulateOnline(Entries(40), null);
        host.Steps(3);
        var list = m_Board.entriesRoot!.gameObject.GetComponent<Sprinter.Engine.UI.RectTransform>()!;
        // Scrolled down to the thirtieth row or so.
        list.anchoredPosition = list.anchoredPosition with { Y = 1500f };
        // Only the length changes here, and further down only the board; either change alone has
        // to bring the scroll offset back to 0.
        m_Board.PopulateLeaderboardByTopType(10);
        Assert.Equal(0f, list.anchoredPosition.Y);
        list.anchoredPosition = list.anchoredPosition with { Y = 800f };
        m_Board.PopulateLeaderboardByType(LeaderboardType.PlayerTotalScore);
        Assert.Equal(0f, list.anchoredPosition.Y);
    }

    [Fact]
    public void A_list_that_cannot_come_says_why_instead_of_leaving_another_boards_rows()
    {
        m_Board.PopulateOnline(Entries(4), null);
        m_Board.PopulateLeaderboardByType(LeaderboardType.PlayerTotalScore);
        // The player's query comes first, and its failure is enough to end the loading: the
        // message is shown though the list's own query is still unanswered.
        m_Backend.Next("GetLeaderboardAroundPlayer").Fail("Cannot reach the leaderboard server");
        Assert.Equal("Cannot reach the leaderboard server", m_Board.status!.text);
        Assert.True(m_Board.statusPanel!.activeSelf);
        // The four rows shown before belong to the other board and would be mistaken for total
        // scores if they stayed.
        Assert.Empty(Shown());
    }

    [Fact]
    public void Rows_arriving_for_a_list_already_replaced_stay_hidden()
    {
        m_Board.PopulateOnline(Entries(12), null);
        // The second list replaces the first before any frame has run, while rows for the first
        // are still on their way. They do arrive, making twelve children, but places 3 to 12 must
        // stay hidden.
        m_Board.PopulateOnline(Entries(2), null);
        host.Steps(3);
        Assert.Equal(2, Shown().Length);
        Assert.Equal(12, m_Board.entriesRoot!.childCount);
    }

    [Fact]
    public void The_players_row_shows_the_entry_or_the_local_name_when_there_is_none()
    {
        m_Board.PopulatePlayerEntry(new LeaderboardEntry("Zoé", 41, 5200, "JP"));
        var row = m_Board.playerEntry!;
        // Position 41 counts from 0 and is written as 42.
        Assert.Equal(("Zoé", "42", "5200", true), (row.playerName!.text, row.position!.text, row.score!.text, row.country!.gameObject.activeSelf));
        // The comparison is by reference: loading the same flag again has to give the same picture
        // object.
        Assert.Same(CountryFlags.Load("Flags/JP"), row.country.picture);

        m_Board.PopulatePlayerEntry(null);
        // Without an entry the row falls back to the profile's name, dots for the place, a score
        // of 0 and no flag, clearing what the entry above left behind.
        Assert.Equal((profile.UserDisplayName, "...", "0", false), (row.playerName.text, row.position.text, row.score.text, row.country.gameObject.activeSelf));

        // A code the game has no flag for hides it too; and the place is written again afterwards.
        m_Board.PopulatePlayerEntry(new LeaderboardEntry(null, 41, 5200, "ZZ"));
        // A missing name in an existing entry becomes an empty text, not the local name, since the
        // entry may not be replaced by a guess.
        Assert.Equal(("", "42", false), (row.playerName.text, row.position.text, row.country.gameObject.activeSelf));
    }

    [Fact]
    public void The_services_reset_time_replaces_the_estimate()
    {
        m_Board.PopulateLeaderboard(LeaderboardType.PlayerHighScore, 10);
        // The clock reads 14 March, 15:09: the 1st of April, local midnight, is 17 days and 8 hours on.
        Assert.Equal("17d 8h", m_Board.resetTime!.text);
        // 50.5 hours are 2 days, 2 hours and a half; the half is dropped. The time handed in is
        // UTC, as the service gives it.
        m_Board.PopulateOnline([], Device.utcNow.AddHours(50.5));
        Assert.Equal("2d 2h", m_Board.resetTime.text);
    }

    /// <summary>
    /// Hours left and the text expected. Parts of an hour are cut, not rounded, so 23.99 stays at
    /// 23 hours; 50 is 2 × 24 + 2; a time already past shows zero instead of a negative count.
    /// </summary>
    public static TheoryData<double, string> Countdowns => new()
    {
        { 50, "2d 2h" },
        { 5.9, "0d 5h" },
        { 23.99, "0d 23h" },
        { 24, "1d 0h" },
        { -3, "0d 0h" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_countdown_counts_whole_hours(double hoursLeft, string text)
    {
        var now = new DateTime(2026, 3, 14, 15, 0, 0);
        Assert.Equal(text, CountdownText(now.AddHours(hoursLeft), now));
    }

    /// <summary>
    /// Weeks turn over on Monday at midnight: from Monday morning the next one is seven days off,
    /// from Sunday 23:59 just a minute. The December case has to carry into the next year.
    /// </summary>
    [Theory]
    [InlineData("2026-03-16 09:30", RangeType.weekly, "2026-03-23")] // a Monday: a week on
    [InlineData("2026-03-15 23:59", RangeType.weekly, "2026-03-16")]
    [InlineData("2026-03-14 15:00", RangeType.monthly, "2026-04-01")]
    [InlineData("2026-12-31 10:00", RangeType.monthly, "2027-01-01")]
    public void The_estimate_is_local_midnight_starting_the_next_period(string now, RangeType range, string reset)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(DateTime.Parse(reset, inv), EstimateReset(DateTime.Parse(now, inv), range));
    }

    [Fact]
    public void Every_flag_draws_and_an_unknown_code_has_none()
    {
        foreach (var code in CountryFlags.codes)
        {
            // The top byte of a pixel is its alpha, so shifting right by 24 isolates it. Values
            // from 250 to 255 pass as opaque, which leaves a little room for blended edges.
            var flag = CountryFlags.Load(CountryFlags.k_Prefix + code)!;
            // Drawn edge to edge: no pixel left transparent.
            Assert.DoesNotContain(flag.pixels, p => p >> 24 < 250);
        }
        // A flag needs both the prefix and a known code; the prefix alone, an unknown code or a
        // bare code gives null, which the rows treat as no flag.
        Assert.Null(CountryFlags.Load("Flags/"));
        Assert.Null(CountryFlags.Load("Flags/ZZ"));
        Assert.Null(CountryFlags.Load("FR"));
    }

    /// <summary>
    /// The territory follows the underscore or hyphen, is put in capitals, and ends before an
    /// encoding or an @ modifier. Locales without one give null, and so does es_419, whose region
    /// is a number and not a two-letter country.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "FR")]
    [InlineData("pt_BR", "BR")]
    [InlineData("en-gb", "GB")]
    [InlineData("de_AT.UTF-8@euro", "AT")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("es_419", null)]
    [InlineData("", null)]
    public void The_country_comes_from_the_locales_territory(string locale, string? country) =>
        Assert.Equal(country, SystemCountry.FromLocale(locale));
}
