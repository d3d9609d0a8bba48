/*
 * Maps the HTTP routes and turns each request into a LeaderboardService call and a JSON answer.
 * Player calls run inside Guard, which applies the address limit, checks the ticket, applies the
 * account limit, runs the handler and turns its exceptions into error answers, so handlers throw
 * on bad input. Guard and the handlers share HttpContext.Items: the session travels there to
 * Session, and the account and error code are left there too. Admin calls pass through AdminGuard
 * instead and exist only when an admin key is set.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Sprinter.Leaderboard.Wire;
using StackExchange.Redis;

namespace Sprinter.Leaderboard.Server;

/// <summary>
/// The calls of the service. Bodies are read by hand rather than bound, so that a malformed body
/// gets a JSON error that says where it went wrong instead of an empty 400.
/// </summary>
public static class Endpoints
{
    /// <summary>
    /// Used both to read bodies and to write answers, so the two directions follow the same JSON
    /// rules.
    /// </summary>
    static readonly JsonSerializerOptions s_Json = WireJson.Options;
    /// <summary>
    /// Key in HttpContext.Items of the AccountSession. Guard sets it once the ticket and the
    /// account limit have passed, and not for login.
    /// </summary>
    const string k_SessionItem = "sprinter.session";
    /// <summary>
    /// Key in HttpContext.Items of the error code that Error last recorded for the request.
    /// </summary>
    public const string ErrorItem = "sprinter.error";

    /// <summary>
    /// Which optional routes exist is decided once, while the host is built. Without Metrics or
    /// AdminKey their paths are not mapped and end in the 404 fallback.
    /// </summary>
    public static void Map(WebApplication app, ServerSettings settings)
    {
        // Liveness: the process answers. Readiness (the plain /health, which clients probe): every
        // store it needs can serve now.
        app.MapGet("/" + Routes.Health + "/live", () => Results.Json(new HealthResponse("ok"), s_Json));
        // Mapped on the app and not on the guarded group, so a probe needs no ticket and uses up
        // no rate limit.
        app.MapGet("/" + Routes.Health, Ready);
        if (settings.Metrics)
            app.MapGet("/metrics", (Metrics m, LeaderboardService service, Replays.ReplayCheckPool checks) =>
                Results.Text(m.Write(service, checks.WriteMetrics), "text/plain; version=0.0.4; charset=utf-8"));

        // The group adds no path of its own; it puts Guard in front of each call mapped on it, the
        // replay calls included.
        var calls = app.MapGroup("/").AddEndpointFilter(Guard);
        calls.MapPost(Routes.Login, Login);
        calls.MapPost(Routes.DisplayName, DisplayName);
        calls.MapPost(Routes.Statistics, Statistics);
        calls.MapGet(Routes.Leaderboard, Leaderboard);
        calls.MapGet(Routes.Around, Around);
        Replays.ReplayEndpoint.Map(calls);

        if (!string.IsNullOrEmpty(settings.AdminKey))
        {
            // The length is tested on the text, because the hash below is 32 bytes long whatever
            // the key was. A shorter key stops the server from starting.
            if (settings.AdminKey.Length < 32)
                throw new InvalidOperationException("AdminKey must be at least 32 characters long.");
            // Hashed once here and handed to AdminGuard, which hashes the presented key the same
            // way, so both sides of its comparison have equal length.
            var key = SHA256.HashData(Encoding.UTF8.GetBytes(settings.AdminKey));
            var admin = app.MapGroup("/admin/v1").AddEndpointFilter((inv, next) => AdminGuard(inv, next, key));
            admin.MapDelete("/leaderboards/{statistic}/entries/{accountId}", async (LeaderboardService service, string statistic, string accountId, HttpContext ctx) =>
                Results.Json(new { removed = await service.RemoveEntryAsync(statistic, accountId, ctx.RequestAborted) }, s_Json));
            admin.MapPost("/accounts/{accountId}/ban", async (LeaderboardService service, string accountId, HttpContext ctx) =>
                await service.BanAsync(accountId, ctx.RequestAborted)
                    ? Results.Json(new { banned = true }, s_Json)
                    : Error(ctx, StatusCodes.Status404NotFound, "account_not_found", "No account has this accountId."));
        }

        // Unknown paths get the same JSON error shape as the calls instead of an empty 404.
        app.MapFallback((HttpContext ctx) => Error(ctx, StatusCodes.Status404NotFound, "not_found", "There is no such call."));
    }

    /// <summary>
    /// Leaves the code in Items as well as in the body, so code that runs after the handler can
    /// tell why a request failed without parsing the answer.
    /// </summary>
    internal static IResult Error(HttpContext ctx, int status, string code, string message)
    {
        ctx.Items[ErrorItem] = code;
        return Results.Json(new ErrorResponse(code, message), s_Json, statusCode: status);
    }

    /// <summary>
    /// Requests without a recorded address all count as "unknown" and so share one address limit.
    /// </summary>
    static string Address(HttpContext ctx) => ctx.Items[RequestLog.AddressItem] as string ?? "unknown";

    static IResult TooMany(HttpContext ctx, TimeSpan wait, string message)
    {
        // Retry-After takes whole seconds. Rounding up keeps clients from returning early: 4.1 s
        // gives 5, and zero or less gives 1.
        ctx.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Error(ctx, StatusCodes.Status429TooManyRequests, "rate_limited", message);
    }

    /// <summary>
    /// Runs the two checks in turn and answers 503 on the first that fails. The exception text goes
    /// to the log only; the client learns just which part failed.
    /// </summary>
    static async Task<IResult> Ready(HttpContext ctx, LeaderboardService service, ILogger<LeaderboardService> log)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
        // The three seconds cover both checks together: a store that takes two leaves one for the
        // rank engine.
        cts.CancelAfter(TimeSpan.FromSeconds(3));
        string part = "store";
        try
        {
            await service.Store.CheckAsync(cts.Token);
            // Set before the check it names, so the catch block reports the check that was
            // running.
            part = "rank engine";
            await service.Ranks.CheckAsync(cts.Token);
            return Results.Json(new HealthResponse("ok"), s_Json);
        }
        catch (Exception e)
        {
            log.LogWarning("Not ready: the {Part} cannot serve: {Message}", part, e.Message);
            return Results.Json(new HealthResponse("unavailable", $"The {part} cannot serve now."), s_Json,
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>A database or Redis that is down, unreachable or locked: worth retrying shortly, not a fault of the request.</summary>
    static bool Unavailable(Exception? e)
    {
        // Drivers and wrappers may bury the cause, so the inner exceptions are searched too. 5 and
        // 6 are SQLite's busy and locked codes.
        for (; e is not null; e = e.InnerException)
            if (e is RedisException or TimeoutException or NpgsqlException { IsTransient: true }
                or SqliteException { SqliteErrorCode: 5 or 6 })
                return true;
        return false;
    }

    /// <summary>Rate limits, the ticket check, and the mapping of failures to JSON errors, for every call.</summary>
    static async ValueTask<object?> Guard(EndpointFilterInvocationContext inv, EndpointFilterDelegate next)
    {
        var ctx = inv.HttpContext;
        var limits = ctx.RequestServices.GetRequiredService<RateLimits>();
        try
        {
            // Comes first, so a refused address costs no ticket lookup. The limiter gives null to
            // let the request pass, or the time to wait.
            if (await limits.Address(Address(ctx)) is { } wait)
                return TooMany(ctx, wait, "Too many requests from this address.");
            // Login is the call that hands out tickets, so it cannot ask for one. The path
            // comparison ignores case, as routing does.
            if (ctx.Request.Path != "/" + Routes.Login)
            {
                var service = ctx.RequestServices.GetRequiredService<LeaderboardService>();
                string auth = ctx.Request.Headers.Authorization.ToString();
                // The scheme matches in any case and the ticket is trimmed. A missing header or
                // another scheme gives a null session without asking the service.
                var session = auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
                    ? await service.AuthenticateAsync(auth["Bearer ".Length..].Trim(), ctx.RequestAborted)
                    : null;
                if (session is null)
                {
                    ctx.Response.Headers.WWWAuthenticate = "Bearer";
                    return Error(ctx, StatusCodes.Status401Unauthorized, "unauthorized",
                        auth.Length == 0 ? "This call needs 'Authorization: Bearer <sessionTicket>' from /v1/login."
                            : "The session ticket is unknown or has expired; log in again.");
                }
                // Recorded before the account limit is tested, so a request refused by that limit
                // still carries its account.
                ctx.Items[RequestLog.AccountItem] = session.AccountId;
                if (await limits.Account(session.AccountId) is { } accountWait)
                    return TooMany(ctx, accountWait, "Too many requests for this account.");
                ctx.Items[k_SessionItem] = session;
            }
            // Awaited here rather than passed back as a task, so that exceptions from the handler
            // reach the catch blocks below.
            return await next(inv);
        }
        catch (LeaderboardException e)
        {
            // RateLimited gets a fixed wait of ten minutes, which sends Retry-After: 600. Errors
            // without an arm of their own become 400 invalid_argument.
            return e.Error switch
            {
                LeaderboardError.UnknownStatistic => Error(ctx, StatusCodes.Status400BadRequest, "unknown_statistic", e.Message),
                LeaderboardError.AccountNotFound => Error(ctx, StatusCodes.Status404NotFound, "account_not_found", e.Message),
                LeaderboardError.NotAuthorized => Error(ctx, StatusCodes.Status401Unauthorized, "unauthorized", e.Message),
                LeaderboardError.Banned => Error(ctx, StatusCodes.Status403Forbidden, "banned", e.Message),
                LeaderboardError.RateLimited => TooMany(ctx, TimeSpan.FromMinutes(10), e.Message),
                _ => Error(ctx, StatusCodes.Status400BadRequest, "invalid_argument", e.Message),
            };
        }
        catch (UnsupportedBody)
        {
            return Error(ctx, StatusCodes.Status415UnsupportedMediaType, "unsupported_media_type", "The body must be JSON (Content-Type: application/json).");
        }
        catch (JsonException e)
        {
            return Error(ctx, StatusCodes.Status400BadRequest, "malformed_json", Describe(e));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Error(ctx, StatusCodes.Status413PayloadTooLarge, "too_large", "The body is too large.");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so there is nobody to answer. A cancellation with any other
            // cause fails the filter above and goes on to the next handlers.
            return Results.Empty;
        }
        catch (Exception e) when (Unavailable(e))
        {
            // Must stand before the general handler: an outage is then a 503 that clients may
            // retry after five seconds, logged as a warning without a stack trace, and not a 500.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Sprinter.Leaderboard.Server")
                .LogWarning("Request failed, a store is unavailable: {Message}", e.Message);
            ctx.Response.Headers.RetryAfter = "5";
            return Error(ctx, StatusCodes.Status503ServiceUnavailable, "unavailable", "The service cannot reach its database just now; try again shortly.");
        }
        catch (Exception e)
        {
            // The full exception goes to the log, while the client gets a fixed text.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Sprinter.Leaderboard.Server")
                .LogError(e, "Request failed");
            return Error(ctx, StatusCodes.Status500InternalServerError, "server_error", "The server failed to handle this request.");
        }
    }

    static string Describe(JsonException e)
    {
        // A path of one character is the root "$" and tells the client nothing, so it is left out;
        // "$.name" gives " (at $.name)".
        string at = e.Path is { Length: > 1 } path ? $" (at {path})" : "";
        // The serializer names the missing fields; the rest of its text is about our own types.
        int missing = e.Message.IndexOf("including: ", StringComparison.Ordinal);
        // With no path, a message ending in "including: 'a', 'b'." becomes "The body lacks a
        // required field: 'a', 'b'." The full stop is trimmed because the template adds its own.
        if (missing >= 0)
            return $"The body lacks a required field{at}: {e.Message[(missing + "including: ".Length)..].TrimEnd('.')}.";
        return $"The body is not valid JSON for this call{at}.";
    }

    /// <summary>
    /// Compares the presented key with the configured one by hash. It stores no session, so admin
    /// handlers must not call Session.
    /// </summary>
    static async ValueTask<object?> AdminGuard(EndpointFilterInvocationContext inv, EndpointFilterDelegate next, byte[] key)
    {
        var ctx = inv.HttpContext;
        string auth = ctx.Request.Headers.Authorization.ToString();
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? auth["Bearer ".Length..].Trim() : ""));
        // The comparison takes equally long wherever the bytes differ, so its timing does not show
        // how much of a guess matched.
        if (!CryptographicOperations.FixedTimeEquals(given, key))
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            return Error(ctx, StatusCodes.Status401Unauthorized, "unauthorized", "The admin calls need 'Authorization: Bearer <AdminKey>'.");
        }
        // Stands where an account id would, since an admin call belongs to no account.
        ctx.Items[RequestLog.AccountItem] = "admin";
        try
        {
            return await next(inv);
        }
        catch (LeaderboardException e)
        {
            return Error(ctx, StatusCodes.Status400BadRequest, e.Error == LeaderboardError.UnknownStatistic ? "unknown_statistic" : "invalid_argument", e.Message);
        }
    }

    /// <summary>
    /// Carries a wrong content type from Body up to Guard, which answers 415.
    /// </summary>
    sealed class UnsupportedBody : Exception;

    /// <summary>
    /// Never returns null: a body that is the JSON literal null throws like malformed JSON, and
    /// Guard answers 400. The content type is tested before anything is read.
    /// </summary>
    static async Task<T> Body<T>(HttpContext ctx) where T : class
    {
        if (!ctx.Request.HasJsonContentType())
            throw new UnsupportedBody();
        return await JsonSerializer.DeserializeAsync<T>(ctx.Request.Body, s_Json, ctx.RequestAborted)
            ?? throw new JsonException("The body is null.");
    }

    /// <summary>
    /// Only for handlers behind Guard other than Login. Elsewhere the item is absent and this
    /// returns null despite its type.
    /// </summary>
    internal static AccountSession Session(HttpContext ctx) => (AccountSession)ctx.Items[k_SessionItem]!;

    static async Task<IResult> Login(HttpContext ctx, LeaderboardService service, RateLimits limits)
    {
        string address = Address(ctx);
        // A second limit on top of Guard's address limit, tested before the body is read.
        if (await limits.Login(address) is { } wait)
            return TooMany(ctx, wait, "Too many logins from this address.");
        var req = await Body<LoginRequest>(ctx);
        // The new-account limit is passed as a callback, so the service decides whether and when
        // it is consulted.
        var result = await service.LoginAsync(req.CustomId, req.CreateAccount, req.CountryCode, () => limits.NewAccount(address), ctx.RequestAborted);
        // Guard knows no account during login, so it is recorded here as soon as the service has
        // named it.
        ctx.Items[RequestLog.AccountItem] = result.AccountId;
        return Results.Json(new LoginResponse(result.AccountId, result.SessionTicket, result.ExpiresAt), s_Json);
    }

    static async Task<IResult> DisplayName(HttpContext ctx, LeaderboardService service)
    {
        var req = await Body<DisplayNameRequest>(ctx);
        // The account comes from the session and not from the body, so callers can rename only
        // themselves.
        var stored = await service.SetDisplayNameAsync(Session(ctx).AccountKey, req.DisplayName, ctx.RequestAborted);
        return Results.Json(new DisplayNameResponse(stored), s_Json);
    }

    static async Task<IResult> Statistics(HttpContext ctx, LeaderboardService service)
    {
        var req = await Body<StatisticsRequest>(ctx);
        // A missing list stays null, and a null item becomes an empty name with value 0. The
        // service thus gets to judge them, where reading a null item here would throw.
        var updates = req.Statistics?.Select(s => new StatisticUpdate(s?.Name ?? "", s?.Value ?? 0)).ToList();
        // The request may not be cut short once it is applied: its answer must say so.
        bool applied = await service.UpdateStatisticsAsync(Session(ctx).AccountKey, updates, req.RequestId, CancellationToken.None);
        return Results.Json(new StatisticsResponse(applied), s_Json);
    }

    /// <summary>
    /// An absent or empty parameter gives the fallback. Otherwise only digits with an optional sign
    /// pass: " 5", "1.0" and values beyond a long throw, which Guard answers with 400. A repeated
    /// parameter is joined with a comma, so count=1&amp;count=2 reads "1,2" and is refused.
    /// </summary>
    static long Number(HttpContext ctx, string name, long fallback)
    {
        var text = ctx.Request.Query[name].ToString();
        if (text.Length == 0)
            return fallback;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            ? v
            : throw new LeaderboardException(LeaderboardError.InvalidArgument, $"{name} must be a whole number.");
    }

    /// <summary>
    /// The range is tested on the long before the cast, so 4294967297 is refused rather than
    /// wrapping round to 1. The fallback passes through the same test.
    /// </summary>
    static int Count(HttpContext ctx, int fallback, int max)
    {
        long count = Number(ctx, "count", fallback);
        return count >= 1 && count <= max ? (int)count
            : throw new LeaderboardException(LeaderboardError.InvalidArgument, $"count must be 1 to {max}.");
    }

    static EntryResponse Entry(LeaderboardEntry e) => new(e.DisplayName, e.Position, e.Value, e.CountryCode);

    static async Task<IResult> Leaderboard(HttpContext ctx, LeaderboardService service, string statistic)
    {
        // Without parameters this asks for 10 entries from start 0. Both numbers are parsed before
        // the service is called, so a bad one costs no board read.
        var page = await service.GetLeaderboardAsync(statistic, Number(ctx, "start", 0), Count(ctx, 10, service.Options.MaxPageSize), ctx.RequestAborted);
        return Results.Json(new LeaderboardResponse(page.Entries.Select(Entry).ToList(), page.NextReset), s_Json);
    }

    static async Task<IResult> Around(HttpContext ctx, LeaderboardService service, string statistic)
    {
        var accountId = ctx.Request.Query["accountId"].ToString();
        // The query may name another account; without one, the caller's own is used.
        if (accountId.Length == 0)
            accountId = Session(ctx).AccountId;
        var entries = await service.GetAroundAsync(statistic, accountId, Count(ctx, 1, service.Options.MaxPageSize), ctx.RequestAborted);
        return Results.Json(new AroundResponse(entries.Select(Entry).ToList()), s_Json);
    }
}
