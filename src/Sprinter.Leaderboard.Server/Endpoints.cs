using System.Globalization;
using System.Text.Json;
using Sprinter.Leaderboard.Wire;

namespace Sprinter.Leaderboard.Server;

/// <summary>
/// The calls of the service. Bodies are read by hand rather than bound, so that a malformed body
/// gets a JSON error that says where it went wrong instead of an empty 400.
/// </summary>
public static class Endpoints
{
    static readonly JsonSerializerOptions s_Json = WireJson.Options;
    const string k_SessionItem = "sprinter.session";

    public static void Map(WebApplication app)
    {
        app.MapGet("/" + Routes.Health, () => Results.Json(new HealthResponse("ok"), s_Json));

        var calls = app.MapGroup("/").AddEndpointFilter(Guard);
        calls.MapPost(Routes.Login, Login);
        calls.MapPost(Routes.DisplayName, DisplayName);
        calls.MapPost(Routes.Statistics, Statistics);
        calls.MapGet(Routes.Leaderboard, Leaderboard);
        calls.MapGet(Routes.Around, Around);

        app.MapFallback(() => Error(StatusCodes.Status404NotFound, "not_found", "There is no such call."));
    }

    static IResult Error(int status, string code, string message) => Results.Json(new ErrorResponse(code, message), s_Json, statusCode: status);

    static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    static IResult TooMany(HttpContext ctx, TimeSpan wait, string message)
    {
        ctx.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Error(StatusCodes.Status429TooManyRequests, "rate_limited", message);
    }

