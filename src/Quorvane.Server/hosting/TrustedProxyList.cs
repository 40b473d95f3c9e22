using System.Net;
using IPNetwork = System.Net.IPNetwork;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quorvane.Server;

/// <summary>
/// The reverse proxies whose forwarded-for headers the service believes. Behind a proxy every caller
/// otherwise has the proxy's address, which breaks per-address limits and makes loopback-only routes
/// answer the whole world.
/// </summary>
internal static class TrustedProxyList
{
    public static bool TryParse(string? text, out List<IPNetwork> networks, out string? bad)
    {
        networks = [];
        bad = null;
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPAddress.TryParse(part, out var address))
                networks.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            else if (IPNetwork.TryParse(part, out var network))
                networks.Add(network);
            else
            {
                bad = part;
                return false;
            }
        }
        return true;
    }

    /// <summary>Believes X-Forwarded-For/-Proto from the listed proxies only; nothing when none is listed.</summary>
    public static void Use(WebApplication app, string? text)
    {
        if (!TryParse(text, out var networks, out _) || networks.Count == 0) return;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // One proxy in front: the right-most address it appended is the caller's.
            ForwardLimit = 1,
        };
        // The defaults trust loopback; only what the operator listed counts.
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var network in networks) options.KnownIPNetworks.Add(network);
        app.UseForwardedHeaders(options);
    }
}
