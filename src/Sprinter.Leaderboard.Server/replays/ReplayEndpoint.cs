using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Sprinter.Leaderboard.Wire;

namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>
/// POST /v1/replays: a run of this week's track, as its replay file. The server plays it again
/// itself and puts what it computed on the board of the replay's content version; the result the
/// file claims is only compared. Anything it refuses is answered with a code and a reason and
/// stores nothing.
/// </summary>
public static class ReplayEndpoint
{
    public const string ContentType = "application/octet-stream";
    const int k_StepsPerSecond = 60;

    public static void Map(RouteGroupBuilder calls) => calls.MapPost(Routes.Replays, Submit);

    static async Task<IResult> Submit(HttpContext ctx, LeaderboardService service, IReplayChecker checker, ReplayCheckPool pool,
        IOptions<ServerSettings> options, Metrics metrics, IClock clock)
    {
        var rules = options.Value.Replays;
        var receivedAt = clock.UtcNow;
        try
        {
            var file = await ReadFile(ctx, rules.MaxBytes);
            var replay = checker.Read(file);
            Admit(replay, checker, rules, WeeklyTrack.Seed(receivedAt));
            if (!pool.TryCheck(replay, ctx.RequestAborted, out var check, out var wait))
            {
                ctx.Response.Headers.RetryAfter = ((int)wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
                return Endpoints.Error(ctx, StatusCodes.Status429TooManyRequests, "busy",
                    "The server is checking as many runs as it can; send this one again after the wait.");
            }
            var played = await check;
            if (played != replay.Claimed)
                throw ReplayRefused.NotReproduced($"the server's run ends with {played}, the replay claims {replay.Claimed}");
            // The same file sent again is the same run: it counts once.
            string requestId = "replay:" + Convert.ToHexStringLower(SHA256.HashData(file))[..32];
            long rank = await service.RecordVerifiedAsync(Endpoints.Session(ctx).AccountKey, WeeklyTrack.Statistic(replay.ContentVersion),
                played.Score, requestId, receivedAt, CancellationToken.None);
            return Results.Json(new ReplayResponse(true, played.Score, played.Distance, played.Coins, rank), WireJson.Options);
        }
        catch (ReplayRefused e)
        {
            // Refusals below 500 are counted by the request log; a check that ran out of time is one too.
            if (e.Status >= 500)
                metrics.Refused(e.Code);
            if (e.Status == StatusCodes.Status503ServiceUnavailable)
                ctx.Response.Headers.RetryAfter = "30";
            return Endpoints.Error(ctx, e.Status, e.Code, e.Message);
        }
    }

    static async Task<byte[]> ReadFile(HttpContext ctx, int maxBytes)
    {
        if (!string.Equals(ctx.Request.ContentType, ContentType, StringComparison.OrdinalIgnoreCase))
            throw new ReplayRefused(StatusCodes.Status415UnsupportedMediaType, "unsupported_media_type",
                $"A replay goes as the file itself (Content-Type: {ContentType}).");
        var tooLarge = new ReplayRefused(StatusCodes.Status413PayloadTooLarge, "too_large", $"A replay may be at most {maxBytes} bytes.");
        if (ctx.Request.ContentLength > maxBytes)
            throw tooLarge;
        // The server's own limit is for JSON calls; a replay has its own, checked here as it arrives.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBytes + 1L;
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
        {
            body.Write(buffer, 0, n);
            if (body.Length > maxBytes)
                throw tooLarge;
        }
        return body.ToArray();
    }

    /// <summary>The checks that need no simulation: the version, the week, and what a hand can do.</summary>
    static void Admit(ReplaySummary r, IReplayChecker checker, ReplaySettings rules, int weekSeed)
    {
        if (r.ContentVersion != checker.ContentVersion || r.GameVersion != checker.GameVersion)
            throw ReplayRefused.WrongVersion($"game {r.GameVersion} (content {r.ContentVersion})", checker);
        if (!r.WeeklyTrack)
            throw new ReplayRefused(StatusCodes.Status400BadRequest, "wrong_week", "Only runs of this week's track go on this board.");
        if (r.Seed != weekSeed)
            throw new ReplayRefused(StatusCodes.Status400BadRequest, "wrong_week",
                $"The replay is of the track of week {r.Seed}; this week's track is week {weekSeed}.");
        if (r.Steps > rules.MaxSteps)
            throw new ReplayRefused(StatusCodes.Status400BadRequest, "limit_exceeded",
                $"The run lasts {r.Steps} steps; at most {rules.MaxSteps} ({rules.MaxSteps / k_StepsPerSecond / 60} minutes) are taken.");
        // Any 60 steps in a row, not whole seconds counted from the start.
        var presses = r.PressSteps;
        for (int i = rules.MaxTouchesPerSecond; i < presses.Count; i++)
            if (presses[i] - presses[i - rules.MaxTouchesPerSecond] < k_StepsPerSecond)
                throw new ReplayRefused(StatusCodes.Status400BadRequest, "limit_exceeded",
                    $"The run has more than {rules.MaxTouchesPerSecond} presses (touches, keys, clicks) within one second, at step {presses[i]}.");
    }
}
