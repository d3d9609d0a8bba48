/*
 * Drives OnlineManager against a backend that holds each call open until the test answers it, so
 * both the order of calls and the state between them can be checked. A run's score goes first into
 * three saved profile fields: a waiting flag, the best score and the sum of scores. A send that
 * succeeds takes away what it carried, and one that fails leaves the fields alone. Tests take a
 * call with Next, naming the kind they expect, answer it with Ok or Fail, and compare the profile
 * in memory or on disk.
 */
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Data;
using Sprinter.Online;
using Sprinter.UI;

namespace Sprinter.Game.Tests.Online;

/// <summary>What the client sends and keeps, call by call, over a backend the test answers by hand.</summary>
public sealed class OnlineManagerTests : ProfileFixture
{
    const string High = "PlayerHighScore", Total = "PlayerTotalScore";

    readonly RecordingBackend m_Backend = new();

    public OnlineManagerTests()
    {
        // The factory hands out the one recorder however often it is called, so the test can
        // answer calls from whichever manager made them.
        Sprinter.Core.GameBoot.options.onlineBackend = () => m_Backend;
        CreateProfile();
    }

    static OnlineManager online => OnlineManager.instance;

    /// <summary>
    /// Reads the save file anew, so a passing check proves the state was written and not just
    /// changed in memory. An outcome other than a clean read fails the test.
    /// </summary>
    PlayerData Disk()
    {
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(savePath, out var disk, out _, out _));
        return disk;
    }

    static (bool, int, int) Pending(PlayerData p) => (p.IsToSendScore, p.LastBestScore, p.TotalScoreToSend);

    /// <summary>
    /// Joins the statistics in the order they were sent, so the comparisons also fix that order:
    /// best before total.
    /// </summary>
    static string Sent(RecordingBackend.Call c) => string.Join(" ", c.statistics!.Select(s => $"{s.name}={s.value}"));

    /// <summary>
    /// Puts the test past the login without a Login call, so the recorder starts empty. The stored
    /// id matches the account the recorder's login answers with.
    /// </summary>
    void Connected(string? onlineId = "account-1")
    {
        m_Backend.IsLoggedIn = true;
        profile.onlineId = onlineId ?? "";
    }

    /// <summary>
    /// The best is the larger of the waiting one and the run, the total is their sum: 800 and 1200
    /// waiting with a run of 500 give 800 and 1700.
    /// </summary>
    public static TheoryData<int, int, int, string> RunEnds => new()
    {
        // pending best, pending total (none when both 0), run score → what goes out
        { 0, 0, 500, $"{High}=500 {Total}=500" },
        { 800, 1200, 500, $"{High}=800 {Total}=1700" },
        { 300, 900, 700, $"{High}=700 {Total}=1600" },
        // a best of 0 is no high score, but the total goes out even when it is 0
        { 0, 0, 0, $"{Total}=0" },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void A_run_that_ends_online_sends_its_score_with_the_waiting_ones(int best, int total, int score, string sent)
    {
        Connected();
        // The flag is raised just when something waits, so the rows with two zeros start from a
        // profile with nothing pending.
        if (best > 0 || total > 0) (profile.IsToSendScore, profile.LastBestScore, profile.TotalScoreToSend) = (true, best, total);
        online.ManageScore(score);
        // Kept on disk until the service has them.
        Assert.Equal((true, Math.Max(best, score), total + score), Pending(Disk()));
        var call = m_Backend.Next("UpdateStatistics");
        Assert.Equal(sent, Sent(call));
        call.Ok();
        Assert.Equal((false, 0, 0), Pending(Disk()));
        // Success must not set off another send once nothing is left waiting.
        Assert.Empty(m_Backend.calls);
    }

    [Fact]
    public void Runs_that_end_offline_wait_in_the_profile()
    {
        Connected();
        Device.isNetworkReachable = () => false;
        online.ManageScore(300);
        online.ManageScore(200);
        Assert.Empty(m_Backend.calls);
        // Two runs fold into one pending entry: the best is the larger, 300, and the total is 300
        // + 200 = 500.
        Assert.Equal((true, 300, 500), Pending(Disk()));
    }

    [Fact]
    public void A_run_that_ends_logged_out_logs_in_and_the_login_sends_what_waits()
    {
        Connected();
        m_Backend.IsLoggedIn = false;
        online.ManageScore(300);
        // The service is still down: the score waits.
        m_Backend.Next("Login").Fail("The leaderboard server did not answer in time.");
        // A failed login is neither repeated by itself nor followed by a send; the end of the next
        // run tries again.
        Assert.Empty(m_Backend.calls);
        online.ManageScore(200);
        Assert.Equal((true, 300, 500), Pending(Disk()));
        m_Backend.Next("Login").Ok();
        // The login's success alone releases the scores. No name goes out before them, because the
        // profile already holds this account's id.
        Assert.Equal($"{High}=300 {Total}=500", Sent(m_Backend.Next("UpdateStatistics")));
    }

    [Fact]
    public void A_failed_send_keeps_the_scores_and_its_retry_cannot_count_them_twice()
    {
        Connected();
        online.ManageScore(400);
        var first = m_Backend.Next("UpdateStatistics");
        first.Fail("Cannot reach the leaderboard server");
        Assert.Equal((true, 400, 400), Pending(Disk()));

        // The same values again carry the same request id, so a send that did arrive is not applied twice.
        online.ManageScoreToSend();
        var retry = m_Backend.Next("UpdateStatistics");
        // The id belongs to the values and not to the attempt, so it has to survive the failure.
        Assert.Equal(first.requestId, retry.requestId);
        Assert.NotNull(retry.requestId);

        // A run ending while that send is out joins the next send, with a new id.
        online.ManageScore(900);
        // While one statistics send is unanswered, a second is not started.
        Assert.Empty(m_Backend.calls);
        retry.Ok();
        // The waiting total had grown to 400 + 900 = 1300, and the confirmed send takes off its
        // 400, leaving 900. Clearing everything here would lose the second run. The best stays at
        // 900 because the send carried just 400.
        Assert.Equal((true, 900, 900), Pending(profile));
        var next = m_Backend.Next("UpdateStatistics");
        Assert.Equal($"{High}=900 {Total}=900", Sent(next));
        Assert.NotEqual(first.requestId, next.requestId);
        next.Ok();
        Assert.Equal((false, 0, 0), Pending(Disk()));
    }

    [Fact]
    public void A_first_login_takes_the_account_and_sends_the_name_before_the_waiting_scores()
    {
        (profile.IsToSendScore, profile.LastBestScore, profile.TotalScoreToSend) = (true, 0, 1200);
        // An empty name leads the login into choosing a default one.
        profile.UserDisplayName = "";
        online.Login();
        var login = m_Backend.Next("Login");
        Assert.Equal(Device.deviceUniqueIdentifier, login.text);
        login.Ok();
        Assert.Equal("account-1", Disk().onlineId);
        var name = m_Backend.Next("UpdateDisplayName");
        // A profile that never had a name gets the default one first.
        Assert.Equal(PlayerData.DefaultDisplayName(k_Now), name.text);
        // The scores are held back until the name has been answered.
        Assert.Empty(m_Backend.calls);
        name.Fail("displayName taken");
        // A refused name does not block the scores. The waiting best is 0, so the total goes
        // alone.
        Assert.Equal($"{Total}=1200", Sent(m_Backend.Next("UpdateStatistics")));
    }

    [Fact]
    public void A_login_to_the_same_account_sends_no_name()
    {
        // With the id already stored, this is no first login, and with no scores waiting the login
        // is the sole call.
        profile.onlineId = "account-1";
        online.Login();
        m_Backend.Next("Login").Ok();
        Assert.Empty(m_Backend.calls);
    }

    [Fact]
    public void The_board_logs_in_sends_what_waits_then_asks_for_the_player_before_the_top_list()
    {
        var board = new GameObject("Board").AddComponent<LeaderboardOnline>();
        (profile.IsToSendScore, profile.LastBestScore, profile.TotalScoreToSend) = (true, 250, 250);
        online.LoginThenGetLeaderboard(board, OnlineManager.LeaderboardType.PlayerTotalScore, 50);
        m_Backend.Next("Login").Ok();
        m_Backend.Next("UpdateDisplayName").Ok();
        m_Backend.Next("UpdateStatistics").Ok();
        // Each step above is released by the answer to the one before, but these two requests are
        // out together, neither waiting for the other.
        Assert.Equal("GetLeaderboardAroundPlayer GetLeaderboard", m_Backend.Kinds);
        // The test sets no account id, so account-1 here must come from the login's answer.
        Assert.Equal($"{Total} account-1 1", m_Backend.calls[0].text);
        Assert.Equal($"{Total} 0 50", m_Backend.calls[1].text);
    }

    [Fact]
    public void A_typed_name_is_taken_as_the_service_stores_it_or_refused_with_its_reason()
    {
        Connected();
        var changed = new GameObject("Changed").AddComponent<MessagePopup>();
        changed.message = new GameObject("Text").AddComponent<Sprinter.Engine.UI.Text>();
        changed.format = "You are {0}";
        var refused = new GameObject("Refused").AddComponent<MessagePopup>();
        refused.message = new GameObject("Text").AddComponent<Sprinter.Engine.UI.Text>();
        // Both popups start hidden, so one that is active later was opened by an answer.
        changed.gameObject.SetActive(false);
        refused.gameObject.SetActive(false);
        string before = profile.UserDisplayName;

        online.UpdateUserDisplayNameAndShowPopup("ab", changed, refused);
        m_Backend.Next("UpdateDisplayName").Fail("displayName must be 3 to 25 characters long after trimming.");
        Assert.True(refused.gameObject.activeSelf);
        Assert.False(changed.gameObject.activeSelf);
        Assert.Equal("displayName must be 3 to 25 characters long after trimming.", refused.message.text);
        // The profile takes a new name on success, so a refusal leaves the old one in place.
        Assert.Equal(before, profile.UserDisplayName);

        // The answer differs from the typed text by its outer spaces; popup and profile must both
        // show the answer.
        online.UpdateUserDisplayNameAndShowPopup("  Zoé  ", changed, refused);
        m_Backend.Next("UpdateDisplayName").Ok("Zoé");
        Assert.True(changed.gameObject.activeSelf);
        Assert.Equal("You are Zoé", changed.message.text);
        Assert.Equal("Zoé", profile.UserDisplayName);
    }

    [Fact]
    public void A_name_typed_while_logged_out_logs_in_first_then_goes_out()
    {
        // Storing the id the login will return keeps that login from sending a name of its own, so
        // the one UpdateDisplayName below is the typed name.
        profile.onlineId = "account-1";
        (profile.IsToSendScore, profile.LastBestScore, profile.TotalScoreToSend) = (true, 400, 400);
        var changed = new GameObject("Changed").AddComponent<MessagePopup>();
        var refused = new GameObject("Refused").AddComponent<MessagePopup>();
        changed.gameObject.SetActive(false);
        refused.gameObject.SetActive(false);

        // The service cannot be reached: its reason shows, nothing else is asked.
        online.UpdateUserDisplayNameAndShowPopup("Runner Joe", changed, refused);
        m_Backend.Next("Login").Fail("The leaderboard server did not answer in time.");
        Assert.True(refused.gameObject.activeSelf);
        Assert.Empty(m_Backend.calls);
        // Hidden by hand, so that the check at the end proves the second attempt did not open it
        // again.
        refused.gameObject.SetActive(false);

        online.UpdateUserDisplayNameAndShowPopup("Runner Joe", changed, refused);
        m_Backend.Next("Login").Ok();
        // As after any login, the waiting scores go first.
        m_Backend.Next("UpdateStatistics").Ok();
        // The typed name has to outlast both the login and the score send before it goes out.
        var rename = m_Backend.Next("UpdateDisplayName");
        Assert.Equal("Runner Joe", rename.text);
        rename.Ok();
        Assert.True(changed.gameObject.activeSelf);
        Assert.False(refused.gameObject.activeSelf);
        Assert.Equal("Runner Joe", profile.UserDisplayName);
        Assert.False(profile.IsToSendScore);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_weekly_run_goes_as_its_replay_and_the_player_hears_what_the_server_made_of_it(bool loggedIn)
    {
        if (loggedIn) Connected();
        Sprinter.Engine.Platform.Device.isNetworkReachable = static () => true;
        online.SubmitWeeklyRun(new byte[321]);
        if (!loggedIn)
        {
            // A first login names the account before the run goes, so the board shows the name.
            m_Backend.Next("Login").Ok();
            m_Backend.Next("UpdateDisplayName").Ok();
        }
        var call = m_Backend.Next("SubmitReplay");
        // The recorder gives the replay's length as text, so the array's size is what identifies
        // it.
        Assert.Equal("321", call.text);
        call.Ok(new VerifiedRun(4321, 812.5f, 37, 4));
        // The same outcome twice is news twice.
        online.SubmitWeeklyRun(new byte[321]);
        m_Backend.Next("SubmitReplay").Ok(new VerifiedRun(4321, 812.5f, 37, 4));
        var shown = new List<string>();
        while (Sprinter.Core.Notices.TryTake(out var text)) shown.Add(text);
        // The last number of the answer, 4, counts places from zero, so the player reads place 5.
        // Matching notices are counted, so other posted ones do not disturb the check.
        Assert.Equal(2, shown.Count(t => t == "Checked by the server: 4321 points on this week's track, place 5 on its board."));

        online.SubmitWeeklyRun(new byte[10]);
        m_Backend.Next("SubmitReplay").Fail("The replay is of the track of week 8; this week's track is week 9. (wrong_week, HTTP 400)");
        // The server's reason is passed on whole after a fixed opening.
        Assert.Contains("Your run on this week's track is not on the board: The replay is of the track of week 8; this week's track is week 9. (wrong_week, HTTP 400)",
            Sprinter.Core.Notices.posted);
        // Nothing of a week's run waits among the sent numbers.
        Assert.False(profile.IsToSendScore);
    }

    [Fact]
    public void A_weekly_run_with_no_server_to_reach_says_so()
    {
        Sprinter.Engine.Platform.Device.isNetworkReachable = static () => false;
        online.SubmitWeeklyRun(new byte[10]);
        // Not even a login is tried without a network; the player gets a notice instead.
        Assert.Empty(m_Backend.calls);
        Assert.Contains("Your run on this week's track is not on the board: the leaderboard server cannot be reached.", Sprinter.Core.Notices.posted);
    }

    [Fact]
    public void An_answer_for_a_replaced_client_changes_nothing()
    {
        Connected();
        online.ManageScore(500);
        var stale = m_Backend.Next("UpdateStatistics");
        // Replaces the manager while its send is still out. The late success belongs to the old
        // one, so it must not clear the 500 points still waiting in the profile.
        OnlineManager.Reset();
        stale.Ok();
        Assert.Equal((true, 500, 500), Pending(profile));
    }
}
