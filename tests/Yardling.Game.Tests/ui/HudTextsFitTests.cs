/*
 * Measures texts and buttons of the running game's HUD and popups against the boxes that hold
 * them. Each test opens its menu through the static instance, runs the game until the menu has
 * been laid out, then compares layout sizes or screen rectangles. Tests that compare text in a
 * certain language set that language first, and each test gets a new game from the constructor.
 */
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// Texts of the real HUD and popups, in the game started headless into its yard: the money on
/// one line, an empty navigation list that says so, a lone OK button in the middle of its popup,
/// and a long feedback message kept inside its field.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class HudTextsFitTests : IDisposable
{
    private readonly WorldGame game = new();

    public HudTextsFitTests() => game.StartInYard();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Amounts are in kopecks, a hundred to the rouble: 12345 reads as 123 roubles and 45 kopecks.
    /// The rows go up to three rouble digits, the longest text here.
    /// </summary>
    [Theory]
    [InlineData(Language.Russian, 125, "1 руб 25 коп")]
    [InlineData(Language.Russian, 9999, "99 руб 99 коп")]
    [InlineData(Language.Russian, 12345, "123 руб 45 коп")]
    [InlineData(Language.Russian, 99999, "999 руб 99 коп")]
    [InlineData(Language.English, 99999, "999 rub 99 kop")]
    [InlineData(Language.English, 1250, "12 rub 50 kop")]
    public void The_money_stays_on_one_line_inside_its_box(Language language, int kopecks, string shown)
    {
        Account.SetLanguage(language);
        // AddMoney takes a change, not a total, so the current balance is subtracted: with 40 in
        // the purse and 125 wanted, 85 is added.
        Account.AddMoney(new Money { ingame = kopecks - Account.GetMoney()!.ingame }, 1);
        game.Harness.RunFor(3f);

        // Other money displays may exist in the scene; the purse is the one that follows the
        // account, and Single fails unless exactly one does.
        var purse = GameObject.FindObjectsOfType<MoneyDisplay>().Single(display => display.syncWithAccount).textCount!;
        Assert.Equal(shown, purse.text);
        Assert.Equal(1, purse.Layout.LineCount);
        // One line alone does not prove a fit, since a line that is not wrapped can still run past
        // its box.
        Assert.True(purse.Layout.Width <= purse.RectTransform.Rect.width, $"\"{shown}\" is {purse.Layout.Width} wide in a box of {purse.RectTransform.Rect.width}");
    }

    [Fact]
    public void An_empty_navigation_list_says_no_place_is_found_yet_and_a_listed_place_hides_the_note()
    {
        Account.SetLanguage(Language.English);
        var navigation = MenuNavigation.Instance!;
        // The precondition of the first half: with a place already known, the note would have no
        // reason to show.
        Assert.Empty(NavigationManager.Instance!.CollectNavigationIds());

        navigation.SwitchOn();
        game.Harness.RunFor(navigation.timeOpen + 0.1f);

        var note = navigation.emptyNote!;
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("No places found here yet. The places you come across are listed here.", note.GetComponent<Text>()!.text);
        navigation.SwitchOff();
        game.Harness.RunFor(navigation.timeClose + 0.1f);

        // Any action of the yard with a navigation id will do; the pattern passes over actions
        // whose id is null or empty.
        var place = GameObject.FindObjectsOfType<Action>().First(action => action.action?.navigation_id is { Length: > 0 }).action!.navigation_id!;
        Account.AddNavigatedAction(place);
        // The list is opened afresh after the place is added, and the note held from the first
        // opening is checked again.
        navigation.SwitchOn();
        game.Harness.RunFor(navigation.timeOpen + 0.1f);
        Assert.False(note.ActiveInHierarchy);
    }

    [Fact]
    public void The_mail_message_s_lone_ok_button_stands_in_the_middle_and_beside_cancel_it_goes_back()
    {
        var error = MenuError.Instance!;
        var ok = error.buttonOk!.GetComponent<RectTransform>()!;
        var window = ok.Transform.Parent!.GetComponent<RectTransform>()!;

        // With null in place of the second handler the popup shows OK alone.
        error.SwitchOnWithKey("txt_mail_not_set_up", static () => { }, null);
        game.Harness.RunFor(1f);
        Assert.False(error.buttonCancel!.ActiveSelf);
        // The last argument is a number of decimal places, so the centres must agree to a tenth of
        // a pixel.
        Assert.Equal(window.ScreenRect.Center.x, ok.ScreenRect.Center.x, 1);
        error.SwitchOff();
        game.Harness.RunFor(1f);

        // The same popup is opened again with two handlers, so an OK button left in the middle by
        // the first opening would overlap Cancel and fail below.
        error.SwitchOn("?", static () => { }, static () => { }, null, null, true);
        game.Harness.RunFor(1f);
        Assert.True(ok.ScreenRect.XMax <= error.buttonCancel.GetComponent<RectTransform>()!.ScreenRect.x, "OK stands left of Cancel");
    }

    [Fact]
    public void The_money_received_shows_its_lone_ok_button_in_the_middle_with_its_label_in_the_middle_of_it()
    {
        var popup = MenuMoney.Instance!;
        popup.SwitchOn(PopupTexts.Localized("txt_money_received"), new Money { ingame = 100 }, null);
        game.Harness.RunFor(1f);

        var ok = popup.buttonOk!.GetComponent<RectTransform>()!;
        Assert.False(popup.buttonCancel!.ActiveSelf);
        Assert.Equal(ok.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect.Center.x, ok.ScreenRect.Center.x, 1);
        // The label is compared with the button separately, because a centred button could still
        // carry an off-centre label.
        Assert.Equal(ok.ScreenRect.Center.x, popup.textButton!.RectTransform.ScreenRect.Center.x, 1);
    }

    [Fact]
    public void A_reward_shows_its_lone_ok_button_in_the_middle()
    {
        var popup = MenuReward.Instance!;
        // A handler is passed here, unlike in the money popup's test, and Cancel must still stay
        // hidden.
        popup.SwitchOn(PopupTexts.Localized("txt_money_received"), new Money { ingame = 50 }, static () => { });
        game.Harness.RunFor(1f);

        var ok = popup.buttonOk!.GetComponent<RectTransform>()!;
        Assert.False(popup.buttonCancel!.ActiveSelf);
        Assert.Equal(ok.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect.Center.x, ok.ScreenRect.Center.x, 1);
    }

    [Fact]
    public void A_long_feedback_message_shows_its_last_lines_inside_its_field()
    {
        var form = MenuEmail.Instance!;
        form.SwitchOn(null, null);
        game.Harness.RunFor(form.timeOpen + 0.1f);
        // Twelve sentences of 33 characters and a closing word of 5 make 401 characters; the
        // closing word occurs once, so it marks the end of the text.
        var message = string.Concat(Enumerable.Repeat("Очень длинное сообщение об игре. ", 12)) + "Конец";

        form.inputMessage!.Text = message;
        game.Harness.RunFrame();

        var shown = form.inputMessage.textComponent!;
        // Layout measures the whole message and ShownLayout the part on display. This check makes
        // sure the message really overflows; otherwise the next ones would prove nothing.
        Assert.True(shown.Layout.Height > shown.RectTransform.Rect.height, "the message is longer than its field");
        Assert.True(shown.ShownLayout.Height <= shown.RectTransform.Rect.height, $"{shown.ShownLayout.LineCount} lines shown in a field of {shown.RectTransform.Rect.height}");
        Assert.EndsWith("Конец", shown.ShownLayout.Lines[^1].Text);
        // Only the display is cut: the field must still hold the full message.
        Assert.Equal(message, form.inputMessage.Text);
    }
}
