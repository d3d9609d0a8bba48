using System.Diagnostics;

namespace Sprinter.Leaderboard.Server;

/// <summary>One line per request: method, path, status, time, account and address. Never tickets or ids sent in bodies.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public const string AccountItem = "sprinter.account";

    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await next(context);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
                log.LogInformation("{Method} {Path} {Status} {Ms:0.0}ms account={Account} from={Address}",
                    context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, watch.Elapsed.TotalMilliseconds,
                    context.Items[AccountItem] as string ?? "-", context.Connection.RemoteIpAddress);
        }
    }
}
