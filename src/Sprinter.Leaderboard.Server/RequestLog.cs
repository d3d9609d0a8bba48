using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sprinter.Leaderboard.Server;

/// <summary>
/// One line per request: method, path, status, time, account and address, and the counts for
/// /metrics. Never tickets or ids sent in bodies. A request the client gave up on is logged as
/// such, not with the status it never received.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log, Metrics metrics, ClientAddress addresses)
{
    public const string AccountItem = "sprinter.account";
    public const string AddressItem = "sprinter.address";

    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        string address = addresses.Of(context);
        context.Items[AddressItem] = address;
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = watch.Elapsed;
            bool abandoned = context.RequestAborted.IsCancellationRequested;
            int status = context.Response.StatusCode;
            // The fallback (no such call) sorts last; its pattern would only confuse a reader.
            string route = context.GetEndpoint() is RouteEndpoint { Order: < int.MaxValue } e ? e.RoutePattern.RawText ?? "unmatched" : "unmatched";
            metrics.Request(route, context.Request.Method, abandoned ? 499 : status, elapsed);
            if (status is >= 400 and < 500 && context.Items[Endpoints.ErrorItem] is string code)
                metrics.Refused(code);
            if (log.IsEnabled(LogLevel.Information))
                log.LogInformation("{Method} {Path} {Status} {Ms:0.0}ms account={Account} from={Address}",
                    context.Request.Method, Printable(context.Request.Path.Value + context.Request.QueryString.Value),
                    abandoned ? "abandoned" : status.ToString(CultureInfo.InvariantCulture), elapsed.TotalMilliseconds,
                    context.Items[AccountItem] as string ?? "-", address);
        }
    }

    /// <summary>
    /// Control and invisible format characters as \u{...}: a path comes from anyone and must not
    /// move the cursor, recolour a terminal or start a forged log line.
    /// </summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        bool plain = true;
        foreach (char c in text)
            plain &= c >= ' ' && c < 0x7F && c != '\\';
        if (plain)
            return text;
        var sb = new StringBuilder(text.Length);
        // Lone surrogates come out as U+FFFD, so the line stays valid text.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\\')
                sb.Append("\\\\");
            else if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                sb.Append(CultureInfo.InvariantCulture, $"\\u{{{rune.Value:X4}}}");
            else
                sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
