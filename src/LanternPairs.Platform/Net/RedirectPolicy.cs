using System.Net;
using System.Net.Sockets;

namespace LanternPairs.Platform.Net;

/// <summary>
/// Where a feed may send the client on: only on to the host it was asked (a feed must not be
/// able to point it at a cloud metadata address or a service on the player's own machine), only
/// over http or https and never from https back to http, and never to an address that is
/// private, loopback or link-local, however the host's name resolves.
/// </summary>
public static class RedirectPolicy
{
    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="to"/> is not followed, or none.</summary>
    public static async Task<string?> ProblemAsync(Uri from, Uri to, CancellationToken token)
    {
        if (Problem(from, to) is { } problem) return problem;
        if (IPAddress.TryParse(to.IdnHost.Trim('[', ']'), out _)) return null;
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(to.IdnHost, token).ConfigureAwait(false);
        }
        catch (SocketException e)
        {
            return "the host " + to.IdnHost + " does not resolve: " + e.Message;
        }
        foreach (var address in addresses)
            if (IsInternal(address)) return $"{to.IdnHost} resolves to the internal address {address}";
        return null;
    }

    /// <summary>The checks that need no name lookup: scheme, host, port and a literal address.</summary>
    public static string? Problem(Uri from, Uri to)
    {
        if (!to.IsAbsoluteUri || (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps))
            return "not an http or https address: " + to;
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return "from https to http: " + to;
        if (!string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase))
            return "to another host: " + to.IdnHost;
        bool upgrade = from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps && from.IsDefaultPort && to.IsDefaultPort;
        if (from.Port != to.Port && !upgrade)
            return "to another port: " + to.Port;
        if (to.IsLoopback || to.IdnHost.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
            return "to a loopback address: " + to.IdnHost;
        if (IPAddress.TryParse(to.IdnHost.Trim('[', ']'), out var literal) && IsInternal(literal))
            return "to the internal address " + literal;
        return null;
    }

    /// <summary>Loopback, link-local, private (RFC 1918, unique local, shared) or unspecified.</summary>
    public static bool IsInternal(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)) return true;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            var b6 = address.GetAddressBytes();
            return address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || (b6[0] & 0xFE) == 0xFC;
        }
        var b = address.GetAddressBytes();
        return b[0] == 10
            || b[0] == 0
            || (b[0] == 172 && (b[1] & 0xF0) == 16)
            || (b[0] == 192 && b[1] == 168)
            || (b[0] == 169 && b[1] == 254)
            || (b[0] == 100 && (b[1] & 0xC0) == 64);
    }
}
