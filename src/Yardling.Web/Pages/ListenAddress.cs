using System.Net;

namespace Yardling.Web.Pages;

/// <summary>
/// What an address the host listens on says: whether it names one host or every interface of this
/// computer (0.0.0.0, [::], * or +), and which address a browser on this computer opens to play.
/// </summary>
internal static class ListenAddress
{
    /// <summary>Whether <paramref name="host"/> (bracketed or not) names every interface rather than one host.</summary>
    public static bool IsEveryInterface(string host)
    {
        var bare = Bare(host);
        return bare is "*" or "+" ||
            (IPAddress.TryParse(bare, out var address) && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)));
    }

    /// <summary>
    /// The address to open in a browser on this computer to play the host listening on
    /// <paramref name="listening"/>: itself, but for every interface, which no browser can open
    /// and which names no host the game lets play, this computer's loopback address on its port.
    /// </summary>
    public static string ToOpen(string listening)
    {
        var scheme = listening.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0)
        {
            return listening;
        }

        var authority = listening[(scheme + 3)..];
        var portAt = authority.LastIndexOf(':');
        var host = portAt > 0 && !authority[portAt..].Contains(']') ? authority[..portAt] : authority;
        return IsEveryInterface(host) ? $"{listening[..(scheme + 3)]}127.0.0.1{authority[host.Length..]}" : listening;
    }

    /// <summary>A host without the brackets of an IPv6 address.</summary>
    public static string Bare(string host) => host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
}