    /// <summary>Rate limits, the ticket check, and the mapping of failures to JSON errors, for every call.</summary>
    static async ValueTask<object?> Guard(EndpointFilterInvocationContext inv, EndpointFilterDelegate next)
    {
        var ctx = inv.HttpContext;
        var limits = ctx.RequestServices.GetRequiredService<RateLimits>();
        if (limits.Address(Address(ctx)) is { } wait)
            return TooMany(ctx, wait, "Too many requests from this address.");
        try
        {
            if (ctx.Request.Path != "/" + Routes.Login)
            {
                var service = ctx.RequestServices.GetRequiredService<LeaderboardService>();
                string auth = ctx.Request.Headers.Authorization.ToString();
                var session = auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
                    ? await service.AuthenticateAsync(auth["Bearer ".Length..].Trim(), ctx.RequestAborted)
                    : null;
                if (session is null)
                {
                    ctx.Response.Headers.WWWAuthenticate = "Bearer";
                    return Error(StatusCodes.Status401Unauthorized, "unauthorized",
                        auth.Length == 0 ? "This call needs 'Authorization: Bearer <sessionTicket>' from /v1/login."
                            : "The session ticket is unknown or has expired; log in again.");
                }
                ctx.Items[RequestLog.AccountItem] = session.AccountId;
                if (limits.Account(session.AccountId) is { } accountWait)
                    return TooMany(ctx, accountWait, "Too many requests for this account.");
                ctx.Items[k_SessionItem] = session;
            }
            return await next(inv);
        }
        catch (LeaderboardException e)
        {
            return e.Error switch
            {
                LeaderboardError.InvalidArgument => Error(StatusCodes.Status400BadRequest, "invalid_argument", e.Message),
                LeaderboardError.UnknownStatistic => Error(StatusCodes.Status400BadRequest, "unknown_statistic", e.Message),
                LeaderboardError.AccountNotFound => Error(StatusCodes.Status404NotFound, "account_not_found", e.Message),
                LeaderboardError.NotAuthorized => Error(StatusCodes.Status401Unauthorized, "unauthorized", e.Message),
                LeaderboardError.RateLimited => TooMany(ctx, TimeSpan.FromMinutes(10), e.Message),
                _ => Error(StatusCodes.Status400BadRequest, "invalid_argument", e.Message),
            };
        }
        catch (JsonException e)
        {
            return Error(StatusCodes.Status400BadRequest, "malformed_json",
                e.Path is { Length: > 1 } path ? $"The body is not valid JSON for this call (at {path})." : "The body is not valid JSON for this call.");
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Error(StatusCodes.Status413PayloadTooLarge, "too_large", "The body is too large.");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty;
        }
        catch (Exception e)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Sprinter.Leaderboard.Server")
                .LogError(e, "Request failed");
            return Error(StatusCodes.Status500InternalServerError, "server_error", "The server failed to handle this request.");
        }
    }

    static async Task<T> Body<T>(HttpContext ctx) where T : class =>
        await JsonSerializer.DeserializeAsync<T>(ctx.Request.Body, s_Json, ctx.RequestAborted)
        ?? throw new JsonException("The body is null.");

    static AccountSession Session(HttpContext ctx) => (AccountSession)ctx.Items[k_SessionItem]!;

    static async Task<IResult> Login(HttpContext ctx, LeaderboardService service, RateLimits limits)
    {
        string address = Address(ctx);
        if (limits.Login(address) is { } wait)
            return TooMany(ctx, wait, "Too many logins from this address.");
        var req = await Body<LoginRequest>(ctx);
        var result = await service.LoginAsync(req.CustomId, req.CreateAccount, req.CountryCode, () => limits.NewAccount(address), ctx.RequestAborted);
        ctx.Items[RequestLog.AccountItem] = result.AccountId;
        return Results.Json(new LoginResponse(result.AccountId, result.SessionTicket, result.ExpiresAt), s_Json);
    }

    static async Task<IResult> DisplayName(HttpContext ctx, LeaderboardService service)
    {
        var req = await Body<DisplayNameRequest>(ctx);
        var stored = await service.SetDisplayNameAsync(Session(ctx).AccountKey, req.DisplayName, ctx.RequestAborted);
        return Results.Json(new DisplayNameResponse(stored), s_Json);
    }

    static async Task<IResult> Statistics(HttpContext ctx, LeaderboardService service)
    {
        var req = await Body<StatisticsRequest>(ctx);
        var updates = req.Statistics?.Select(s => new StatisticUpdate(s?.Name ?? "", s?.Value ?? 0)).ToList();
        bool applied = await service.UpdateStatisticsAsync(Session(ctx).AccountKey, updates, req.RequestId, ctx.RequestAborted);
        return Results.Json(new StatisticsResponse(applied), s_Json);
    }

    static long Number(HttpContext ctx, string name, long fallback)
    {
        var text = ctx.Request.Query[name].ToString();
        if (text.Length == 0)
            return fallback;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            ? v
            : throw new LeaderboardException(LeaderboardError.InvalidArgument, $"{name} must be a whole number.");
    }

    static int Count(HttpContext ctx, int fallback, int max)
    {
        long count = Number(ctx, "count", fallback);
        return count >= 1 && count <= max ? (int)count
            : throw new LeaderboardException(LeaderboardError.InvalidArgument, $"count must be 1 to {max}.");
    }

    static EntryResponse Entry(LeaderboardEntry e) => new(e.DisplayName, e.Position, e.Value, e.CountryCode);

    static async Task<IResult> Leaderboard(HttpContext ctx, LeaderboardService service, string statistic)
    {
        var page = await service.GetLeaderboardAsync(statistic, Number(ctx, "start", 0), Count(ctx, 10, service.Options.MaxPageSize), ctx.RequestAborted);
        return Results.Json(new LeaderboardResponse(page.Entries.Select(Entry).ToList(), page.NextReset), s_Json);
    }

    static async Task<IResult> Around(HttpContext ctx, LeaderboardService service, string statistic)
    {
        var accountId = ctx.Request.Query["accountId"].ToString();
        if (accountId.Length == 0)
            accountId = Session(ctx).AccountId;
        var entries = await service.GetAroundAsync(statistic, accountId, Count(ctx, 1, service.Options.MaxPageSize), ctx.RequestAborted);
        return Results.Json(new AroundResponse(entries.Select(Entry).ToList()), s_Json);
    }
}
