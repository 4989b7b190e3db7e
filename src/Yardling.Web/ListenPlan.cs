using System.Net;
using System.Net.Sockets;
using Yardling.Web.Pages;

namespace Yardling.Web;

/// <summary>
/// Where the host listens, from the addresses it was told: each IP address as it is, every
/// interface only where told so, and a name on this computer's addresses it stands for. Each socket
/// is opened once however many of the addresses lead to it (the same address twice, a name beside
/// the address it stands for, an address beside every interface on its port): two sockets on one
/// port and address would have the second refused as if another program held it.
/// </summary>
internal sealed class ListenPlan
{
    private readonly List<Listener> sockets = [];

    /// <summary>For each address given, the socket it is heard on.</summary>
    private readonly List<int> socketOf = [];

    /// <summary>For each name given, the addresses of this computer it stands for.</summary>
    private readonly Dictionary<int, IPAddress[]> namedAddresses = [];

    /// <exception cref="HostStartException">An address is none the host can listen on, or none is given.</exception>
    public ListenPlan(IEnumerable<string> addresses)
    {
        Given = [.. addresses.Select(HostAddress.Parse)];
        if (Given.Count == 0)
        {
            throw new HostStartException($"{HostArguments.UrlsOption} names no address: give it one, such as {GameServer.DefaultAddress}, or several separated by \";\".");
        }

        var heard = new List<Listener>();
        for (var index = 0; index < Given.Count; index++)
        {
            var address = Given[index];
            if (address.IsName)
            {
                namedAddresses[index] = AddressesOf(address);
                heard.AddRange(namedAddresses[index].Select(ip => new Listener(ip, address.Port)));
            }
            else
            {
                CheckOwn(address);
                heard.Add(new Listener(address.Ip, address.Port));
            }
        }

        // Every socket is heard on the widest one that covers it, itself if no other does.
        var opened = heard.Distinct().Where(socket => Widest(socket, heard) == socket).ToList();
        sockets.AddRange(opened);
        var next = 0;
        for (var index = 0; index < Given.Count; index++)
        {
            var count = namedAddresses.TryGetValue(index, out var named) ? named.Length : 1;
            socketOf.Add(opened.IndexOf(Widest(heard[next], heard)));
            next += count;
        }
    }

    /// <summary>The addresses as given, each read to the end.</summary>
    public IReadOnlyList<HostAddress> Given { get; }

    /// <summary>
    /// Every address the host prints on starting, and so every address a page may be opened at:
    /// each as given, and for a name each address of this computer it stands for, which the web
    /// server tells it listens on and which a phone on the network may open as well as the name.
    /// </summary>
    public IEnumerable<string> Printed =>
        Given.Select(address => address.ToString())
            .Concat(namedAddresses.SelectMany(named => named.Value.Select(ip => new Listener(ip, Given[named.Key].Port).ToString())));

    /// <summary>The web server's addresses, one for each socket to open: each an IP address with its port, or * for every interface; never a name.</summary>
    public IReadOnlyList<string> Urls => [.. sockets.Select(socket => socket.ToString())];

    /// <summary>
    /// The addresses to open in a browser to play, from what the web server says it listens on, one
    /// for each of <see cref="Urls"/> and in their order (its real port where 0 was asked): each as
    /// given, but this computer's loopback address for every interface, which names no host a browser opens.
    /// </summary>
    public IEnumerable<PlayAddress> WhereToOpen(IReadOnlyList<string> listening)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var index = 0; index < Given.Count; index++)
        {
            var address = Given[index];
            var heardOn = listening[socketOf[index]];
            var port = int.Parse(heardOn[(heardOn.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            var open = address.IsEveryInterface ? ListenAddress.ToOpen(heardOn)
                : address.IsName ? $"{Uri.UriSchemeHttp}://{address.Host}:{port}"
                : $"{Uri.UriSchemeHttp}://{new IPEndPoint(address.Ip!, port)}";
            if (seen.Add(open))
            {
                yield return new PlayAddress(open, address.IsName ? address.Host : null, namedAddresses.GetValueOrDefault(index) ?? []);
            }
        }
    }

    /// <summary>The addresses of this computer a name stands for.</summary>
    private static IPAddress[] AddressesOf(HostAddress address)
    {
        IPAddress[] found;
        try
        {
            found = Dns.GetHostAddresses(address.Host);
        }
        catch (SocketException failure)
        {
            throw new HostStartException($"The game cannot listen on \"{address}\": this computer finds no address for {address.Host} ({failure.Message}). Give {HostArguments.UrlsOption} one of its own (ip addr or ipconfig shows them), or 127.0.0.1.", failure);
        }

        var own = found.Select(ip => ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).Where(ThisComputer.Has).Distinct().ToArray();
        return own.Length > 0 ? own
            : throw new HostStartException($"The game cannot listen on \"{address}\": {address.Host} is {string.Join(", ", found.Select(ip => ip.ToString()))}, no address of this computer. Give {HostArguments.UrlsOption} one of its own (ip addr or ipconfig shows them), or 127.0.0.1.");
    }

    private static void CheckOwn(HostAddress address)
    {
        if (address.Ip is { } ip && !address.IsEveryInterface && !ThisComputer.Has(ip))
        {
            throw new HostStartException($"The game cannot listen on \"{address}\": this computer has no address {ip}. Give {HostArguments.UrlsOption} one of its own (ip addr or ipconfig shows them), or 127.0.0.1.");
        }
    }

    /// <summary>The socket that hears <paramref name="socket"/>: the widest of <paramref name="all"/> that covers it.</summary>
    private static Listener Widest(Listener socket, IEnumerable<Listener> all) =>
        all.Where(other => other.Covers(socket)).MaxBy(other => other.Width) ?? socket;

    /// <summary>An address to open in a browser, and for a name the addresses of this computer it stands for.</summary>
    public sealed record PlayAddress(string Url, string? Name, IReadOnlyList<IPAddress> StandsFor);

    /// <summary>One listening socket: an IP address, or every interface of both kinds (none), and a port.</summary>
    private sealed record Listener(IPAddress? Ip, int Port)
    {
        /// <summary>How much a socket on its port hears: one address; every IPv4 address (0.0.0.0); every address ([::], which takes IPv4 too, or *).</summary>
        public int Width => Ip is null ? 3 : Ip.Equals(IPAddress.IPv6Any) ? 2 : Ip.Equals(IPAddress.Any) ? 1 : 0;

        /// <summary>
        /// Whether this socket hears all that <paramref name="other"/> would, so that the two cannot
        /// both be opened. Port 0 gives each socket a free port of its own: two never meet.
        /// </summary>
        public bool Covers(Listener other) =>
            this == other ||
            (Port == other.Port && Port != 0 && (Width >= 2 || (Width == 1 && other.Ip?.AddressFamily == AddressFamily.InterNetwork)));

        public override string ToString() => Ip is null ? $"{Uri.UriSchemeHttp}://*:{Port}" : $"{Uri.UriSchemeHttp}://{new IPEndPoint(Ip, Port)}";
    }
}
