/*
 * Runs the leaderboard server and checks what it answers over HTTP: status codes, JSON error
 * bodies and what ends up stored. Each test starts a host through ServerHost. Most then log in
 * with a custom id and send the ticket they get back with later calls. Two theories take their
 * requests from tables, one for ticket checks and one for bad input. Where a refusal must leave no
 * trace, the tests look past HTTP into the host's service and store.
 */
using System.Net;
using System.Text.Json;

namespace Sprinter.Leaderboard.Tests;

/// <summary>The server over real HTTP on loopback.</summary>
public class ServerTests
{
    const string DeviceId = "3f1c9a7e5b2d4c6e8f0a1b2c3d4e5f60";

    public static TheoryData<string> Stores => new() { Backend.Sqlite, Backend.Postgres };

    /// <summary>
    /// Skippable because a PostgreSQL case can run only where a test server exists. Under a plain
    /// Theory, a thrown skip would count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task ConcurrentLoginsWithOneNewCustomIdMakeOneAccount(string store)
    {
        await using var host = await ServerHost.StartAsync(store);
        // Task.Run puts the 16 logins on pool threads so that they overlap while the custom id is
        // still new. Awaiting them one by one would never exercise the race between looking the id
        // up and creating its account.
        var logins = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => host.Login(DeviceId))));
        Assert.Single(logins.Select(l => l.AccountId).Distinct());
        // Logins share the account but not the ticket: 16 logins must give 16 different tickets.
        Assert.Equal(16, logins.Select(l => l.Ticket).Distinct().Count());
        // Every ticket works, and all of them speak for the same account.
        foreach (var (_, ticket) in logins)
        {
            var res = await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore/around", ticket: ticket);
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        }
    }

    /// <summary>
    /// Method, path and body of calls that need a ticket. The bodies must be valid, because the
    /// same call is expected to succeed once it carries a good ticket.
    /// </summary>
    public static TheoryData<string, string, string?> Calls => new()
    {
        { "POST", "/v1/display-name", """{"displayName":"Runner"}""" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":5}]}""" },
        { "GET", "/v1/leaderboards/PlayerHighScore", null },
        { "GET", "/v1/leaderboards/PlayerHighScore/around", null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task CallsWithoutAGoodTicketAreRefused(string method, string path, string? body)
    {
        await using var host = await ServerHost.StartAsync();
        var (_, ticket) = await host.Login(DeviceId);
        // Changes the last two characters and keeps the length. Testing the second to last one
        // guarantees a difference: a ticket ending in "A7" becomes "BB", one ending in "C7"
        // becomes "AA".
        var wrong = ticket[..^2] + (ticket[^2] == 'A' ? "BB" : "AA");
        // A missing, an empty and an altered ticket must be indistinguishable by status and error
        // code.
        foreach (var t in new[] { null, "", wrong })
        {
            var res = await host.Send(new HttpMethod(method), path, body, t);
            Assert.Equal(HttpStatusCode.Unauthorized, res.StatusCode);
            Assert.Equal("unauthorized", (await ServerHost.Read(res)).GetProperty("error").GetString());
        }
        // The control: the same call passes with the real ticket, so the refusals above came from
        // the ticket and not from the path or body.
        Assert.Equal(HttpStatusCode.OK, (await host.Send(new HttpMethod(method), path, body, ticket)).StatusCode);

        // Moves the host's clock instead of waiting. The step is the lifetime with nothing added,
        // so a ticket must already be refused once 24 hours have passed.
        host.Clock.Advance(TimeSpan.FromHours(24)); // the ticket's lifetime
        var expired = await host.Send(new HttpMethod(method), path, body, ticket);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        // The status is the same 401 as for an altered ticket; only the message tells the player's
        // client that the ticket ran out.
        Assert.Contains("expired", (await ServerHost.Read(expired)).GetProperty("message").GetString());
        // A fresh login gets in again.
        var (_, again) = await host.Login(DeviceId);
        Assert.Equal(HttpStatusCode.OK, (await host.Send(new HttpMethod(method), path, body, again)).StatusCode);
    }

    // (method, path, body, expected error code, a word the message must hold)
    public static TheoryData<string, string, string?, string, string> Invalid => new()
    {
        { "POST", "/v1/login", """{"customId":"short","createAccount":true}""", "invalid_argument", "customId" },
        { "POST", "/v1/login", """{"customId":"has a space in it here","createAccount":true}""", "invalid_argument", "spaces" },
        { "POST", "/v1/login", "{\"customId\":\"" + new string('x', 129) + "\",\"createAccount\":true}", "invalid_argument", "128" },
        { "POST", "/v1/login", """{"customId":"abcdefghijklmnopq","createAccount":true,"countryCode":"FRA"}""", "invalid_argument", "countryCode" },
        { "POST", "/v1/login", """{"customId":"abcdefghijklmnopq","createAccount":false}""", "account_not_found", "createAccount" },
        { "POST", "/v1/login", """{"customId":"abcdefghijklmnopq",""", "malformed_json", "JSON" },
        { "POST", "/v1/login", """{"customId":12345678901234567890}""", "malformed_json", "customId" },
        { "POST", "/v1/display-name", """{"displayName":"  ab  "}""", "invalid_argument", "3 to 25" },
        { "POST", "/v1/display-name", """{"displayName":"abcdefghijklmnopqrstuvwxyz"}""", "invalid_argument", "3 to 25" },
        { "POST", "/v1/display-name", """{"displayName":"bad\u0007bell"}""", "invalid_argument", "printable" },
        { "POST", "/v1/display-name", """{"displayName":"rtl\u202Espoof"}""", "invalid_argument", "printable" },
        { "POST", "/v1/display-name", "null", "malformed_json", "JSON" },
        // Names that draw nothing, or less than they count.
        { "POST", "/v1/display-name", "{\"displayName\":\"\u3164\u3164\u3164\"}", "invalid_argument", "printable" },
        { "POST", "/v1/display-name", "{\"displayName\":\"\uFFA0\uFFA0\uFFA0\"}", "invalid_argument", "printable" },
        { "POST", "/v1/display-name", "{\"displayName\":\"\u2800\u2800\u2800\"}", "invalid_argument", "printable" },
        { "POST", "/v1/display-name", "{\"displayName\":\"\u115F\u1160abc\"}", "invalid_argument", "printable" },
        { "POST", "/v1/display-name", "{\"displayName\":\"\u0301\u0301\u0301\"}", "invalid_argument", "combining" },
        { "POST", "/v1/display-name", "{\"displayName\":\"e\u0301e\u0301\"}", "invalid_argument", "3 to 25" },
        { "POST", "/v1/display-name", "{\"displayName\":\"ab\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\"}", "invalid_argument", "3 to 25" },
        { "POST", "/v1/display-name", "{}", "malformed_json", "displayName" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":-1}]}""", "invalid_argument", "100000000" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":100000001}]}""", "invalid_argument", "100000000" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":2.5}]}""", "malformed_json", "value" },
        // A missing or mistyped value is a mistake, not a zero.
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore"}]}""", "malformed_json", "value" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":"5"}]}""", "malformed_json", "value" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":null}]}""", "malformed_json", "value" },
        { "POST", "/v1/statistics", """{"statistics":[{"value":5}]}""", "malformed_json", "name" },
        { "POST", "/v1/statistics", """{"requestId":"r1"}""", "malformed_json", "statistics" },
        { "POST", "/v1/login", """{"customId":"abcdefghijklmnopq","createAccount":"true"}""", "malformed_json", "createAccount" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerTotalScore","value":5},{"name":"Coins","value":5}]}""", "unknown_statistic", "Coins" },
        { "POST", "/v1/statistics", """{"statistics":[]}""", "invalid_argument", "at least one" },
        { "POST", "/v1/statistics", """{"statistics":[{"name":"PlayerHighScore","value":5}],"requestId":""}""", "invalid_argument", "requestId" },
        { "GET", "/v1/leaderboards/PlayerHighScore?count=0", null, "invalid_argument", "count" },
        { "GET", "/v1/leaderboards/PlayerHighScore?count=201", null, "invalid_argument", "count" },
        { "GET", "/v1/leaderboards/PlayerHighScore?start=-1", null, "invalid_argument", "start" },
        { "GET", "/v1/leaderboards/PlayerHighScore?start=abc", null, "invalid_argument", "start" },
        { "GET", "/v1/leaderboards/Coins", null, "unknown_statistic", "Coins" },
        { "GET", "/v1/leaderboards/PlayerHighScore/around?count=500", null, "invalid_argument", "count" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public async Task InvalidRequestsGetAClearErrorAndStoreNothing(string method, string path, string? body, string code, string word)
    {
        await using var host = await ServerHost.StartAsync();
        // The country and the name set next are known values to compare with afterwards, so a
        // partly applied request would show.
        var (accountId, ticket) = await host.Login(DeviceId, "SE");
        Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Post, "/v1/display-name", """{"displayName":"Before"}""", ticket)).StatusCode);

        var res = await host.Send(new HttpMethod(method), path, body, ticket);
        // Only a missing account is a 404. An unknown statistic is a 400 even when it is named in
        // the path, as in /v1/leaderboards/Coins.
        Assert.Equal(code == "account_not_found" ? HttpStatusCode.NotFound : HttpStatusCode.BadRequest, res.StatusCode);
        var error = await ServerHost.Read(res);
        Assert.Equal(code, error.GetProperty("error").GetString());
        Assert.Contains(word, error.GetProperty("message").GetString());

        // Nothing changed: no score, the old name and country, and no second account.
        foreach (var stat in new[] { "PlayerHighScore", "PlayerTotalScore" })
            Assert.Empty((await host.Service.GetLeaderboardAsync(stat, 0, 10)).Entries);
        // Together with the empty boards above, this shows that requests are all or nothing. In
        // the row with PlayerTotalScore and Coins, the valid first entry must not be stored when
        // the second is refused.
        var account = await host.Service.Store.FindAccountAsync(accountId);
        Assert.Equal(("Before", "SE"), (account!.DisplayName, account.CountryCode));
        // This is the id in the login rows that fail for some other reason, such as the country
        // code "FRA" or createAccount false. The store looks accounts up by hash, so the id is
        // hashed first.
        Assert.False(await host.Service.Store.AccountExistsAsync(host.Service.HashCustomId("abcdefghijklmnopq")));
    }

    [Fact]
    public async Task ARepeatedRequestIdIsAppliedOnce()
    {
        await using var host = await ServerHost.StartAsync();
        var (_, ticket) = await host.Login(DeviceId);
        // Both sends use this same text, so the requestId is what marks the second as a repeat.
        const string body = """{"statistics":[{"name":"PlayerTotalScore","value":700},{"name":"PlayerHighScore","value":700}],"requestId":"offline-run-17"}""";
        var first = await ServerHost.Read(await host.Send(HttpMethod.Post, "/v1/statistics", body, ticket));
        var again = await ServerHost.Read(await host.Send(HttpMethod.Post, "/v1/statistics", body, ticket));
        Assert.True(first.GetProperty("applied").GetBoolean());
        // A repeat gets a normal answer with applied set to false, so a client that lost the first
        // reply can send again and learn the outcome.
        Assert.False(again.GetProperty("applied").GetBoolean());
        var board = await ServerHost.Read(await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerTotalScore?start=0&count=10", ticket: ticket));
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        // On a statistic that adds up, applying the request twice would show 1400.
        Assert.Equal(700, entry.GetProperty("value").GetInt64());
        // Positions count from zero, so the leader is at 0.
        Assert.Equal(0, entry.GetProperty("position").GetInt64());
        // The login gave no country. The property must still be present, as null, because
        // GetProperty throws when it is absent.
        Assert.Equal(JsonValueKind.Null, entry.GetProperty("countryCode").ValueKind);
        // The host's clock starts on 6 March 2024, so the next reset is midnight UTC at the start
        // of April. The text is compared exactly, offset included.
        Assert.Equal("2024-04-01T00:00:00+00:00", board.GetProperty("nextReset").GetString());
    }

    [Fact]
    public async Task RateLimitsAnswer429WithRetryAfter()
    {
        // Settings passed as arguments lower the limits, so a handful of calls reaches them.
        await using var host = await ServerHost.StartAsync(Backend.Sqlite,
            "--Leaderboard:Limits:PerAccountPerMinute=3", "--Leaderboard:Limits:NewAccountsPerAddressPerHour=2");
        var (_, ticket) = await host.Login(DeviceId);
        // All three calls pass after a login, so the login itself does not use up the account's
        // allowance of 3.
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore", ticket: ticket)).StatusCode);
        var refused = await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore", ticket: ticket);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is set only when the header holds seconds rather than a date. The limit is per
        // minute, so the wait is at most 60, and at least 1 so that a client does not retry at
        // once.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        Assert.Equal("rate_limited", (await ServerHost.Read(refused)).GetProperty("error").GetString());

        // Another account is not held back by the first one...
        var (_, other) = await host.Login("another-device-0000000000000001");
        // The login above made the second new account from this address, which uses up the
        // allowance of 2 that the next step relies on.
        Assert.Equal(HttpStatusCode.OK, (await host.Send(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore", ticket: other)).StatusCode);
        // ...but a third new account from this address is, while returning players still get in.
        var third = await host.Send(HttpMethod.Post, "/v1/login", """{"customId":"third-device-000000000000","createAccount":true}""");
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.NotNull(third.Headers.RetryAfter);
        // The refusal must come before the account is stored, not after.
        Assert.False(await host.Service.Store.AccountExistsAsync(host.Service.HashCustomId("third-device-000000000000")));
        // This id already has an account, so the limit on new ones does not apply.
        await host.Login(DeviceId);
    }

    [Fact]
    public async Task HealthNeedsNoTicketAndUnknownPathsAreJson()
    {
        await using var host = await ServerHost.StartAsync();
        // Uses the bare HTTP client, so no ticket is involved.
        var health = await host.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("ok", (await ServerHost.Read(health)).GetProperty("status").GetString());
        var missing = await host.Http.GetAsync("/v2/nothing");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal("not_found", (await ServerHost.Read(missing)).GetProperty("error").GetString());
    }

    [Fact]
    public async Task ThePostgresStoreNeedsAConnectionStringFromTheSettings()
    {
        // The host is asked for SQLite, then the extra arguments switch the store to postgres
        // without saying where it is. Starting must fail, so this needs no PostgreSQL server and
        // is no skippable test.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            ServerHost.StartAsync(Backend.Sqlite, "--store", "postgres"));
        Assert.Contains("connection string", e.Message);
    }
}
