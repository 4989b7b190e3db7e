using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Yardling.Web.Pages;

/// <summary>
/// Only the game's own page may play. A connection must name, as its host, this computer
/// (localhost, 127.0.0.1, ::1) or a host the player told the host to listen on; a site that
/// points a name of its own at this computer is refused however it names itself. A browser also
/// names the site a connection comes from, and a connection from another site (a page in another
/// tab trying to drive the game) is refused. Clients that name no site (tools, tests) are let in.
/// </summary>
internal sealed class PageOrigin
{
    private static readonly string[] LoopbackHosts = ["localhost", "127.0.0.1", "::1"];

    private readonly HashSet<string> hosts = new(LoopbackHosts, StringComparer.OrdinalIgnoreCase);

    /// <summary>The hosts allowed besides this computer's loopback names: those of the listen addresses, but not an address of every interface.</summary>
    public PageOrigin(IEnumerable<string> listenAddresses)
    {
        foreach (var address in listenAddresses)
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !IsEveryInterface(uri.Host))
            {
                hosts.Add(Bare(uri.Host));
            }
        }
    }

    public bool IsAllowed(HttpRequest request)
    {
        if (!request.Host.HasValue || !hosts.Contains(Bare(request.Host.Host)))
        {
            return false;
        }

        var origin = request.Headers[HeaderNames.Origin].ToString();
        if (origin.Length == 0)
        {
            return true;
        }

        return Uri.TryCreate(origin, UriKind.Absolute, out var uri) &&
            string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsEveryInterface(string host) =>
        IPAddress.TryParse(Bare(host), out var address) && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any));

    /// <summary>A host without the brackets of an IPv6 address.</summary>
    private static string Bare(string host) => host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
}
