using System.Diagnostics;
using Sprinter.Engine.Platform;

namespace Sprinter.Desktop;

/// <summary>
/// Hands web and mail addresses to the system's opener. The address goes to the opener as a single
/// argument, never through a shell, and only http, https and mailto addresses are passed on, so an
/// address from outside (a leaderboard, an advert) cannot run a command or open a local file.
/// </summary>
public static class UrlOpener
{
    public static bool IsSafe(string url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto) return false;
        uri = u;
        return true;
    }

    public static void Open(string url)
    {
        if (!IsSafe(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only http, https and mailto addresses are opened.");
            return;
        }
        var address = uri!.AbsoluteUri;
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
                info = new ProcessStartInfo(address) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(address);
            }
            using var p = Process.Start(info);
        }
        catch (Exception e)
        {
            Log.Warning($"Cannot open {address}: {e.Message}");
        }
    }
}
