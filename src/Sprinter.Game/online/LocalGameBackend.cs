using Sprinter.Content;
using Sprinter.Leaderboard;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Stores;
using ServicePage = Sprinter.Leaderboard.LeaderboardPage;
using ServiceEntry = Sprinter.Leaderboard.LeaderboardEntry;
using IClock = Sprinter.Leaderboard.IClock;

namespace Sprinter.Online;

/// <summary>
/// The service run inside the game over a SQLite file in the data folder: the default, so the
/// leaderboards work with no server. Same rules and checks as the server, since both are the
/// same library.
/// </summary>
public sealed class LocalGameBackend : GameBackendBase, IAsyncDisposable
{
    public const string FileName = "leaderboard.db";

    readonly Task<LeaderboardService> m_Service;
    readonly string? m_CountryCode;
    volatile LoginResult? m_Login;

    public LocalGameBackend(string dataFolder, string? countryCode = null, IClock? clock = null)
    {
        m_CountryCode = countryCode;
        var path = Path.Combine(dataFolder, FileName);
        // Opening and building the boards happens off the main thread; calls wait for it.
        m_Service = Task.Run(async () =>
        {
            var store = new SqliteLeaderboardStore(path);
            // The week's board is there to read, so the screen has it, but stays empty here (see SubmitReplay).
            var options = new LeaderboardOptions { Statistics = [.. new LeaderboardOptions().Statistics, WeeklyTrack.Definition(ContentVersion.k_Current)] };
            var service = new LeaderboardService(store, new MemoryRankEngine(store), options, clock);
            await service.StartAsync().ConfigureAwait(false);
            await service.PruneAsync().ConfigureAwait(false);
            return service;
        });
    }

    public override bool IsLoggedIn => m_Login is not null;

    public override bool IsReachable => !m_Service.IsFaulted;

    LoginResult Session => m_Login ?? throw new InvalidOperationException("Not logged in.");

    protected override string Describe(Exception e) => e switch
    {
        LeaderboardException le => le.Message,
        InvalidOperationException ie => ie.Message,
        _ => "The local leaderboard failed: " + e.Message,
    };

    public override void Login(string customId, bool createAccount, Action<string> onSuccess, Action<string> onError) =>
        Run(async () =>
        {
            var service = await m_Service.ConfigureAwait(false);
            var login = await service.LoginAsync(customId, createAccount, m_CountryCode).ConfigureAwait(false);
            m_Login = login;
            return login.AccountId;
        }, onSuccess, onError);

    public override void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<string> onError) =>
        Run(async () =>
        {
            var session = Session;
            var service = await m_Service.ConfigureAwait(false);
            return await service.SetDisplayNameAsync(session.AccountKey, displayName).ConfigureAwait(false);
        }, onSuccess, onError);

    protected override async Task SendStatistics(IReadOnlyList<StatisticUpdate> updates, string requestId)
    {
        var session = Session;
        var service = await m_Service.ConfigureAwait(false);
        await service.UpdateStatisticsAsync(session.AccountKey, updates, requestId).ConfigureAwait(false);
    }

    public override void GetLeaderboard(string statisticName, int start, int maxCount, Action<LeaderboardPage> onSuccess, Action<string> onError) =>
        Run(async () =>
        {
            _ = Session;
            var service = await m_Service.ConfigureAwait(false);
            ServicePage page = await service.GetLeaderboardAsync(statisticName, start, maxCount).ConfigureAwait(false);
            return new LeaderboardPage(Entries(page.Entries), page.NextReset.UtcDateTime);
        }, onSuccess, onError);

    public override void GetLeaderboardAroundPlayer(string statisticName, string accountId, int maxCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<string> onError) =>
        Run<IReadOnlyList<LeaderboardEntry>>(async () =>
        {
            _ = Session;
            var service = await m_Service.ConfigureAwait(false);
            return Entries(await service.GetAroundAsync(statisticName, accountId, maxCount).ConfigureAwait(false));
        }, onSuccess, onError);

    /// <summary>
    /// A run is checked by playing it again, which only the leaderboard server does: a game that
    /// keeps its board on its own could vouch for nothing it does not play itself.
    /// </summary>
    public override void SubmitReplay(byte[] replay, Action<VerifiedRun> onSuccess, Action<string> onError) =>
        Run<VerifiedRun>(() => throw new InvalidOperationException(
            "Runs on this week's track are checked by the leaderboard server; this game keeps its boards on its own (start it with --leaderboard URL)."),
            onSuccess, onError);

    static List<LeaderboardEntry> Entries(IReadOnlyList<ServiceEntry> entries) =>
        entries.Select(e => new LeaderboardEntry(e.DisplayName, ToInt(e.Position), ToInt(e.Value), e.CountryCode)).ToList();

    /// <summary>Closes the file in the background; the game never waits on it.</summary>
    public override void Dispose() => _ = DisposeAsync().AsTask();

    public async ValueTask DisposeAsync()
    {
        try
        {
            await (await m_Service.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // It never opened; nothing to close.
        }
    }
}
