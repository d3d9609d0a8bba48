using System.Globalization;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.UI;

namespace Sprinter.Online;

/// <summary>
/// The game's only client of the leaderboard service: logs in with the device's id, keeps the
/// display name, sends run scores, keeps the scores of runs that could not be sent in the profile
/// until a send succeeds, and fetches what the online screen shows. Every call returns at once;
/// outcomes arrive in later steps on the main thread.
/// </summary>
public sealed class OnlineManager
{
    /// <summary>The two boards of sent scores, and this week's track, whose every entry the server played again itself.</summary>
    public enum LeaderboardType { PlayerTotalScore = 0, PlayerHighScore = 1, WeeklyTrack = 2 }

    public enum LeaderboardTopType { Top10 = 10, Top100 = 100, Top200 = 200 }

    // The screen the current fetch is for, what it asked, and the popups of a name change.
    LeaderboardOnline? _Leaderboard;
    LeaderboardType _LeaderboardType = LeaderboardType.PlayerHighScore;
    int _LeaderboardTopType = (int)LeaderboardTopType.Top10;
    MessagePopup? _UpdatedUsernamePopup;
    MessagePopup? _ErrorUsernamePopup;
    // Each game (world) has its own client, over the backend its options ask for.
    static readonly WorldLocal<OnlineManager> m_Instance = new(static () =>
        new OnlineManager(GameBoot.options.onlineBackend?.Invoke() ?? DefaultBackend(GameBoot.options.leaderboardUrl)));

    readonly IGameBackend m_Backend;
    // One send of pending scores at a time; runs that end meanwhile are sent after it.
    bool m_Sending, m_RunEndedWhileSending;
    Action? m_AfterSend;
    // A failed send may still have reached the service, so a retry of the same values reuses its id.
    (int best, int total, string id)? m_LastAttempt;

    OnlineManager(IGameBackend backend) { m_Backend = backend; }

    public static OnlineManager instance => m_Instance.value!;

    /// <summary>Closes this game's backend; the next use of <see cref="instance"/> makes a fresh client.</summary>
    public static void Reset()
    {
        m_Instance.value?.m_Backend.Dispose();
        m_Instance.value = null;
    }

    /// <summary>The server at <paramref name="url"/>, or the service in-process over a file in the data folder.</summary>
    public static IGameBackend DefaultBackend(string? url)
    {
        string? country = SystemCountry.code;
        return url is null ? new LocalGameBackend(Device.persistentDataPath, country) : new HttpGameBackend(new Uri(url), country);
    }

    /// <summary>The board's name at the service; the week's board is this content version's own.</summary>
    public static string StatisticName(LeaderboardType type) =>
        type == LeaderboardType.WeeklyTrack ? global::Sprinter.Leaderboard.WeeklyTrack.Statistic(ContentVersion.k_Current) : type.ToString();

    /// <summary>Whether the service answered when last asked; never waits.</summary>
    public bool isReachable => m_Backend.IsReachable;

    public bool IsOnlineLogged() => m_Backend.IsLoggedIn;

    /// <summary>Logs in with the device's id; then the account is adopted and what waits is sent.</summary>
    public void Login() => m_Backend.Login(Device.deviceUniqueIdentifier, true, Live<string>(OnLoginSuccess), Live<string>(OnError));

    void OnLoginSuccess(string accountId) => AdoptAccount(accountId, () => ManageScoreToSend());

    /// <summary>
    /// A new account (or the first login) takes the profile's display name, made if it has none.
    /// The name goes out before anything else, so a board fetched next already shows it.
    /// </summary>
    void AdoptAccount(string accountId, Action then)
    {
        var profile = PlayerData.instance;
        if (profile.onlineId.Length > 0 && profile.onlineId == accountId) { then(); return; }
        profile.onlineId = accountId;
        profile.Save();
        if (profile.UserDisplayName.Length == 0) profile.SetUserDisplayName();
        UpdateUserDisplayName(profile.UserDisplayName, then);
    }

    /// <summary>
    /// The end of a run: the score joins the waiting ones in the profile, which is saved, and all
    /// of them go out at once when the service can be reached. They leave the profile only when
    /// the service has taken them, so a run that ends while the server is down loses nothing.
    /// </summary>
    public void ManageScore(int score)
    {
        var profile = PlayerData.instance;
        profile.IsToSendScore = true;
        if (score > profile.LastBestScore) profile.LastBestScore = score;
        profile.TotalScoreToSend = (int)Math.Min(int.MaxValue, (long)profile.TotalScoreToSend + Math.Max(0, score));
        if (m_Sending) m_RunEndedWhileSending = true;
        profile.Save();
        if (!Device.isNetworkReachable()) return;
        // A service that was down when the game started may be back: the login sends what waits.
        if (IsOnlineLogged()) ManageScoreToSend();
        else Login();
    }

