using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Quorvane.Server.Features.Pictures;

/// <summary>
/// The address clients reach this service at, for the picture addresses it hands out: the configured public
/// address, else the first address Kestrel bound (a wildcard host becomes the loopback address).
/// </summary>
public sealed class PublicAddress(string? configured = null)
{
    private IServiceProvider? _services;

    /// <summary>Called when the endpoints are mapped; the bound addresses are read from the server later.</summary>
    public void Attach(IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        _services = app.ServiceProvider;
    }

    /// <summary>"http://host:port" without a trailing slash; "" before the service listens.</summary>
    public string Base
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(configured)) return configured.Trim().TrimEnd('/');
            var addresses = _services?.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault();
            if (first is null || !Uri.TryCreate(first, UriKind.Absolute, out var uri)) return "";
            var host = uri.Host is "0.0.0.0" or "[::]" or "::" or "+" or "*" ? "127.0.0.1" : uri.Host;
            if (uri.HostNameType == UriHostNameType.IPv6 && host != "127.0.0.1") host = "[" + host.Trim('[', ']') + "]";
            return uri.Scheme + "://" + host + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
