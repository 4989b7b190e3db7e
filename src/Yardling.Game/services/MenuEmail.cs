using System.Diagnostics.CodeAnalysis;
using MimeKit;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Store;
using Yardling.Game.UI;

namespace Yardling.Game.Services;

/// <summary>
/// The feedback form: subject, the player's address and a message, sent to the support address
/// through the game's own sender account with a copy of the save file attached. The send runs off
/// the main thread; its end is handled on the main thread, and until then the form does not open
/// again and no second send starts. The mail goes out from the sender account with the player's
/// address to reply to, so the game never sends in someone else's name.
/// </summary>
public class MenuEmail : Menu
{
    private const int SmtpPort = 25;
    private const string AttachSuffix = ".attach";

    private static MenuEmail? instance;

    public InputField? inputSubject;
    public InputField? inputEmail;
    public InputField? inputMessage;
    public GameObject? signSubjectError;
    public GameObject? signEmailError;
    public GameObject? signMessageError;

    /// <summary>What a composed mail is handed to, with its client.</summary>
    public Action<FeedbackSmtpClient, MimeMessage>? onSend;

    /// <summary>The mail being sent.</summary>
    public MimeMessage? mail;

    /// <summary>The client of the send in progress; none when idle.</summary>
    public FeedbackSmtpClient? smtpServer;

    /// <summary>The first form created; absent once it is destroyed.</summary>
    public static MenuEmail? Instance { get => instance.Live(); private set => instance = value; }

    public bool IsSubjectReady => inputSubject.Live() is { Text.Length: > 0 };

    public bool IsEmailReady => inputEmail.Live() is { } address && address.Text.Length > 0 && address.Text.Contains('@', StringComparison.Ordinal) && address.Text.Contains('.', StringComparison.Ordinal);

    public bool IsMessageReady => inputMessage.Live() is { Text.Length: > 0 };

    public bool IsReadyToSend => IsSubjectReady && IsEmailReady && IsMessageReady;

    /// <summary>Whether the build is given a sender account and a support address that a mail can go between.</summary>
    public static bool IsMailSetUp => TryAddresses(out _, out _);

    /// <summary>Opens the form, unless a mail is still being sent.</summary>
    public void EmailUs()
    {
        if (smtpServer is not null)
        {
            Log.Error("SmtpServer is busy");
            return;
        }

        SwitchOn(DoEmailUs, CancelEmailUs);
    }

    /// <summary>Opens the form; OK composes the mail and hands it to <paramref name="onSend"/>.</summary>
    public void SwitchOn(Action<FeedbackSmtpClient, MimeMessage>? onSend, Action? onCancel)
    {
        this.onSend = onSend;
        signSubjectError.Live()?.SetActive(false);
        signEmailError.Live()?.SetActive(false);
        signMessageError.Live()?.SetActive(false);
        onOkAction = OnTextEntered;
        onCancelAction = onCancel;
        SwitchOn();
    }

    /// <summary>The send button: composes at once, then closes.</summary>
    public void Send()
    {
        OnTextEntered();
        SwitchOffOnceOpen();
    }

    /// <summary>Starts the send of a composed mail, unless one is under way.</summary>
    public void DoEmailUs(FeedbackSmtpClient client, MimeMessage message)
    {
        if (smtpServer is not null)
        {
            return;
        }

        mail = message;
        smtpServer = client;
        Log.Info("Send email...");
        var sending = client.SendAsync(message);
        StartRoutine(IEWaitSend(sending));
    }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Init()
    {
        if (Instance is not null)
        {
            return;
        }

        Instance = this;
        Watch(inputSubject, signSubjectError, () => IsSubjectReady);
        Watch(inputEmail, signEmailError, () => IsEmailReady);
        Watch(inputMessage, signMessageError, () => IsMessageReady);
    }

    protected override void Update()
    {
        CheckAndroidButtons();
        buttonOk.Live()?.SetActive(IsReadyToSend);
    }

    private static void CancelEmailUs() => Log.Info("email us canceled");

    private static void Watch(InputField? field, GameObject? sign, Func<bool> valid) =>
        field.Live()?.onValueChanged.AddListener(_ => sign.Live()?.SetActive(!valid()));

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? key;

