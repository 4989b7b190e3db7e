using System.Net;
using System.Net.Sockets;
using Yardling.Web.Pages;

namespace Yardling.Web;

/// <summary>
/// One address the host was told to listen on, read to the end: http, a host and a port, nothing
/// else. The host is one of this computer's IP addresses, every interface (0.0.0.0, [::], * or +)
/// or a name; a name is looked up when the host listens (<see cref="ListenPlan"/>). Whatever is not
/// such an address is refused, saying what is wrong with it: an address the web server reads
/// otherwise (a port that is not a number, a name it does not know) would listen on every
/// interface, opening the game to the network.
/// </summary>
internal sealed class HostAddress
{
    private const int DefaultPort = 80;

    private HostAddress(string host, IPAddress? ip, int port)
    {
        Host = host;
        Ip = ip;
        Port = port;
    }

    /// <summary>The host as written: a name, an IP address (an IPv6 one in brackets), or 0.0.0.0, [::], * or + for every interface.</summary>
    public string Host { get; }

    /// <summary>The IP address the host names, every interface's included; none for a name, *, +.</summary>
    public IPAddress? Ip { get; }

    /// <summary>The port; 0 lets the system pick a free one, which only an IP address takes.</summary>
    public int Port { get; }

    public bool IsEveryInterface => ListenAddress.IsEveryInterface(Host);

    public bool IsName => Ip is null && !IsEveryInterface;

    /// <summary>Reads one address; fails in one line saying what is wrong with it.</summary>
    /// <exception cref="HostStartException">It is no http address with a host and a port the host can listen on.</exception>
    public static HostAddress Parse(string address)
    {
        if (address.Any(char.IsWhiteSpace))
        {
            throw Refused(address, "addresses are separated by \";\", not by spaces");
        }

        if (address.Contains(','))
        {
            throw Refused(address, "addresses are separated by \";\", not by commas");
        }

        var schemeEnd = address.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd <= 0)
        {
            throw Refused(address, $"give {HostArguments.UrlsOption} an address such as {GameServer.DefaultAddress}");
        }

        var scheme = address[..schemeEnd];
        if (string.Equals(scheme, Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        {
            throw Refused(address, $"the game serves its page over http only, having no certificate for https: give {HostArguments.UrlsOption} an http address such as {GameServer.DefaultAddress}");
        }

        if (!string.Equals(scheme, Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase))
        {
            throw Refused(address, $"the game serves its page over http, not {scheme}: give {HostArguments.UrlsOption} an address such as {GameServer.DefaultAddress}");
        }

        var authority = address[(schemeEnd + 3)..];
        var pathAt = authority.IndexOfAny(['/', '?', '#']);
        if (pathAt >= 0)
        {
            if (authority[pathAt..] != "/")
            {
                throw Refused(address, $"the game listens on a host and a port, with no path after them: give {HostArguments.UrlsOption} an address such as {GameServer.DefaultAddress}");
            }

            authority = authority[..pathAt];
        }

        var (host, port) = SplitPort(address, authority);
        var ip = ReadHost(address, host);
        var number = ReadPort(address, port);
        if (ip is null && !ListenAddress.IsEveryInterface(host) && number == 0)
        {
            throw Refused(address, $"port 0, any free port, goes with an IP address such as 127.0.0.1, not with a name, which may stand for several addresses: give {host} a port");
        }

        return new HostAddress(host, ip, number);
    }

    /// <summary>The address as an http address, with its port.</summary>
    public override string ToString() => $"{Uri.UriSchemeHttp}://{Host}:{Port}";

    private static (string Host, string? Port) SplitPort(string address, string authority)
    {
        if (authority.StartsWith('['))
        {
            var close = authority.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                throw Refused(address, "an IPv6 address in brackets lacks its \"]\"");
            }

            var after = authority[(close + 1)..];
            return after.Length == 0 ? (authority[..(close + 1)], null)
                : after[0] == ':' ? (authority[..(close + 1)], after[1..])
                : throw Refused(address, $"the port comes after a colon, not after \"{after}\"");
        }

        var colon = authority.LastIndexOf(':');
        return colon < 0 ? (authority, null) : (authority[..colon], authority[(colon + 1)..]);
    }

    /// <summary>The IP address the host names, none for a name or for * and +.</summary>
    private static IPAddress? ReadHost(string address, string host)
    {
        if (host.Length == 0)
        {
            throw Refused(address, "it names no host before the port, such as 127.0.0.1");
        }

        if (host is "*" or "+")
        {
            return null;
        }

        if (host.StartsWith('['))
        {
            // An IPv4 address written as IPv6 ([::ffff:127.0.0.1]) is listened on as the IPv4 address it is.
            return IPAddress.TryParse(host[1..^1], out var v6) && v6.AddressFamily == AddressFamily.InterNetworkV6
                ? v6.IsIPv4MappedToIPv6 ? v6.MapToIPv4() : v6
                : throw Refused(address, $"{host} is no IPv6 address");
        }

        switch (Uri.CheckHostName(host))
        {
            case UriHostNameType.IPv4:
                // The system reads "0", "127.1" and "010.0.0.1" as IP addresses too (0.0.0.0, 127.0.0.1, 8.0.0.1): only the plain form says what it means.
                var v4 = IPAddress.Parse(host);
                return v4.ToString() == host ? v4 : throw Refused(address, $"{host} is not written as an IP address is, four numbers from 0 to 255 such as 127.0.0.1");
            case UriHostNameType.IPv6:
                throw Refused(address, $"an IPv6 address goes in brackets, as in http://[{host}]:5080");
            case UriHostNameType.Dns:
                return null;
            default:
                throw Refused(address, $"{host} is neither a host name nor an IP address");
        }
    }

    private static int ReadPort(string address, string? port)
    {
        if (port is null)
        {
            return DefaultPort;
        }

        if (port.Length == 0)
        {
            throw Refused(address, $"it has no port after the colon: a port is a number from {IPEndPoint.MinPort} to {IPEndPoint.MaxPort}");
        }

        return port.All(char.IsAsciiDigit) && int.TryParse(port, out var number) && number <= IPEndPoint.MaxPort
            ? number
            : throw Refused(address, $"a port is a number from {IPEndPoint.MinPort} to {IPEndPoint.MaxPort}, not {port}");
    }

    private static HostStartException Refused(string address, string why) => new($"The game cannot listen on \"{address}\": {why}.");
}
