using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Yardling.Web.Pages;

/// <summary>
/// Only the game's own page may play. A connection must name, as its host, this computer
/// (localhost, 127.0.0.1, ::1) or an address the host printed on starting: one it was told to
/// listen on, or one of this computer's addresses that a name it was told stands for. A site that
/// points a name of its own at this computer is refused however it names itself. The loopback
/// names are this computer's own, so a connection from another computer must name a printed
/// address of the network: listening on every interface names none, and then only this computer
/// may play. A browser also names the site a connection comes from, and a connection from
/// another site (a page in another tab trying to drive the game) is refused. Clients that name no
/// site (tools, tests) are let in.
/// </summary>
internal sealed class PageOrigin
{
    /// <summary>What a connection from another computer is told when the host names no host of the network (a close reason holds at most 123 bytes).</summary>
    public const string OtherComputerReason = "The game plays only on the computer it runs on. To play from here, start it with --urls naming that computer's address.";

    /// <summary>What a connection is told that names a host the game was not told to listen on.</summary>
    public const string UnknownHostReason = "The game does not play at this address. Open the address the game printed when it started.";

    /// <summary>What a connection from a page of another site is told.</summary>
    public const string OtherSiteReason = "Only the game's own page may play the game.";

    private static readonly string[] LoopbackHosts = ["localhost", "127.0.0.1", "::1"];

    private readonly HashSet<string> hosts = new(LoopbackHosts, StringComparer.OrdinalIgnoreCase);

    private readonly HashSet<string> networkHosts = new(StringComparer.OrdinalIgnoreCase);

    private readonly Func<IPAddress?, bool> isThisComputer;

    /// <summary>The hosts allowed besides this computer's loopback names: those of the addresses printed, but not an address of every interface.</summary>
    /// <param name="isThisComputer">Whether an address is this computer's; by default <see cref="ThisComputer.Has"/>.</param>
    public PageOrigin(IEnumerable<string> printedAddresses, Func<IPAddress?, bool>? isThisComputer = null)
    {
        this.isThisComputer = isThisComputer ?? ThisComputer.Has;
        foreach (var address in printedAddresses)
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !ListenAddress.IsEveryInterface(uri.Host))
            {
                var host = HostOf(uri.Host);
                hosts.Add(host);
                if (!string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) && !(IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip)))
                {
                    networkHosts.Add(host);
                }
            }
        }
    }

    /// <summary>Why the connection may not play, or none when it may.</summary>
    public PageGoodbye? Refusal(HttpContext context)
    {
        var request = context.Request;
        var fromThisComputer = isThisComputer(context.Connection.RemoteIpAddress);
        if (!fromThisComputer && networkHosts.Count == 0)
        {
            return PageGoodbye.OtherComputer;
        }

        if (!request.Host.HasValue || !(fromThisComputer ? hosts : networkHosts).Contains(HostOf(request.Host.Host)))
        {
            return PageGoodbye.UnknownHost;
        }

        var origin = request.Headers[HeaderNames.Origin].ToString();
        if (origin.Length == 0)
        {
            return null;
        }

        return Uri.TryCreate(origin, UriKind.Absolute, out var uri) &&
            string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase)
            ? null
            : PageGoodbye.OtherSite;
    }

    /// <summary>
    /// A host as compared: a name or an IPv4 address as written, an IPv6 address in its plain form,
    /// so that one printed with the network interface it is on (fe80::1%2) is the one a browser
    /// names without it.
    /// </summary>
    private static string HostOf(string host)
    {
        var bare = ListenAddress.Bare(host);
        if (!bare.Contains(':', StringComparison.Ordinal) || !IPAddress.TryParse(bare, out var ip))
        {
            return bare;
        }

        if (ip.IsIPv4MappedToIPv6)
        {
            return ip.MapToIPv4().ToString();
        }

        ip.ScopeId = 0;
        return ip.ToString();
    }
}