    /// <summary>
    /// Composes the mail from the form and hands it on; nothing is sent while a field is invalid.
    /// A mail that cannot be composed (no sender or support address, no copy of the save) is
    /// reported to the player as a mail that could not be sent.
    /// </summary>
    private void OnTextEntered()
    {
        Account.Save();
        if (!IsReadyToSend)
        {
            return;
        }

        var from = inputEmail!.Text;
        if (!TryAddresses(out var sender, out var support) || !MailboxAddress.TryParse(from, out MailboxAddress? replyTo))
        {
            Log.Error("MenuEmail: an address of the mail is not a valid address, so nothing is sent");
            ShowSendError(retry: false);
            return;
        }

        string copy;
        try
        {
            copy = AttachSaveCopy();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("MenuEmail: the save cannot be copied for the mail, so nothing is sent (" + exception.Message + ")");
            ShowSendError(retry: true);
            return;
        }

        var message = new MimeMessage();
        message.To.Add(support);
        message.From.Add(sender);
        message.ReplyTo.Add(replyTo);
        message.Subject = Account.sender_subject_prefix + inputSubject!.Text;
        var body = new BodyBuilder
        {
            TextBody = "DATE: " + Time.UtcNow.ToString(Time.Culture) + "\nFROM:" + from + "\nMESSAGE:\n" + inputMessage!.Text,
        };
        body.Attachments.Add(copy);
        message.Body = body.ToMessageBody();

        var address = sender.Address;
        var at = address.LastIndexOf('@');
        var host = "smtp." + address[(at + 1)..];
        var userName = address[..address.IndexOf('@', StringComparison.Ordinal)];
        onSend?.Invoke(new FeedbackSmtpClient(host, SmtpPort, userName, Account.SenderPassword, enableSsl: true), message);
    }

    /// <summary>The sender account's and the support's addresses, when both are set and well formed.</summary>
    private static bool TryAddresses([NotNullWhen(true)] out MailboxAddress? sender, [NotNullWhen(true)] out MailboxAddress? support)
    {
        support = null;
        var senderText = Account.SenderEmail;
        var supportText = GameSettings.Get(GameSettings.SupportEmail);
        sender = senderText.Contains('@', StringComparison.Ordinal) && MailboxAddress.TryParse(senderText, out var parsed) ? parsed : null;
        if (sender is not null && supportText.Contains('@', StringComparison.Ordinal) && MailboxAddress.TryParse(supportText, out var parsedSupport))
        {
            support = parsedSupport;
        }

        return sender is not null && support is not null;
    }

    /// <summary>Copies the save file beside itself under the attachment's name, replacing an earlier copy, and gives the copy's path.</summary>
    private static string AttachSaveCopy()
    {
        var save = XMLStoreClass.getPath() + Account.FileName;
        XMLStoreClass.WaitForWrite(save);
        var copy = save + AttachSuffix;
        if (File.Exists(copy))
        {
            File.Delete(copy);
        }

        File.Copy(save, copy);
        return copy;
    }

    /// <summary>Tells the player the mail was not sent; a retry opens the form again with the same texts.</summary>
    private void ShowSendError(bool retry)
    {
        var error = MenuError.Instance;
        if (retry)
        {
            error?.SwitchOn(Localized("txt_send_email_error"), EmailUs, CancelEmailUs, null, null, true);
        }
        else
        {
            error?.SwitchOn(Localized("txt_send_email_error"));
        }
    }

    private IEnumerator<object?> IEWaitSend(Task sending)
    {
        yield return new WaitUntil(() => sending.IsCompleted);
        SendCompleted(sending.Exception?.GetBaseException());
    }

    private void SendCompleted(Exception? error)
    {
        Log.Info("Send email complete: " + (error is null ? "sent" : "failed (" + error.GetType().Name + ")"));
        mail?.Dispose();
        mail = null;
        smtpServer = null;
        if (error is not null)
        {
            Log.Error(error.Message);
            ShowSendError(retry: true);
            return;
        }

        MenuSubmit.Instance?.SwitchOn(Localized("txt_send_email_done"), static () => { }, null);
    }
}
