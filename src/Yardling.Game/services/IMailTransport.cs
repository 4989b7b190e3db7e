using MimeKit;

namespace Yardling.Game.Services;

/// <summary>Hands a mail to an SMTP server; the task ends when the server has taken it, or fails with the reason.</summary>
public interface IMailTransport
{
    Task SendAsync(FeedbackSmtpClient server, MimeMessage message, CancellationToken cancellation);
}
