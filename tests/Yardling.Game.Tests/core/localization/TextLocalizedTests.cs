/*
 * Checks that a TextLocalized component takes its key from the label's text and rewrites the label
 * when the language changes or the table becomes ready. The Label helper builds a label and runs a
 * frame so that the component has started before a test looks at it. Language changes go through
 * Account.SetLanguage, table loads through the fixture, and the tests then read the label's text
 * back.
 */
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Localization;

[Collection(TestCollections.EngineState)]
public sealed class TextLocalizedTests : IDisposable
{
    private readonly StringsFixture strings = new();

    /// <summary>
    /// The fixture field is initialised before this body runs, so the harness and its settings file
    /// exist by the time the account is set up.
    /// </summary>
    public TextLocalizedTests() => Account.Init();

    public void Dispose() => strings.Dispose();

    private EngineHarness Harness => strings.Harness;

    private Text Label(string editorText)
    {
        var label = new GameObject("label").AddComponent<Text>();
        // The text has to be in place before the frame runs, because the component reads its key
        // from it when it starts.
        label.text = editorText;
        label.GameObject.AddComponent<TextLocalized>();
        Harness.RunFrame();
        return label;
    }

    [Theory]
    [InlineData("txt_ok", "Ok", "Ok")]
    [InlineData("txt_yes", "Yes", "Да")]
    [InlineData("Settings", "Settings", "Настройки")]
    [InlineData("txt_for_free", "txt_for_free", "txt_for_free")]
    public void A_label_shows_its_row_in_the_language_of_the_moment(string editorText, string english, string russian)
    {
        var label = Label(editorText);
        // No language has been set yet, so this also pins Russian as the language that
        // Account.Init leaves in this harness.
        Assert.Equal(russian, label.text);

        Account.SetLanguage(Language.English);
        Assert.Equal(english, label.text);

        Account.SetLanguage(Language.Russian);
        Assert.Equal(russian, label.text);
    }

    [Fact]
    public void A_label_started_on_the_built_in_rows_takes_the_downloaded_text_when_the_table_is_ready()
    {
        strings.Download("txt_settings|Options|Параметры", "txt-about-note||Тетрадь");
        var settings = Label("txt_settings");
        var note = Label("txt-about-note");
        Account.SetLanguage(Language.English);
        Assert.Equal("Settings", settings.text);

        // The language does not change from here on, so the new texts below can only come from the
        // table becoming ready.
        strings.Load();

        Assert.Equal("Options", settings.text);
        // The downloaded row exists but has no English text, so the label goes empty instead of
        // showing its key as it would for a missing row.
        Assert.Equal(string.Empty, note.text);
    }

    [Fact]
    public void The_key_is_read_once_and_text_written_later_does_not_change_it()
    {
        var label = Label("txt_yes");
        label.text = "txt_no";

        Account.SetLanguage(Language.English);

        Assert.Equal("Yes", label.text);
        Assert.Equal("txt_yes", label.GetComponent<TextLocalized>()!.key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_given_by_the_game_to_a_hidden_label_shows_its_row_at_once_and_outlasts_the_start(bool startedBefore)
    {
        var label = new GameObject("label").AddComponent<Text>();
        label.text = "txt_yes";
        // With false the component has not started when SetKey is called, and starts only on the
        // later activation. With true it has already taken txt_yes as its key, which SetKey must
        // replace.
        label.GameObject.SetActive(startedBefore);
        var localized = label.GameObject.AddComponent<TextLocalized>();
        Harness.RunFrame();
        label.GameObject.SetActive(false);

        localized.SetKey("txt_no");
        Assert.Equal("Нет", label.text);

        // SetKey has left "Нет" in the label. A late start that read its key from the text would
        // look up "Нет" and lose txt_no, and the label would not turn to "No" in English.
        label.GameObject.SetActive(true);
        Harness.RunFrame();
        Account.SetLanguage(Language.English);

        Assert.Equal("No", label.text);
    }

    [Fact]
    public void A_destroyed_label_hears_no_more_language_changes_or_table_loads()
    {
        var label = Label("txt_missing_here");
        Component.Destroy(label.GameObject);
        Harness.RunFrame();
        // A look-up of a missing key logs an error each time, so this count reveals whether the
        // component still refreshes. It is taken after the frame that completes the destruction,
        // leaving out the label's own earlier misses.
        var missesBefore = Harness.Log.Count(l => l.Message == "record is null for strKey=txt_missing_here");

        Account.SetLanguage(Language.English);
        strings.Load();

        Assert.Equal(missesBefore, Harness.Log.Count(l => l.Message == "record is null for strKey=txt_missing_here"));
    }
}
