using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>A control that opens a web page in the system's browser; only http and https addresses are opened.</summary>
public sealed class OpenURL : Behaviour
{
    public string websiteAddress = "";

    public void OpenURLOnClick()
    {
        if (!IsWebAddress(websiteAddress))
        {
            Log.Warning($"Not opening '{websiteAddress}': only http and https addresses are opened.");
            return;
        }
        Device.OpenURL(websiteAddress);
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
