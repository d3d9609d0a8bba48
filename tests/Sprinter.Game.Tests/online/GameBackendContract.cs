/*
 * Runs a backend through login, naming, score updates and leaderboard queries, and pins down the
 * results and error reports the game depends on. A derived class supplies Make; the tests obtain
 * their backends from Create, which also remembers them for Dispose. The constructor makes a new
 * world current first, because Completion drains that world's queue to receive the answers. The
 * two statistics behave differently throughout: PlayerHighScore keeps the largest value sent,
 * while PlayerTotalScore adds the values up.
 */
using Sprinter.Engine;
using Sprinter.Online;
using static Sprinter.Game.Tests.Online.Completion;

namespace Sprinter.Game.Tests.Online;

/// <summary>
/// What the game relies on from any backend. Each implementation runs this same set against a
/// fresh service of its own.
/// </summary>
public abstract class GameBackendContract : IDisposable
{
    protected const string High = "PlayerHighScore", Total = "PlayerTotalScore";
    protected const string DeviceA = "0f1e2d3c4b5a69788796a5b4c3d2e1f0", DeviceB = "a1b2c3d4e5f60718293a4b5c6d7e8f90";

    /// <summary>
    /// Backends handed out by Create, kept so that Dispose closes them even when an assertion ends
    /// the test early.
    /// </summary>
    readonly List<IGameBackend> m_Made = new();

    // The calls' completions come back through this world's main-thread queue.
    protected GameBackendContract() => new World().MakeCurrent();

    /// <summary>
    /// Called through Create during a test; an override that is called directly leaves its result
    /// out of m_Made, and the caller must dispose it.
    /// </summary>
    protected abstract IGameBackend Make(string? countryCode);

    protected IGameBackend Create(string? countryCode = null)
    {
        var b = Make(countryCode);
        m_Made.Add(b);
        return b;
    }

    /// <summary>
    /// Returns the account id, which GetLeaderboardAroundPlayer later needs to find the player. The
    /// backend stays logged in as the device given last.
    /// </summary>
    protected static string Login(IGameBackend b, string device) => Ok<string>((ok, err) => b.Login(device, true, ok, err));

    protected static void Send(IGameBackend b, string stat, int value) =>
        Ok((ok, err) => b.UpdateStatistics([new StatisticValue(stat, value)], ok, err));

