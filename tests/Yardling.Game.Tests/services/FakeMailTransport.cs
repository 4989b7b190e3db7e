using MimeKit;
using Yardling.Game.Services;

namespace Yardling.Game.Tests.Services;

/// <summary>A mail server that takes every mail as it is handed over and answers when the test says so.</summary>
public sealed class FakeMailTransport : IMailTransport
{
    private TaskCompletionSource? pending;

    public List<SentMail> Sent { get; } = [];

    public static FakeMailTransport Install()
    {
        var fake = new FakeMailTransport();
        FeedbackSmtpClient.transport = fake;
        return fake;
    }

    public Task SendAsync(FeedbackSmtpClient server, MimeMessage message, CancellationToken cancellation)
    {
        var attachment = message.Attachments.OfType<MimePart>().Single();
        using var content = new MemoryStream();
        attachment.Content!.DecodeTo(content);
        Sent.Add(new SentMail(server, message.To.ToString(), message.From.ToString(), message.ReplyTo.ToString(), message.Subject ?? string.Empty, message.TextBody ?? string.Empty, attachment.FileName ?? string.Empty, content.ToArray()));
        pending = new TaskCompletionSource();
        return pending.Task;
    }

    /// <summary>Ends the send in progress: taken, or refused for the reason given.</summary>
    public void Finish(Exception? error = null)
    {
        if (error is null)
        {
            pending!.SetResult();
        }
        else
        {
            pending!.SetException(error);
        }
    }

    public sealed record SentMail(FeedbackSmtpClient Server, string To, string From, string ReplyTo, string Subject, string Body, string AttachmentName, byte[] Attachment);
}
