/*
 * Exercises the feedback form from filling it in to the end of sending, with a fake mail transport
 * in place of a server. The nested Fixture starts a game with prepared mail settings, opens the
 * form and fills its fields; the tests then call Form.Send and inspect the captured mail. A sent
 * mail stays pending until the test calls Finish, with an exception to make it fail. Until the end
 * has been handled, Form.smtpServer stays set and keeps the form from opening again.
 */
using System.Text;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class MenuEmailTests
{
    private static MenuEmail Form => MenuEmail.Instance ?? throw new InvalidOperationException("the start scene has no feedback form");

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The order matters: the game must exist first, as it supplies the data folder, and the
        /// settings are written before the first location starts. The popups and the fake transport
        /// follow, in time for the first Send.
        /// </summary>
        public Fixture(string sender = "mailer@velmora.test", string support = "support@velmora.test")
        {
            var game = new WorldGame(RuntimePlatform.IOS);
            MailSettings.Write(game.Harness.DataFolder, sender, support);
            game.StartInFirstLocation();
            Game = game;
            WorldGame.AddPopup<MenuSubmit>();
            WorldGame.AddPopup<MenuError>();
            Mail = FakeMailTransport.Install();
        }

        public WorldGame Game { get; }

        public EngineHarness Harness => Game.Harness;

        public FakeMailTransport Mail { get; }

        public void OpenAndFill(string subject, string email, string message)
        {
            Form.EmailUs();
            Harness.RunUntil(() => Form.isOn && !Form.isBusy, 2f, "the form is open");
            Form.inputSubject!.Text = subject;
            // Puts a placeholder in first so that the next assignment is a real change of text
            // even when the address under test is empty.
            Form.inputEmail!.Text = "?";
            Form.inputEmail.Text = email;
            Form.inputMessage!.Text = message;
            // One frame lets the form take in the new texts before a test reads its signs or
            // sends.
            Harness.RunFrame();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Both marks are needed: "boy.yard.su" lacks the at sign, "boy@yardsu" lacks the dot and the
    /// empty text lacks both. Subject and message are valid in each case, so the address alone
    /// decides whether the send button shows.
    /// </summary>
    [Theory]
    [InlineData("boy@yard.su", true)]
    [InlineData("boy.yard.su", false)]
    [InlineData("boy@yardsu", false)]
    [InlineData("", false)]
    public void The_address_needs_an_at_sign_and_a_dot_and_send_shows_only_when_every_field_is_valid(string email, bool valid)
    {
        using var fixture = new Fixture();

        fixture.OpenAndFill("Hi", email, "text");

        Assert.Equal(valid, Form.IsEmailReady);
        Assert.Equal(!valid, Form.signEmailError!.ActiveSelf);
        Assert.Equal(valid, Form.buttonOk!.ActiveSelf);
        Assert.False(Form.signSubjectError!.ActiveSelf);
    }

    [Fact]
    public void A_sent_mail_carries_the_prefixed_subject_the_body_and_a_copy_of_the_save_through_the_sender_account()
    {
        using var fixture = new Fixture();
        fixture.OpenAndFill("Q", "boy@yard.su", "The door will not open");

        Form.Send();
        // No frame has run since Send, so the mail must reach the transport within the call
        // itself.
        var mail = Assert.Single(fixture.Mail.Sent);

        Assert.Equal("[Двороград] Q", mail.Subject);
        Assert.Equal("support@velmora.test", mail.To);
        Assert.Equal("mailer@velmora.test", mail.From);
        Assert.Equal("boy@yard.su", mail.ReplyTo);
        Assert.StartsWith("DATE: ", mail.Body, StringComparison.Ordinal);
        // The body is checked at its start and its end; what lies between them is left open.
        Assert.EndsWith("\nFROM:boy@yard.su\nMESSAGE:\nThe door will not open", mail.Body, StringComparison.Ordinal);
        Assert.Equal("account.save.attach", mail.AttachmentName);
        Assert.Equal(File.ReadAllBytes(fixture.Harness.WrittenFile(Account.FileName)), mail.Attachment);
        // The user name and host match the sender address split at the at sign, "mailer" and
        // "smtp." plus the domain. The password is the plain form of the one enciphered in the
        // settings, which is why the next check looks for it in the log.
        Assert.Equal(("smtp.velmora.test", 25, "mailer", "pa55-word", true), (mail.Server.host, mail.Server.port, mail.Server.userName, mail.Server.password, mail.Server.enableSsl));
        Assert.DoesNotContain(fixture.Harness.Log, e => e.Message.Contains("pa55-word", StringComparison.Ordinal));
    }

    [Fact]
    public void While_a_mail_is_sent_the_form_does_not_open_and_its_end_is_confirmed_on_the_main_thread()
    {
        using var fixture = new Fixture();
        fixture.OpenAndFill("Hi", "boy@yard.su", "text");
        Form.Send();
        fixture.Harness.RunFor(1f);

        // The transport has not finished, so the form refuses to open and logs an error.
        Form.EmailUs();
        Assert.False(Form.isOn);
        Assert.True(fixture.Harness.LogContains("SmtpServer is busy", LogLevel.Error));

        fixture.Mail.Finish();
        // Finish alone does not update the form; the result is picked up in the next frame, which
        // clears smtpServer and opens the confirmation.
        fixture.Harness.RunFrame();
        Assert.Null(Form.smtpServer);
        Assert.True(MenuSubmit.Instance!.isOn);
        Assert.Equal("Ваше сообщение отправлено", MenuSubmit.Instance.textMessage!.text);
    }

    [Fact]
    public void A_refused_mail_shows_the_error_whose_retry_reopens_the_form_with_the_same_texts()
    {
        using var fixture = new Fixture();
        fixture.OpenAndFill("Hi", "boy@yard.su", "text");
        Form.Send();
        fixture.Harness.RunFor(1f);

        fixture.Mail.Finish(new IOException("the server hung up"));
        fixture.Harness.RunUntil(() => MenuError.Instance!.isOn && !MenuError.Instance.isBusy, 2f, "the error is shown");
        Assert.Equal(MenuError.Instance!.Prefix() + "Не удалось отправить сообщение", MenuError.Instance!.textMessage!.text);
        Assert.True(fixture.Harness.LogContains("the server hung up", LogLevel.Error));

        // OK means retry here. The form can open again because the failed sending has already
        // released smtpServer, and it still holds the typed subject.
        MenuError.Instance.OnOk();
        fixture.Harness.RunUntil(() => Form.isOn, 2f, "the form is open again");
        Assert.Equal("Hi", Form.inputSubject!.Text);
        Assert.Null(Form.smtpServer);
    }

    [Fact]
    public void Composing_with_an_empty_field_sends_nothing_but_saves_the_account()
    {
        using var fixture = new Fixture();
        fixture.OpenAndFill("Hi", "boy@yard.su", "x");
        Form.inputMessage!.Text = string.Empty;
        // With the old save deleted, finding the file after Send proves that Send wrote it,
        // although no mail went out.
        File.Delete(fixture.Harness.WrittenFile(Account.FileName));

        Form.Send();

        Assert.Empty(fixture.Mail.Sent);
        Assert.True(File.Exists(fixture.Harness.WrittenFile(Account.FileName)));
        Assert.True(Form.signMessageError!.ActiveSelf);
    }

    /// <summary>
    /// The cases are a sender without an at sign, an empty sender and an empty support address. The
    /// form itself is filled in correctly, so the refusal can come from the settings alone.
    /// </summary>
    [Theory]
    [InlineData("mailer", "support@velmora.test")]
    [InlineData("", "support@velmora.test")]
    [InlineData("mailer@velmora.test", "")]
    public void Without_a_usable_sender_or_support_address_nothing_is_sent_and_the_player_is_told(string sender, string support)
    {
        using var fixture = new Fixture(sender, support);
        fixture.OpenAndFill("Hi", "boy@yard.su", "text");

        Form.Send();
        fixture.Harness.RunUntil(() => MenuError.Instance!.isOn && !MenuError.Instance.isBusy, 2f, "the error is shown");

        Assert.Empty(fixture.Mail.Sent);
        Assert.False(MenuEmail.IsMailSetUp);
        Assert.True(fixture.Harness.LogContains("MenuEmail: an address of the mail is not a valid address, so nothing is sent", LogLevel.Error));
        Assert.Equal(MenuError.Instance!.Prefix() + "Не удалось отправить сообщение", MenuError.Instance.textMessage!.text);
    }

    [Fact]
    public void A_save_that_cannot_be_copied_sends_nothing_and_shows_the_send_error()
    {
        using var fixture = new Fixture();
        fixture.OpenAndFill("Hi", "boy@yard.su", "text");
        var copy = XMLStoreClass.getPath() + "account.save.attach";
        // A directory with something inside it now occupies the path of the copy, so a file cannot
        // be written there and a plain delete would not clear it. The save itself stays readable.
        Directory.CreateDirectory(Path.Combine(copy, "in the way"));

        Form.Send();
        fixture.Harness.RunUntil(() => MenuError.Instance!.isOn && !MenuError.Instance.isBusy, 2f, "the error is shown");

        Assert.Empty(fixture.Mail.Sent);
        // The failed copy must not leave a sending marked as running, or the form would refuse to
        // open afterwards.
        Assert.Null(Form.smtpServer);
        Assert.Contains(fixture.Harness.Log, e => e.Level == LogLevel.Error && e.Message.StartsWith("MenuEmail: the save cannot be copied for the mail, so nothing is sent", StringComparison.Ordinal));
        Assert.Equal(MenuError.Instance!.Prefix() + "Не удалось отправить сообщение", MenuError.Instance.textMessage!.text);
    }
}