    [Fact]
    public void CallsBeforeALoginAreErrorReports()
    {
        // The refusal has to arrive through the error handler like any other failure: an exception
        // thrown by the call itself would escape Completion and fail the test.
        var b = Create();
        Assert.False(b.IsLoggedIn);
        Assert.Contains("logged in", Fails<string>((ok, err) => b.UpdateDisplayName("Runner", ok, err)));
        Fails((ok, err) => b.UpdateStatistics([new StatisticValue(High, 5)], ok, err));
        Fails<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err));
        Assert.False(b.IsLoggedIn);
    }

    [Fact]
    public void LoginNameScoresAndBoards()
    {
        var b = Create("FR");
        string account = Login(b, DeviceA);
        Assert.True(b.IsLoggedIn);
        Assert.False(string.IsNullOrEmpty(account));
        Assert.Equal(account, Login(b, DeviceA)); // the same device keeps its account

        // The spaces around the name are trimmed by the service, and the accented letter has to
        // survive the trip.
        Assert.Equal("Runner Zoé", Ok<string>((ok, err) => b.UpdateDisplayName("  Runner Zoé ", ok, err)));
        // The smaller value goes second on purpose: the high score stays at 500 instead of
        // becoming 300, while the total reaches 500 + 300 = 800.
        foreach (var v in new[] { 500, 300 })
            Ok((ok, err) => b.UpdateStatistics([new StatisticValue(High, v), new StatisticValue(Total, v)], ok, err));

        var high = Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err));
        Assert.Equal([new LeaderboardEntry("Runner Zoé", 0, 500, "FR")], high.entries);
        Assert.NotNull(high.nextReset);
        Assert.Equal(DateTimeKind.Utc, high.nextReset!.Value.Kind);
        // The bound of 32 days is longer than any month, so a monthly reset passes on whatever day
        // the test runs.
        Assert.True(high.nextReset > DateTime.UtcNow && high.nextReset <= DateTime.UtcNow.AddDays(32));
        Assert.Equal(800, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(Total, 0, 10, ok, err)).entries.Single().statValue);

        var mine = Ok<IReadOnlyList<LeaderboardEntry>>((ok, err) => b.GetLeaderboardAroundPlayer(High, account, 1, ok, err));
        Assert.Equal([new LeaderboardEntry("Runner Zoé", 0, 500, "FR")], mine);
    }

    [Fact]
    public void TopListsFromAStartAndAPlayerWithoutAnEntry()
    {
        var b = Create();
        // This account gets a name but sends no score, so it has no entry on the board queried
        // below.
        string idle = Login(b, DeviceB);
        Ok<string>((ok, err) => b.UpdateDisplayName("Idle", ok, err));
        for (int i = 0; i < 5; i++)
        {
            // Replacing the last character with a digit gives five device ids of unchanged length,
            // hence five accounts. Player0 gets 100 and Player4 gets 500.
            Login(b, DeviceA[..^1] + i);
            Ok<string>((ok, err) => b.UpdateDisplayName("Player" + i, ok, err));
            Send(b, High, 100 * (i + 1));
        }
        // Start and position count from 0: the order is Player4, Player3, Player2 and so on, so
        // start 1 with count 2 skips Player4 and yields 400 and 300.
        var page = Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 1, 2, ok, err));
        Assert.Equal([("Player3", 1, 400), ("Player2", 2, 300)], page.entries.Select(e => (e.displayName, e.position, e.statValue)));
        // With five entries the last position is 4; a start of 5 is past the end and gives an
        // empty page, not an error.
        Assert.Empty(Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 5, 10, ok, err)).entries);
        Assert.Empty(Ok<IReadOnlyList<LeaderboardEntry>>((ok, err) => b.GetLeaderboardAroundPlayer(High, idle, 1, ok, err)));
    }

    /// <summary>
    /// Pairs of the input that is wrong and the value to send for it. The counts 0 and 201 fall
    /// outside what the service accepts, and Coins is a statistic it doesn't know.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { "name", "ab" },
        { "value", "-1" },
        { "count", "0" },
        { "count", "201" },
        { "statistic", "Coins" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void InputTheServiceRefusesIsAnErrorReport(string what, string arg)
    {
        var b = Create();
        Login(b, DeviceA);
        string report = what switch
        {
            "name" => Fails<string>((ok, err) => b.UpdateDisplayName(arg, ok, err)),
            "value" => Fails((ok, err) => b.UpdateStatistics([new StatisticValue(High, int.Parse(arg))], ok, err)),
            "count" => Fails<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, int.Parse(arg), ok, err)),
            _ => Fails<LeaderboardPage>((ok, err) => b.GetLeaderboard(arg, 0, 10, ok, err)),
        };
        // The report has to name the offending input. Three of the keys are themselves the
        // expected word; the name case is reported as displayName.
        Assert.Contains(what == "name" ? "displayName" : what, report);
        // A refused update must leave no trace, so the board is still empty; the query also shows
        // that the login survived the refusal.
        Assert.Empty(Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err)).entries);
        Assert.Contains("customId", Fails<string>((ok, err) => b.Login("short", true, ok, err)));
    }

    [Fact]
    public void HandlersRunOnlyWhenTheMainThreadDrainsTheQueue()
    {
        var b = Create();
        Login(b, DeviceA);
        bool ran = false;
        b.GetLeaderboard(High, 0, 10, _ => ran = true, _ => ran = true);
        Thread.Sleep(500); // long enough for the call itself to be over
        Assert.False(ran);
        Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err)); // drains, which runs the first one too
        Assert.True(ran);
    }

    [Fact]
    public void ARequestIdMakesAResendHarmless()
    {
        var b = Create();
        Login(b, DeviceA);
        // Both rounds carry the same request id, so the second is recognised as a repeat. Without
        // that the total would be 2400.
        for (int i = 0; i < 2; i++)
            Ok((ok, err) => b.UpdateStatistics([new StatisticValue(Total, 1200)], ok, err, "pending-3"));
        Assert.Equal(1200, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(Total, 0, 10, ok, err)).entries.Single().statValue);
    }

    [Fact]
    public void AValueAboveWhatOneUpdateCarriesIsSplitOrLoweredAndSaidSo()
    {
        var b = Create();
        Login(b, DeviceA);
        var lines = new List<string>();
        // Log.messageReceived is static and outlives the test, so the finally block has to
        // unsubscribe this handler or later tests would keep adding lines to the list.
        void OnLog(LogLevel level, string message) => lines.Add(message);
        Log.messageReceived += OnLog;
        try
        {
            // A long offline stretch: the pending total is over the 100,000,000 one update may carry.
            Ok((ok, err) => b.UpdateStatistics([new StatisticValue(Total, 2_100_000_000), new StatisticValue(High, 150_000_000)], ok, err, "pending-9"));
            // The resend must be recognised for the split parts as well; counted twice, the total
            // would be 4,200,000,000, which doesn't fit an int.
            Ok((ok, err) => b.UpdateStatistics([new StatisticValue(Total, 2_100_000_000), new StatisticValue(High, 150_000_000)], ok, err, "pending-9"));
        }
        finally
        {
            Log.messageReceived -= OnLog;
        }
        // A total can be sent in pieces, 2,100,000,000 / 100,000,000 = 21 parts, and still add up.
        // A high score keeps the largest piece, so splitting can't carry 150,000,000 and it is
        // lowered to the limit.
        Assert.Equal(2_100_000_000, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(Total, 0, 10, ok, err)).entries.Single().statValue);
        Assert.Equal(100_000_000, Ok<LeaderboardPage>((ok, err) => b.GetLeaderboard(High, 0, 10, ok, err)).entries.Single().statValue);
        Assert.Contains(lines, l => l.Contains("PlayerTotalScore 2100000000", StringComparison.Ordinal) && l.Contains("21 parts", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("PlayerHighScore 150000000", StringComparison.Ordinal) && l.Contains("sent as 100000000", StringComparison.Ordinal));
    }

    public virtual void Dispose()
    {
        foreach (var b in m_Made)
            b.Dispose();
        GC.SuppressFinalize(this);
    }
}