    /// <summary>
    /// Sends the waiting scores, the best as "PlayerHighScore" (when above 0) and the sum as
    /// "PlayerTotalScore", in one request, then runs <paramref name="then"/> whatever the outcome.
    /// </summary>
    public void ManageScoreToSend(Action? then = null)
    {
        if (m_Sending) { m_AfterSend += then; return; }
        var profile = PlayerData.instance;
        if (!profile.IsToSendScore) { then?.Invoke(); return; }

        // The backend splits a sum beyond what one update may carry.
        int best = profile.LastBestScore, total = profile.TotalScoreToSend;
        string id = m_LastAttempt is { } last && last.best == best && last.total == total ? last.id : "pending-" + Guid.NewGuid().ToString("N");
        m_LastAttempt = (best, total, id);
        var values = new List<StatisticValue>(2);
        if (best >= 1) values.Add(new StatisticValue(nameof(LeaderboardType.PlayerHighScore), best));
        values.Add(new StatisticValue(nameof(LeaderboardType.PlayerTotalScore), total));

        m_Sending = true;
        m_RunEndedWhileSending = false;
        m_AfterSend = then;
        m_Backend.UpdateStatistics(values, Live(() =>
        {
            OnLeaderboardUpdate();
            m_LastAttempt = null;
            profile.TotalScoreToSend -= total;
            if (profile.LastBestScore <= best) profile.LastBestScore = 0;
            profile.IsToSendScore = m_RunEndedWhileSending;
            profile.Save();
            SendingDone(retry: profile.IsToSendScore);
        }), Live<string>(report =>
        {
            OnError(report);
            SendingDone(retry: false);
        }), id);
    }

    void SendingDone(bool retry)
    {
        m_Sending = false;
        var after = m_AfterSend;
        m_AfterSend = null;
        if (retry) ManageScoreToSend(after);
        else after?.Invoke();
    }

    static void OnLeaderboardUpdate() => Log.Info("Successfull leaderboard sent!");

    /// <summary>Logs in, then has the screen fetch the player's entry and the top list.</summary>
    public void LoginThenGetLeaderboard(LeaderboardOnline screen, LeaderboardType type, int length)
    {
        _Leaderboard = screen;
        _LeaderboardType = type;
        _LeaderboardTopType = length;
        m_Backend.Login(Device.deviceUniqueIdentifier, true, Live<string>(OnLoginThenGetLeaderboard), Live<string>(OnScreenError));
    }

    void OnLoginThenGetLeaderboard(string accountId) => AdoptAccount(accountId, () => ManageScoreToSend(FetchForScreen));

    /// <summary>Sends what waits first, so the board the player opens already counts those runs.</summary>
    public void SendThenGetLeaderboard(LeaderboardOnline screen, LeaderboardType type, int length)
    {
        _Leaderboard = screen;
        _LeaderboardType = type;
        _LeaderboardTopType = length;
        ManageScoreToSend(FetchForScreen);
    }

    void FetchForScreen()
    {
        if (_Leaderboard is not { } screen) return;
        screen.GetPlayerLeaderboard(_LeaderboardType);
        screen.GetLeaderboard(_LeaderboardType, _LeaderboardTopType);
    }

    /// <summary>A top list from <paramref name="start"/>; it goes to whichever screen asked last.</summary>
    public void GetLeaderboard(int start, int count, LeaderboardOnline screen, LeaderboardType type)
    {
        _Leaderboard = screen;
        _LeaderboardType = type;
        m_Backend.GetLeaderboard(StatisticName(type), start, count, Live<LeaderboardPage>(OnGetLeaderboard), Live<string>(OnScreenError));
    }

    void OnGetLeaderboard(LeaderboardPage page) => _Leaderboard?.PopulateOnline(page.entries, page.nextReset);

    public void GetPlayerLeaderboard(LeaderboardOnline screen, LeaderboardType type)
    {
        _Leaderboard = screen;
        _LeaderboardType = type;
        m_Backend.GetLeaderboardAroundPlayer(StatisticName(type), PlayerData.instance.onlineId, 1,
            Live<IReadOnlyList<LeaderboardEntry>>(OnGetPlayerLeaderboard), Live<string>(OnScreenError));
    }

