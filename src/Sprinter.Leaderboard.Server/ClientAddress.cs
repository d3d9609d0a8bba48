using System.Net;

namespace Sprinter.Leaderboard.Server;

/// <summary>
/// The address a request comes from: the socket's, unless that is one of the operator's proxies,
/// in which case X-Forwarded-For is read from the right, past the trusted hops. Anyone else can
/// write that header, so it is ignored from anyone else.
/// </summary>
public sealed class ClientAddress
{
    readonly List<IPNetwork> m_Trusted = [];

    public ClientAddress(IEnumerable<string> trustedProxies)
    {
        foreach (var entry in trustedProxies)
        {
            if (IPNetwork.TryParse(entry, out var network))
                m_Trusted.Add(network);
            else if (IPAddress.TryParse(entry, out var address))
                m_Trusted.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            else
                throw new InvalidOperationException($"TrustedProxies: '{entry}' is neither an address nor a network such as 10.0.0.0/8.");
        }
    }

    bool Trusted(IPAddress a)
    {
        if (a.IsIPv4MappedToIPv6)
            a = a.MapToIPv4();
        foreach (var n in m_Trusted)
            if (n.Contains(a))
                return true;
        return false;
    }

    public string Of(HttpContext ctx)
    {
        var remote = ctx.Connection.RemoteIpAddress;
        if (remote is null)
            return "unknown";
        if (remote.IsIPv4MappedToIPv6)
            remote = remote.MapToIPv4();
        if (m_Trusted.Count == 0 || !Trusted(remote))
            return remote.ToString();
        var client = remote;
        var hops = ctx.Request.Headers["X-Forwarded-For"].ToString().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (int i = hops.Length - 1; i >= 0; i--)
        {
            // A hop that is not an address ends the trust: the last good one is the client.
            if (!IPAddress.TryParse(hops[i], out var hop))
                break;
            client = hop.IsIPv4MappedToIPv6 ? hop.MapToIPv4() : hop;
            if (!Trusted(client))
                break;
        }
        return client.ToString();
    }
}
