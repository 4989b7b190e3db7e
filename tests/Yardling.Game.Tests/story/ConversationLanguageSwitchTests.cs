/*
 * Opens a talk in one language, switches to the other and compares the popup's lines with the
 * localized texts of the same dialog. The dialog object and the old texts are taken before the
 * switch, so the test can tell whether the lines changed while the conversation stayed the same.
 * It then taps an answer to see that the conversation still responds.
 */
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Story;

/// <summary>The player switches the running game's language while he talks to Mikhalych in the yard.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ConversationLanguageSwitchTests : IDisposable
{
    private readonly WorldGame game = new();

    public ConversationLanguageSwitchTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(Language.Russian, Language.English)]
    [InlineData(Language.English, Language.Russian)]
    public void An_open_conversation_reads_on_in_the_language_switched_to_and_its_answer_still_answers(Language from, Language to)
    {
        Account.SetLanguage(from);
        var player = new Player(game.Harness);
        player.TapObject("Mikhalych, the yard keeper");
        player.WaitForAnswers("Mikhalych's question");
        var popup = MenuDialog.Instance!;
        var dialog = popup.currentDialog!;
        var before = Texts(popup);

        Account.SetLanguage(to);

        Assert.Equal(Localized(dialog.text_key), popup.items[^1].text!.text);
        Assert.Equal(dialog.answers!.Select(answer => Localized(answer.text_key)), popup.itemsAnswers.Select(line => line.text!.text));
        // Lines are paired by position, so a single one left in the old language fails the test.
        Assert.All(Texts(popup).Zip(before), pair => Assert.NotEqual(pair.Second, pair.First));

        var chosen = dialog.answers![0];
        // TapAnswer counts from 1 while the answers count from 0, so 1 taps answers[0].
        player.TapAnswer(1);
        Assert.Contains(popup.items, line => line.text!.text == Localized(chosen.text_key));
    }

    private static List<string> Texts(MenuDialog popup) => [.. popup.items.Concat(popup.itemsAnswers).Select(line => line.text!.text)];

    /// <summary>
    /// A missing key or a missing text becomes an empty string instead of an exception.
    /// </summary>
    private static string Localized(string? key) => RecordLocalization.getStringLoc(key ?? string.Empty).getString() ?? string.Empty;
}
