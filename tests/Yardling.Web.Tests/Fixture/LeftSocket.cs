using System.Net.Sockets;

namespace Yardling.Web.Tests.Fixture;

/// <summary>The name of a socket that a program left behind, which no program listens on any more.</summary>
internal static class LeftSocket
{
    public static void Make(string path)
    {
        // A socket closed here takes its name away with it: it is bound elsewhere and its name moved.
        var bound = path + ".bound";
        using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            socket.Bind(new UnixDomainSocketEndPoint(bound));
            File.Move(bound, path);
        }
    }
}
