/*
 * Checks scoring, ranking, login, session, period and restart rules through the public service
 * calls. Most tests are theories that run once per kind in Backend.Kinds, so the same expectations
 * bind both stores and both rank engines. Each test starts its own Backend and therefore begins
 * with empty boards, and time moves only when a test changes b.Clock. Expected boards are usually
 * compared through Top, where the order of the tuples matters as much as the values.
 */
using System.Text;
using Sprinter.Leaderboard.Stores;

namespace Sprinter.Leaderboard.Tests;

/// <summary>The service's rules, held against every store and rank engine.</summary>
public class LeaderboardServiceTests
{
    const string Total = LeaderboardOptions.TotalScore, High = LeaderboardOptions.HighScore;

    /// <summary>
    /// Turns a page into plain tuples so one assertion covers name, zero-based position and value.
    /// It reads b.Service at the time of the call, so it also works after a restart.
    /// </summary>
    static async Task<List<(string? Name, long Position, long Value)>> Top(Backend b, string stat, int start = 0, int count = 50) =>
        (await b.Service.GetLeaderboardAsync(stat, start, count)).Entries.Select(e => (e.DisplayName, e.Position, e.Value)).ToList();

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task SumAddsUpAndMaxKeepsTheLargest(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var p = await b.NewPlayer("alice");
        // The sum is 300 + 0 + 200 + 900 + 100 = 1500 and the maximum is 900. The largest value is
        // not sent last, so a board that merely kept the latest value would show 100.
        foreach (var v in new[] { 300, 0, 200, 900, 100 })
            await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(Total, v), new(High, v)]);
        Assert.Equal([("alice", 0L, 1500L)], await Top(b, Total));
        Assert.Equal([("alice", 0L, 900L)], await Top(b, High));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task TiesGoToWhoReachedTheValueFirst(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var early = await b.NewPlayer("early");
        var late = await b.NewPlayer("late");
        var top = await b.NewPlayer("top");
        await b.Send(late, High, 100);      // late holds 100 first for a moment...
        await b.Send(early, High, 500);
        await b.Send(late, High, 500);
        await b.Send(early, High, 400);     // ...a lower value changes nothing for early
        await b.Send(top, High, 600);
        // Both tied players hold 500, early from the second update and late from the third. The
        // manual clock stands still here, so its time cannot separate them; the order of the
        // updates has to.
        Assert.Equal([("top", 0L, 600L), ("early", 1L, 500L), ("late", 2L, 500L)], await Top(b, High));

        // For a sum, reaching the same total later ranks behind; adding 0 keeps one's place.
        await b.Send(late, Total, 50);
        await b.Send(early, Total, 20);
        await b.Send(early, Total, 30);
        await b.Send(late, Total, 0);
        // Late reached 50 in one step before early got there with 20 + 30. The final update of 0
        // would put late second if it counted as reaching the total anew.
        Assert.Equal([("late", 0L, 50L), ("early", 1L, 50L)], await Top(b, Total));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task TopListsAndAroundThePlayer(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var players = new List<LoginResult>();
        // Player i scores 100 * (i + 1), so the board runs backwards: player i stands at position
        // 6 - i. Only even players have a country.
        for (int i = 0; i < 7; i++)
        {
            var p = await b.NewPlayer("player" + i, i % 2 == 0 ? "FR" : null);
            players.Add(p);
            await b.Send(p, High, 100 * (i + 1)); // p6 leads with 700
        }
        var noEntry = await b.NewPlayer("idle");

        // Skipping positions 0 and 1 (700 and 600) leaves 500, 400 and 300, and the positions stay
        // those of the whole board rather than of the page.
        Assert.Equal([("player4", 2L, 500L), ("player3", 3L, 400L), ("player2", 4L, 300L)], await Top(b, High, start: 2, count: 3));
        // A count beyond the end is cut short, and a start at the board's length of 7 gives an
        // empty list, not an error.
        Assert.Equal([("player0", 6L, 100L)], await Top(b, High, start: 6, count: 10));
        Assert.Empty(await Top(b, High, start: 7, count: 10));

        var page = await b.Service.GetLeaderboardAsync(High, 0, 10);
        // Entries run from player6 down to player0, so the countries start and end with FR.
        Assert.Equal(["FR", null, "FR", null, "FR", null, "FR"], page.Entries.Select(e => e.CountryCode));
        Assert.Equal(players[6].AccountId, page.Entries[0].AccountId);

        async Task<long[]> Around(LoginResult who, int count) =>
            (await b.Service.GetAroundAsync(High, who.AccountId, count)).Select(e => e.Position).ToArray();
        Assert.Equal(new long[] { 3 }, await Around(players[3], 1));
        // Player 3 stands at position 3, so a window of three takes one neighbour on each side. At
        // either end of the board the window slides inward and still holds three entries.
        Assert.Equal(new long[] { 2, 3, 4 }, await Around(players[3], 3));
        Assert.Equal(new long[] { 0, 1, 2 }, await Around(players[6], 3)); // the leader: shifted to stay on the board
        Assert.Equal(new long[] { 4, 5, 6 }, await Around(players[0], 3)); // last place
        // An account without a score and an id that matches no account both give an empty list
        // instead of an exception.
        Assert.Empty(await Around(noEntry, 1));
        Assert.Empty(await b.Service.GetAroundAsync(High, "0000000000000000", 1));
        // No entry on one board says nothing about the other.
        Assert.Empty(await b.Service.GetAroundAsync(Total, players[3].AccountId, 1));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task LoginKeepsOneAccountPerCustomIdAndItsCountry(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        const string id = "0123456789abcdef0123456789abcdef";
        // Twelve logins race to create the same id. Exactly one may report Created, all must get
        // the same account, and each still receives its own ticket.
        var logins = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => b.Service.LoginAsync(id, true, "de"))));
        Assert.Single(logins.Select(l => l.AccountId).Distinct());
        Assert.Single(logins, l => l.Created);
        Assert.Equal(12, logins.Select(l => l.SessionTicket).Distinct().Count());

        // A later login without a country keeps the stored one; with one, replaces it.
        var again = await b.Service.LoginAsync(id, false, null);
        Assert.Equal(logins[0].AccountId, again.AccountId);
        Assert.False(again.Created);
        // The country was sent as "de" and is stored in upper case.
        Assert.Equal("DE", (await b.Store.FindAccountAsync(again.AccountId))!.CountryCode);
        await b.Service.LoginAsync(id, true, "JP");
        Assert.Equal("JP", (await b.Store.FindAccountAsync(again.AccountId))!.CountryCode);

        // With creation switched off, an unknown custom id is an error; no account is made for it.
        var missing = await Assert.ThrowsAsync<LeaderboardException>(() => b.Service.LoginAsync("ffffffffffffffffffff", false, null));
        Assert.Equal(LeaderboardError.AccountNotFound, missing.Error);
    }

    [Fact]
    public async Task TheCustomIdAndTicketAreNotStoredInClear()
    {
        await using var b = await Backend.StartAsync(Backend.Sqlite);
        const string id = "secret-device-id-7f3a9c";
        var login = await b.Service.LoginAsync(id, true, null);
        await b.Service.DisposeAsync(); // flushes the write-ahead log into the file
        // RestartAsync disposes the already disposed service once more, so the service has to
        // accept a second DisposeAsync.
        await b.RestartAsync();
        var bytes = File.ReadAllBytes(b.SqlitePath!);
        // Latin1 maps each byte to one character, so ASCII text can be found anywhere in binary
        // data. The whole directory is read because SQLite may keep recent pages in files beside
        // the database.
        var all = Encoding.Latin1.GetString(bytes) + string.Concat(Directory.GetFiles(Path.GetDirectoryName(b.SqlitePath)!)
            .Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(id, all);
        Assert.DoesNotContain(login.SessionTicket, all);
        // The ticket still works after the restart, which shows that the session was stored and
        // that the search above did not pass merely because nothing was written.
        Assert.NotNull(await b.Service.AuthenticateAsync(login.SessionTicket));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task SessionsExpire(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var login = await b.Service.LoginAsync("abcdefghijklmnopqrstuvwxyz", true, null);
        Assert.Equal(login.AccountKey, (await b.Service.AuthenticateAsync(login.SessionTicket))!.AccountKey);
        Assert.Null(await b.Service.AuthenticateAsync(login.SessionTicket + "x"));
        // Advancing by exactly the lifetime pins the boundary: a ticket is already invalid at the
        // instant it expires.
        b.Clock.Advance(b.Options.TicketLifetime);
        Assert.Null(await b.Service.AuthenticateAsync(login.SessionTicket));
        // An expired session stays in the store until PruneAsync removes it, so this test's single
        // login is counted here.
        Assert.Equal(1, (await b.Service.PruneAsync()).Sessions);
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task ARepeatedRequestIdIsAppliedOnce(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var p = await b.NewPlayer("resender");
        var q = await b.NewPlayer("other");
        // The result tells whether the update was applied. The repeat of run-1 returns false and
        // adds nothing, so the total is 40 + 2 = 42, not 82.
        Assert.True(await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(Total, 40)], "run-1"));
        Assert.False(await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(Total, 40)], "run-1"));
        Assert.True(await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(Total, 2)], "run-2"));
        Assert.True(await b.Service.UpdateStatisticsAsync(q.AccountKey, [new(Total, 5)], "run-1")); // ids are per account
        Assert.Equal([("resender", 0L, 42L), ("other", 1L, 5L)], await Top(b, Total));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task ValuesAreCappedWithoutOverflow(string kind)
    {
        await using var b = await Backend.StartAsync(kind, options: new LeaderboardOptions { MaxStoredValue = 250_000_000 });
        var p = await b.NewPlayer("grinder");
        var q = await b.NewPlayer("second");
        // Three updates of 100,000,000 would make 300,000,000, so the third is cut to the cap of
        // 250,000,000.
        for (int i = 0; i < 3; i++)
            await b.Send(p, Total, 100_000_000);
        await b.Send(q, Total, 100_000_000);
        await b.Send(q, Total, 100_000_000);
        await b.Send(q, Total, 50_000_000); // reaches the cap after p did: behind p
        Assert.Equal([("grinder", 0L, 250_000_000L), ("second", 1L, 250_000_000L)], await Top(b, Total));
        // An update at the cap is accepted but changes neither the value nor the place.
        await b.Send(q, Total, 1);
        Assert.Equal(("second", 1L, 250_000_000L), (await Top(b, Total))[1]);

        // One update may carry at most 100,000,000, as sent above; one more is rejected outright
        // rather than capped.
        var tooBig = await Assert.ThrowsAsync<LeaderboardException>(() => b.Send(p, Total, 100_000_001));
        Assert.Equal(LeaderboardError.InvalidArgument, tooBig.Error);
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task WritesLandInThePeriodOfTheirInstantAndANewPeriodStartsEmpty(string kind)
    {
        var edge = new DateTimeOffset(2024, 4, 1, 0, 0, 0, TimeSpan.Zero); // a Monday and a 1st: both kinds reset
        var options = new LeaderboardOptions
        {
            Statistics = [new(Total, Aggregation.Sum, ResetFrequency.Weekly), new(High, Aggregation.Max, ResetFrequency.Monthly)],
        };
        // The clock starts one millisecond before the reset, so the first scores belong to the
        // week and the month that are about to end.
        await using var b = await Backend.StartAsync(kind, edge.AddMilliseconds(-1), options);
        var p = await b.NewPlayer("edge");
        await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(Total, 10), new(High, 10)]);
        var before = await b.Service.GetLeaderboardAsync(Total, 0, 10);
        Assert.Equal(edge, before.NextReset);
        Assert.Equal(edge, (await b.Service.GetLeaderboardAsync(High, 0, 10)).NextReset);

        b.Clock.UtcNow = edge;
        // Moving the clock is enough to switch boards; no prune or restart is needed before the
        // new period reads as empty.
        Assert.Empty((await b.Service.GetLeaderboardAsync(Total, 0, 10)).Entries);
        Assert.Empty(await b.Service.GetAroundAsync(High, p.AccountId, 1));
        Assert.Equal(edge.AddDays(7), (await b.Service.GetLeaderboardAsync(Total, 0, 10)).NextReset);
        Assert.Equal(edge.AddMonths(1), (await b.Service.GetLeaderboardAsync(High, 0, 10)).NextReset);

        await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(Total, 3), new(High, 3)]);
        // The value is 3, not 10, so the maximum of the earlier month does not carry over.
        Assert.Equal(3, (await b.Service.GetLeaderboardAsync(High, 0, 10)).Entries.Single().Value);
        // The earlier period is kept in the store, but its boards have left memory.
        if (b.Service.Ranks is Sprinter.Leaderboard.Ranking.MemoryRankEngine memory)
            Assert.Equal(2, memory.BoardCount);
        // Period keys are the first day of the period written as yyyymmdd, so March and April are
        // separate rows and the old score remains readable.
        Assert.Equal(10, (await b.Store.GetScoreAsync(High, 20240301, p.AccountKey))!.Value.Value);
        Assert.Equal(3, (await b.Store.GetScoreAsync(High, 20240401, p.AccountKey))!.Value.Value);
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task TheRankEngineAgreesWithTheStoreAfterARestart(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var rng = new Random(7);
        var players = new List<LoginResult>();
        for (int i = 0; i < 40; i++)
            players.Add(await b.NewPlayer("racer" + i));
        await Parallel.ForEachAsync(Enumerable.Range(0, 200), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, ct) =>
        {
            // 7919 leaves 39 when divided by 40, which shares no factor with 40, so the 200
            // updates reach each player exactly five times, spread across parallel workers.
            var p = players[(i * 7919) % players.Count];
            // High scores take only nine values, 0 to 800 in hundreds, and each player's total
            // ends at 4, 5 or 6. The many ties make the order depend on who reached a value first.
            await b.Service.UpdateStatisticsAsync(p.AccountKey, [new(High, (i * 31) % 9 * 100), new(Total, i % 3)], null, ct);
        });
        // The restart drops the ranks, so what the engine returns below was rebuilt from the
        // store.
        await b.RestartAsync();
        int period = Periods.Key(ResetFrequency.Monthly, b.Clock.UtcNow);
        foreach (var stat in new[] { High, Total })
        {
            var fromStore = await b.Store.ReadBoardPageAsync(stat, period, 0, 1000);
            var fromEngine = await b.Service.Ranks.RangeAsync(stat, period, 0, 1000);
            // The sequences are compared in order, so tied players must also come out in the same
            // order from both sides.
            Assert.Equal(fromStore.Select(r => (r.AccountKey, r.Value)), fromEngine.Select(r => (r.AccountKey, r.Value)));
            foreach (var row in fromStore)
                Assert.Equal(await b.Store.CountAheadAsync(row), await b.Service.Ranks.RankAsync(stat, period, row.AccountKey));
        }
        // And it keeps agreeing as updates go on after the rebuild.
        await b.Send(players[5], High, 850);
        // 850 beats the loop's highest possible score of 800, so player 5 must move to the top in
        // both the store and the engine.
        var top = await b.Store.ReadBoardPageAsync(High, period, 0, 1000);
        Assert.Equal(top.Select(r => r.AccountKey), (await b.Service.Ranks.RangeAsync(High, period, 0, 1000)).Select(r => r.AccountKey));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Kinds), MemberType = typeof(Backend))]
    public async Task StartingAgainKeepsTheData(string kind)
    {
        await using var b = await Backend.StartAsync(kind);
        var p = await b.NewPlayer("kept", "IT");
        await b.Send(p, High, 77);
        // Keeping the Redis keys checks that a new server can take over existing boards; the
        // in-memory engine starts anew either way.
        await b.RestartAsync(wipeRanks: false);
        // Running the migration over a filled database must leave its rows alone.
        await b.Store.MigrateAsync();
        Assert.Equal([("kept", 0L, 77L)], await Top(b, High));
        Assert.Equal("IT", (await b.Service.GetLeaderboardAsync(High, 0, 1)).Entries[0].CountryCode);
        Assert.Equal(p.AccountId, (await b.Service.AuthenticateAsync(p.SessionTicket))!.AccountId);
    }

    [SkippableFact]
    public async Task ServersSharingRedisSeeEachOthersUpdates()
    {
        await using var b = await Backend.StartAsync(Backend.PostgresRedis);
        // Declared after b, so it is disposed first, before b drops the schema and the Redis keys
        // it uses.
        await using var second = await b.NewServiceAsync();
        var p = await b.NewPlayer("first");
        await b.Send(p, High, 300);
        var login = await second.LoginAsync("second-server-player-01", true, null);
        await second.UpdateStatisticsAsync(login.AccountKey, [new(High, 400)]);

        // Each server ranks both players, whichever server took the update.
        foreach (var s in new[] { b.Service, second })
        {
            var page = await s.GetLeaderboardAsync(High, 0, 10);
            // Accounts are compared by id because the second player never sets a display name.
            Assert.Equal([(login.AccountId, 0L, 400L), (p.AccountId, 1L, 300L)], page.Entries.Select(e => (e.AccountId, e.Position, e.Value)));
            Assert.Equal(1, (await s.GetAroundAsync(High, p.AccountId, 1)).Single().Position);
        }
    }
}
