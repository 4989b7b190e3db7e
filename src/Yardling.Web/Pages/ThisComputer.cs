using System.Net;
using System.Net.NetworkInformation;

namespace Yardling.Web.Pages;

/// <summary>
/// Whether a connection comes from this computer: from a loopback address, or from one of this
/// computer's own addresses on its networks (a browser here that opens the network address). No
/// other computer can open a connection from an address of this one: the answers would never reach it.
/// </summary>
internal static class ThisComputer
{
    public static bool Has(IPAddress? address)
    {
        if (address is null)
        {
            return false;
        }

        if (IPAddress.IsLoopback(address))
        {
            return true;
        }

        var own = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        return NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(face => face.GetIPProperties().UnicastAddresses)
            .Any(unicast => unicast.Address.Equals(own));
    }
}
