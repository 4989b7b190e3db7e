using MimeKit;
using Yardling.Engine.Core;

namespace Yardling.Game.Services;

/// <summary>
/// The SMTP client of one feedback mail: the server, port, login and TLS switch, and the send
/// itself, which runs off the main thread. The password is only handed to the transport; it is
/// never logged or shown.
/// </summary>
public sealed class FeedbackSmtpClient(string host, int port, string userName, string password, bool enableSsl)
{
    public readonly string host = host;
    public readonly int port = port;
    public readonly string userName = userName;
    public readonly string password = password;
    public readonly bool enableSsl = enableSsl;

    /// <summary>How mails leave the game; tests put a fake here.</summary>
    public static IMailTransport transport = new MailKitTransport();

    /// <summary>Starts the send; the task ends when the server has taken the mail.</summary>
    public Task SendAsync(MimeMessage message) => transport.SendAsync(this, message, CancellationToken.None);

    public override string ToString() => "smtp " + host + ":" + port + (enableSsl ? " tls" : string.Empty);

    [ResetsStaticState]
    internal static void ResetStatics() => transport = new MailKitTransport();
}