    void OnGetPlayerLeaderboard(IReadOnlyList<LeaderboardEntry> entries) => _Leaderboard?.PopulatePlayerEntry(entries.Count > 0 ? entries[0] : null);

    /// <summary>
    /// A run of this week's track ended: its replay goes to the server, which plays it again and
    /// ranks what it computed. The player hears the outcome either way, a refusal with its reason.
    /// </summary>
    public void SubmitWeeklyRun(byte[] replay)
    {
        if (!Device.isNetworkReachable() || !isReachable)
        {
            Notices.Post(k_WeeklyNotSent + "the leaderboard server cannot be reached.", again: true);
            return;
        }
        void Send() => m_Backend.SubmitReplay(replay, Live<VerifiedRun>(OnWeeklyRunVerified), Live<string>(OnWeeklyRunRefused));
        if (IsOnlineLogged()) Send();
        else m_Backend.Login(Device.deviceUniqueIdentifier, true, Live<string>(id => AdoptAccount(id, Send)), Live<string>(OnWeeklyRunRefused));
    }

    const string k_WeeklyNotSent = "Your run on this week's track is not on the board: ";

    static void OnWeeklyRunVerified(VerifiedRun run)
    {
        Log.Info($"This week's run checked by the server: {run.score} points, place {run.rank + 1}");
        Notices.Post(string.Create(CultureInfo.InvariantCulture,
            $"Checked by the server: {run.score} points on this week's track, place {run.rank + 1} on its board."), again: true);
    }

    static void OnWeeklyRunRefused(string report)
    {
        Log.Warning("This week's run was refused: " + report);
        Notices.Post(k_WeeklyNotSent + report, again: true);
    }

    /// <summary>Sets the name at the service; the profile keeps its own. <paramref name="then"/> runs after either outcome.</summary>
    public void UpdateUserDisplayName(string name, Action? then = null) =>
        m_Backend.UpdateDisplayName(name, Live<string>(_ =>
        {
            OnUpdateUserDisplayNameSuccess();
            then?.Invoke();
        }), Live<string>(report =>
        {
            OnError(report);
            then?.Invoke();
        }));

    static void OnUpdateUserDisplayNameSuccess() => Log.Info("Display name updated");

    /// <summary>
    /// A name the player typed: on success the profile takes the name as the service stored it and
    /// the success popup says so; on a refusal the error popup shows the service's reason. A client
    /// not logged in (the service was down when the game started) logs in first, as a login from
    /// the board would, rather than being refused for it.
    /// </summary>
    public void UpdateUserDisplayNameAndShowPopup(string name, MessagePopup? successPopup, MessagePopup? errorPopup)
    {
        _UpdatedUsernamePopup = successPopup;
        _ErrorUsernamePopup = errorPopup;
        void Send() => m_Backend.UpdateDisplayName(name, Live<string>(OnUpdateUserDisplayNameAndShowPopupSuccess), Live<string>(OnUpdateUserDisplayNameAndShowPopupError));
        if (IsOnlineLogged()) Send();
        else m_Backend.Login(Device.deviceUniqueIdentifier, true,
            Live<string>(id => AdoptAccount(id, () => ManageScoreToSend(Send))), Live<string>(OnUpdateUserDisplayNameAndShowPopupError));
    }

    void OnUpdateUserDisplayNameAndShowPopupSuccess(string stored)
    {
        if (_UpdatedUsernamePopup is null) return;
        PlayerData.instance.UserDisplayName = stored;
        Log.Info("Display name changed to " + stored);
        _UpdatedUsernamePopup.Show(stored);
    }

    void OnUpdateUserDisplayNameAndShowPopupError(string report) => _ErrorUsernamePopup?.Show(report);

    static void OnError(string report)
    {
        Log.Warning("Error while logging in/creatint account!");
        Log.Warning(report);
    }

    /// <summary>A failure on the way to the screen: logged, and the screen says why its list did not come.</summary>
    void OnScreenError(string report)
    {
        OnError(report);
        _Leaderboard?.ShowProblem(report);
    }

    // A backend that was replaced may still finish a call; its outcome must not touch the new game.
    Action<T> Live<T>(Action<T> handler) => v => { if (ReferenceEquals(m_Instance.value, this)) handler(v); };

    Action Live(Action handler) => () => { if (ReferenceEquals(m_Instance.value, this)) handler(); };
}
