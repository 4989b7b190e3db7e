using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Yardling.Game.Services;

/// <summary>
/// Sends over SMTP with MailKit. With TLS on, the connection is upgraded before the login and
/// refused when the server cannot upgrade it, so the password never travels in the clear; the
/// server's certificate is checked by the platform's standard rules.
/// </summary>
public sealed class MailKitTransport : IMailTransport
{
    public async Task SendAsync(FeedbackSmtpClient server, MimeMessage message, CancellationToken cancellation)
    {
        using var client = new SmtpClient();
        var security = server.enableSsl ? SecureSocketOptions.StartTls : SecureSocketOptions.None;
        await client.ConnectAsync(server.host, server.port, security, cancellation).ConfigureAwait(false);
        await client.AuthenticateAsync(server.userName, server.password, cancellation).ConfigureAwait(false);
        await client.SendAsync(message, cancellation).ConfigureAwait(false);
        await client.DisconnectAsync(true, cancellation).ConfigureAwait(false);
    }
}
