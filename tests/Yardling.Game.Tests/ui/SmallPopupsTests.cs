/*
 * Pins what each small popup adds to Menu: which object becomes its Instance, the labels and
 * amounts it shows, the buttons it hides and when its actions run. Popups are mostly built by
 * PopupScene.Make, whose setUp callback adds the fields a class needs before the popup wakes.
 * Where a test presses a button, it first runs 0.55 seconds to let the half-second open animation
 * end, and runs the same again after the press, because the action comes only once the popup has
 * closed.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class SmallPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test class instance for each case, so the scene and the list of seen
    /// actions start fresh each time.
    /// </summary>
    private readonly PopupScene scene = new();
    private readonly List<string> seen = [];

    private EngineHarness Harness => scene.Harness;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The rule says which of two popups of a class holds Instance: "first" keeps the earlier,
    /// "newest" takes the later, and the warning variant keeps the earlier and logs that one
    /// already exists.
    /// </summary>
    [Theory]
    [InlineData(typeof(MenuSubmit), "first")]
    [InlineData(typeof(MenuError), "first")]
    [InlineData(typeof(MenuMoney), "first")]
    [InlineData(typeof(MenuIAP), "first")]
    [InlineData(typeof(MenuPause), "first")]
    [InlineData(typeof(MenuToolAbout), "first")]
    [InlineData(typeof(MenuMessage), "first, with a warning")]
    [InlineData(typeof(MenuReward), "newest")]
    [InlineData(typeof(MenuSelect), "newest")]
    [InlineData(typeof(MenuEnter), "newest")]
    [InlineData(typeof(MenuHelp), "newest")]
    public void Each_popup_class_registers_one_Instance_by_its_own_rule_and_a_destroyed_one_counts_as_none(Type type, string rule)
    {
        var first = AddPopup(type);
        var second = AddPopup(type);

        Assert.Same(rule == "newest" ? second : first, InstanceOf(type));
        // Checked in both directions: the warning must appear for the warning rule and must be
        // absent for the other classes.
        Assert.Equal(rule.EndsWith("warning", StringComparison.Ordinal), Harness.LogContains("MenuMessage.Instance already exists!", LogLevel.Warning));

        // Destroys the registered popup while the other one still lives; Instance must then read
        // as null and not fall back to the survivor.
        Component.DestroyImmediate(((Component)InstanceOf(type)!).GameObject);
        Assert.Null(InstanceOf(type));
    }

    [Fact]
    public void The_confirmation_labels_its_buttons_ok_and_no_and_hides_Cancel_without_a_cancel_action()
    {
        var submit = PopupScene.Make<MenuSubmit>();

        submit.SwitchOn("Sure?", () => { }, null);

        // Cancel gets its label "No" even though the button is hidden for want of an action.
        Assert.Equal(("Ok", "No"), (PopupScene.LabelOf(submit.buttonOk), PopupScene.LabelOf(submit.buttonCancel)));
        Assert.Equal("Sure?", submit.textMessage!.text);
        Assert.Equal((true, false), (submit.buttonOk!.ActiveSelf, submit.buttonCancel!.ActiveSelf));
    }

    /// <summary>
    /// With isKeys true the labels are looked up, so "txt_yes" shows "Yes"; with false they are
    /// shown unchanged.
    /// </summary>
    [Theory]
    [InlineData("txt_yes", "txt_back", true, "Yes", "back")]
    [InlineData("Take it", "Leave it", false, "Take it", "Leave it")]
    public void The_confirmation_takes_its_own_labels_as_keys_or_as_they_stand(string ok, string cancel, bool isKeys, string okShown, string cancelShown)
    {
        var submit = PopupScene.Make<MenuSubmit>();

        submit.SwitchOn("Sure?", () => { }, () => { }, ok, cancel, isKeys);

        Assert.Equal((okShown, cancelShown), (PopupScene.LabelOf(submit.buttonOk), PopupScene.LabelOf(submit.buttonCancel)));
    }

    [Fact]
    public void The_error_shows_ERROR_in_red_above_the_message_and_logs_the_bare_message_once()
    {
        // Both fields point at the same label, so the rich text written through tmpText is also
        // what textMessage reads.
        var error = PopupScene.Make<MenuError>(setUp: (popup, _) => popup.tmpText = popup.textMessage);

        error.SwitchOn("The bank is closed");

        const string Shown = "<color=#ff0000>ERROR</color><br>The bank is closed";
        Assert.Equal((Shown, Shown), (error.tmpText!.text, error.textMessage!.text));
        // The log gets the message without the heading or markup, and comparing with a one-item
        // list proves it was written only once.
        Assert.Equal(["The bank is closed"], LogCollector.GetLog()!.Select(row => row.message));
        Assert.Equal((true, true), (error.buttonOk!.ActiveSelf, error.buttonCancel!.ActiveSelf));
        Assert.Equal(("Ok", "No"), (PopupScene.LabelOf(error.buttonOk), PopupScene.LabelOf(error.buttonCancel)));
    }

    [Fact]
    public void Without_a_rich_text_label_the_error_word_stands_plain_on_its_own_line()
    {
        // tmpText stays null here, so the heading uses a plain line break and carries no colour
        // tag, which a plain label would show as text.
        var error = PopupScene.Make<MenuError>();

        error.SwitchOnWithKey("txt_send_email_error");

        Assert.Equal("ERROR\nUnable to send e-mail", error.textMessage!.text);
    }

    [Fact]
    public void The_error_shows_its_extra_OK_button_only_with_an_OK_action_and_either_button_of_the_short_form_only_closes_it()
    {
        // okButton is a separate, extra button beside the buttonOk that Make adds; it alone is
        // hidden when the OK action is null.
        var error = PopupScene.Make<MenuError>(setUp: (popup, owner) => popup.okButton = PopupScene.AddButton(owner, "extra ok"));
        error.SwitchOnWithKey("txt_send_email_error", null, () => seen.Add("cancelled"));
        Assert.False(error.okButton!.ActiveSelf);
        Harness.RunFor(0.55f);
        error.OnCancel();
        Harness.RunFor(0.55f);
        Assert.Equal(["cancelled"], seen);

        // The short form takes only a message, yet the extra button shows, and pressing OK simply
        // closes the popup.
        error.SwitchOn("again");
        Assert.True(error.okButton.ActiveSelf);
        Harness.RunFor(0.55f);
        error.OnOk();
        Harness.RunFor(0.55f);
        Assert.False(error.isOn);
    }

    /// <summary>
    /// 100 kopecks make a rouble, so 250 reads "2 rub 50 kop USSR"; real currency is a bare number.
    /// With both amounts zero the text is the for-free key, and the coin is hidden.
    /// </summary>
    [Theory]
    [InlineData(100, 0, "1 rub USSR", Currency.Ingame)]
    [InlineData(250, 0, "2 rub 50 kop USSR", Currency.Ingame)]
    [InlineData(0, 3, "3", Currency.Real)]
    [InlineData(0, 0, "txt_for_free", Currency.Unknown)]
    public void The_money_popup_shows_the_amount_with_its_coin_or_for_free_without_one(int kopecks, int real, string amount, Currency coin)
    {
        // The manager supplies the coin sprites, and the test asks the same object for the one it
        // expects.
        var coins = AddSprites();
        var money = PopupScene.Make<MenuMoney>(setUp: (popup, owner) =>
        {
            popup.iconCoin = new GameObject("coin").AddComponent<Image>();
            popup.iconCoin.Transform.SetParent(owner.Transform, worldPositionStays: false);
            popup.textCount = PopupScene.AddLabel(owner, "count");
        });

        money.SwitchOn("You earned", new Money { ingame = kopecks, real = real }, () => { });

        Assert.Equal(amount, money.textCount!.text);
        Assert.Equal(coins.CoinSprite(coin), money.iconCoin!.sprite);
        Assert.Equal(coin != Currency.Unknown, money.iconCoin.GameObject.ActiveSelf);
        // No cancel action was given, so Cancel is hidden, but its label is still set.
        Assert.Equal((true, false), (money.buttonOk!.ActiveSelf, money.buttonCancel!.ActiveSelf));
        Assert.Equal("Cancel", PopupScene.LabelOf(money.buttonCancel));
    }

    /// <summary>
    /// The coin and its amount show when either currency is above zero; the price label has its own
    /// condition, as the 40 kopeck row shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", false, false)]
    [InlineData(40, 0, "", true, false)]
    [InlineData(0, 2, "1 $", true, true)]
    public void The_money_popups_OK_button_shows_coins_and_a_price_only_when_given(int kopecks, int real, string price, bool coinsShown, bool priceShown)
    {
        var coins = AddSprites();
        var money = PopupScene.Make<MenuMoney>(setUp: (popup, owner) =>
        {
            popup.textButton = PopupScene.AddLabel(owner, "button");
            popup.iconButtonCoins = new GameObject("button coin").AddComponent<Image>();
            popup.textButtonCoins = PopupScene.AddLabel(owner, "button coins");
            popup.textPrice = PopupScene.AddLabel(owner, "price");
        });

        money.SetButtonsText("Buy", new Money { ingame = kopecks, real = real }, price, "Later");

        Assert.Equal("Buy", money.textButton!.text);
        Assert.Equal((coinsShown, coinsShown, priceShown), (money.iconButtonCoins!.GameObject.ActiveSelf, money.textButtonCoins!.GameObject.ActiveSelf, money.textPrice!.GameObject.ActiveSelf));
        // When the coins are hidden, their text and sprite are not looked at, only that the
        // objects are off.
        if (coinsShown)
        {
            // Real currency is tested first, and kopecks appear as a bare number here: 40 reads
            // "40", not an amount in words.
            Assert.Equal((real > 0 ? real : kopecks).ToString(System.Globalization.CultureInfo.InvariantCulture), money.textButtonCoins.text);
            Assert.Equal(coins.CoinSprite(real > 0 ? Currency.Real : Currency.Ingame), money.iconButtonCoins.sprite);
        }

        Assert.Equal("Later", PopupScene.LabelOf(money.buttonCancel));
    }

    [Fact]
    public void The_offer_labels_its_buy_button_with_the_price_and_buys_only_after_the_close()
    {
        var offer = PopupScene.Make<MenuIAP>();

        offer.SwitchOn("Three roubles", "0.99 $", () => seen.Add("bought"), () => seen.Add("cancelled"));
        Assert.Equal(("0.99 $", "Three roubles"), (PopupScene.LabelOf(offer.buttonOk), offer.textMessage!.text));
        Harness.RunFor(0.55f);
        offer.OnOk();
        // OnOk only starts the close; the purchase must not run before the close animation has
        // ended.
        Assert.Empty(seen);
        Harness.RunFor(0.55f);

        Assert.Equal(["bought"], seen);
    }

    [Fact]
    public void The_tool_description_shows_the_tools_text_or_no_information_and_never_a_button()
    {
        var about = PopupScene.Make<MenuToolAbout>();
        // The first tool record serves as a sample; the expected text is looked up through its own
        // key, so the test does not depend on the wording.
        var tool = RecordTool.tools[0];

        about.SwitchOn(tool.type);
        Assert.Equal((tool.type, RecordLocalization.GetStringLoc(tool.key_about).getString()), (about.CurrentTool, about.textMessage!.text));
        Harness.RunFor(0.55f);
        // Closed and left to finish before it is opened again, so the second opening starts from
        // rest.
        about.SwitchOff();
        Harness.RunFor(0.55f);

        about.SwitchOn(ToolType.UNKNOWN);
        Assert.Equal("No information", about.textMessage.text);
        // Neither button shows, even for an unknown tool.
        Assert.Equal((false, false), (about.buttonOk!.ActiveSelf, about.buttonCancel!.ActiveSelf));
    }

    /// <summary>
    /// Kopecks appear here as a bare number: 30 reads "30", unlike the money popup, which spells
    /// out roubles and kopecks.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "2", Currency.Real)]
    [InlineData(30, 0, "30", Currency.Ingame)]
    [InlineData(0, 0, "txt_for_free", Currency.Unknown)]
    public void The_reward_shows_the_amount_and_its_coin_and_labels_its_buttons(int kopecks, int real, string amount, Currency coin)
    {
        var coins = AddSprites();
        var reward = PopupScene.Make<MenuReward>(setUp: (popup, owner) =>
        {
            popup.iconReward = new GameObject("coin").AddComponent<Image>();
            popup.textReward = PopupScene.AddLabel(owner, "amount");
        });

        reward.SwitchOn("Well done", new Money { ingame = kopecks, real = real }, () => { });

        Assert.Equal((amount, coins.CoinSprite(coin), coin != Currency.Unknown), (reward.textReward!.text, reward.iconReward!.sprite, reward.iconReward.GameObject.ActiveSelf));
        Assert.Equal(("Ok", "Cancel"), (PopupScene.LabelOf(reward.buttonOk), PopupScene.LabelOf(reward.buttonCancel)));
    }

    [Fact]
    public void A_reward_without_an_OK_button_or_its_label_says_so()
    {
        // setUp runs after Make has added its buttons, so clearing the field here leaves the popup
        // without an OK button when it wakes.
        var withoutButton = PopupScene.Make<MenuReward>(setUp: (popup, _) => popup.buttonOk = null);
        withoutButton.SwitchOn("Well done", new Money { ingame = 5 }, null);
        // This button object has no Text below it, which is the other case. Both popups must log
        // an error and carry on without throwing.
        var withoutLabel = PopupScene.Make<MenuReward>(setUp: (popup, owner) => popup.buttonOk = new GameObject("bare ok"));
        withoutLabel.SwitchOn("Well done", new Money { ingame = 5 }, null);

        Assert.True(Harness.LogContains("no button ok", LogLevel.Error));
        Assert.True(Harness.LogContains("no text", LogLevel.Error));
    }

    [Fact]
    public void The_list_shows_a_row_per_entry_OK_only_after_a_choice_and_passes_the_chosen_place_after_the_close()
    {
        var select = MakeSelect();
        // Nullable, so that "not called yet" can be told from a choice of the first row, whose
        // place is 0.
        int? chosen = null;

        select.SwitchOn("Where to?", "Pick one", ["yard", "school", "shop"], index => chosen = index, () => { });

        // Only active rows count, as the list may also hold hidden ones.
        Assert.Equal(["yard", "school", "shop"], select.items.Where(row => row.GameObject.ActiveSelf).Select(row => row.text!.text));
        Assert.False(select.buttonOk!.ActiveSelf);
        // The template only serves as a model for the rows and must not show up as a row itself.
        Assert.False(select.itemTemplate!.GameObject.ActiveSelf);
        Harness.RunFor(0.55f);

        select.items[1].OnTap();
        Assert.True(select.buttonOk.ActiveSelf);
        // The two colours are read from the row itself, so the check holds whatever they are set
        // to; only the tapped row may have the "on" one.
        var (on, off) = (select.items[1].bgColorOn, select.items[1].bgColorOff);
        Assert.Equal([off, on, off], select.items.Select(row => row.bg!.color));
        select.OnOk();
        Assert.Null(chosen);
        Harness.RunFor(0.55f);

        // The place counts from zero, so 1 is "school".
        Assert.Equal(1, chosen);
    }

    [Fact]
    public void A_shorter_list_hides_the_surplus_rows_and_the_content_is_sized_once_two_frames_after_each_redraw()
    {
        var select = MakeSelect();
        select.SwitchOn("Where to?", null, ["a", "b", "c"], _ => { }, null);
        Harness.RunFrames(2);
        // Each row takes a step of 50 and the content is one step longer than its rows: three rows
        // give 4 x 50 = 200. As the content hangs from its top edge, its lower offset is minus
        // that height.
        Assert.Equal(-4 * 50f, select.content!.OffsetMin.y, 0.01f);

        select.list = ["a"];
        select.Redraw();
        Harness.RunFrame();
        // One frame after the redraw the old size for three rows still stands; the new one comes
        // with the second frame.
        Assert.Equal(-4 * 50f, select.content.OffsetMin.y, 0.01f);
        Harness.RunFrame();

        Assert.Equal(-2 * 50f, select.content.OffsetMin.y, 0.01f);
        // Back at -1 once the size is set, so no further sizing is pending.
        Assert.Equal(-1f, select.checkSizeTime);
        // The two surplus rows stay in items and are merely switched off.
        Assert.Equal([true, false, false], select.items.Select(row => row.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_text_input_passes_the_entered_text_once_it_has_closed_with_OK()
    {
        var enter = PopupScene.Make<MenuEnter>(setUp: (popup, owner) =>
        {
            popup.inputField = owner.AddComponent<InputField>();
            // The placeholder is an ordinary label, which is why it is cast to Text when the hint
            // is read below.
            popup.inputField.placeholder = PopupScene.AddLabel(owner, "hint");
        });
        string? entered = null;

        enter.SwitchOn("Your name", "Kolya", "a name", text => entered = text, null);
        Assert.Equal(("Kolya", "a name"), (enter.inputField!.Text, ((Text)enter.inputField.placeholder!).text));
        Harness.RunFor(0.55f);
        // Changed after opening, so the callback must get what the field holds at OK and not the
        // text it was opened with.
        enter.inputField.Text = "Vitya";
        enter.OnOk();
        Assert.Null(entered);
        Harness.RunFor(0.55f);

        Assert.Equal("Vitya", entered);
    }

    [Fact]
    public void A_help_page_shows_its_texts_by_name_and_sizes_its_container_to_the_lines_and_none_opens_nothing()
    {
        var help = PopupScene.Make<MenuHelp>(setUp: (popup, owner) =>
        {
            popup.textTitle = PopupScene.AddLabel(owner, "title");
            popup.container = owner.AddComponent<RectTransform>();
        });

        // None must leave the popup closed; the same popup then opens for a real page.
        help.Show(HelpMode.None);
        Assert.False(help.isOn);
        help.Show(HelpMode.Tools);

        Assert.True(help.isOn);
        // The title and text keys are built around the page's name, "tools" here, and this test
        // sees the keys themselves as text.
        Assert.Equal(("txt_help_title_tools", "txt_help_text_tools"), (help.textTitle!.text, help.textMessage!.text));
        // A line's height is the spacing times the font's line height, plus the font size. The
        // container's top stays at 0 and its bottom lies that height times the line count below.
        var line = help.textMessage.lineSpacing * help.textMessage.FontLineHeight + help.textMessage.fontSize;
        Assert.Equal((0f, -line * help.textMessage.LineCount), (help.container!.OffsetMax.y, help.container.OffsetMin.y));
    }

    private static SpritesManager AddSprites()
    {
        var sprites = new GameObject("sprites").AddComponent<SpritesManager>();
        sprites.iconReal = new Sprite("coin-real", 64, 64);
        sprites.iconIngame = new Sprite("coin-ingame", 64, 64);
        return sprites;
    }

    private static Menu AddPopup(Type type)
    {
        var gameObject = new GameObject(type.Name);
        // Kept inactive until the label is in place, so that the popup wakes complete.
        // PopupScene.Make does the same but needs the type at compile time, and here it is known
        // only at run time.
        gameObject.SetActive(false);
        var popup = (Menu)gameObject.AddComponent(type);
        popup.textMessage = PopupScene.AddLabel(gameObject, "message");
        gameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Instance is static, so it is read without a target; null means that no live popup is
    /// registered.
    /// </summary>
    private static object? InstanceOf(Type type) => type.GetProperty("Instance")!.GetValue(null);

    /// <summary>A list popup whose row template stands 46 below the top of a content with a spacing of 4: a row's step is 50.</summary>
    private static MenuSelect MakeSelect() => PopupScene.Make<MenuSelect>(setUp: (popup, owner) =>
    {
        // The content is anchored to its parent's top edge with its pivot at the top and no
        // height, so it grows downwards and its lower offset is minus its height.
        var content = new GameObject("content");
        content.Transform.SetParent(owner.Transform, worldPositionStays: false);
        popup.content = content.AddComponent<RectTransform>();
        (popup.content.AnchorMin, popup.content.AnchorMax, popup.content.Pivot, popup.content.SizeDelta) = (new(0f, 1f), new(1f, 1f), new(0.5f, 1f), default);
        content.AddComponent<VerticalLayoutGroup>().spacing = 4f;
        var row = new GameObject("row");
        row.Transform.SetParent(content.Transform, worldPositionStays: false);
        // The row's position and the layout's spacing together fix the step the sizing test counts
        // with: 46 + 4 = 50. Changing either one changes the sizes expected there.
        row.AddComponent<RectTransform>().AnchoredPosition = new(0f, -46f);
        var bg = row.AddComponent<Image>();
        var template = row.AddComponent<ButtonMy>();
        template.bg = bg;
        template.text = PopupScene.AddLabel(row, "label");
        popup.itemTemplate = template;
    });
}
