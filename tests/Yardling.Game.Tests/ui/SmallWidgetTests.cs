/*
 * Checks small interface components one at a time: count and price labels, language switches, the
 * version label, the interface root and a spinner. Each test builds its component on bare game
 * objects, assigns the fields by hand, drives it by direct calls, account changes or harness
 * frames, then reads back texts, visibility or rotation. The engine harness and the static Account
 * are set up anew for each test, because xUnit makes one instance of the class per test. Account
 * is the shared state through which language and developer mode reach the components.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class SmallWidgetTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the harness exists by the time the
    /// account is created and the first game object is made.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(CountDisplay).Assembly);

    public SmallWidgetTests() => Account.Create();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_count_label_shows_the_count_the_maximum_and_both()
    {
        var display = new GameObject("count").AddComponent<CountDisplay>();
        display.textCount = Label("count");
        display.textCountMax = Label("max");
        display.textCountCountMax = Label("both");

        // Whole numbers are written without decimals, and the combined label joins both values as
        // "2 / 5".
        display.Set(2f, 5f);
        Assert.Equal(["2", "5", "2 / 5"], [display.textCount.text, display.textCountMax.text, display.textCountCountMax.text]);

        // Set with one argument changes the count alone. SetMax then rewrites the combined label
        // from the count already held, so 2.5 and 10 give "2.5 / 10".
        display.Set(2.5f);
        display.SetMax(10f);
        Assert.Equal("2.5 / 10", display.textCountCountMax.text);
    }

    /// <summary>
    /// Zero in both currencies counts as free. A real price wins over an ingame one: 120 ingame
    /// with 3 real shows "3" and the real currency's sprite.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "", null)]
    [InlineData(120, 0, false, "120", "coin")]
    [InlineData(120, 3, false, "3", "rouble")]
    public void A_price_label_shows_free_or_the_price_with_its_currency_s_coin(int ingame, int real, bool free, string cost, string? coin)
    {
        // The label is handed no sprites, so the coin it shows has to come from this manager,
        // which must exist before the price is set.
        var sprites = new GameObject("sprites").AddComponent<SpritesManager>();
        sprites.iconIngame = new Sprite("coin", 32, 32);
        sprites.iconReal = new Sprite("rouble", 32, 32);
        var display = new GameObject("price").AddComponent<CostDisplay>();
        display.txtFor = Label("for");
        display.textCost = Label("cost");
        display.textFree = Label("free");
        display.iconCoins = new GameObject("coin").AddComponent<RawImage>();
        harness.RunFrame();

        display.Set(new Money { ingame = ingame, real = real });

        // The free text and the three price parts are opposites: one side is visible exactly when
        // the other is hidden.
        Assert.Equal(free, display.textFree.GameObject.ActiveSelf);
        Assert.Equal(!free, display.txtFor.GameObject.ActiveSelf);
        Assert.Equal(!free, display.textCost.GameObject.ActiveSelf);
        Assert.Equal(!free, display.iconCoins.GameObject.ActiveSelf);
        // In the free row the empty text and null texture show that the hidden price parts were
        // left unfilled.
        Assert.Equal(cost, display.textCost.text);
        Assert.Equal(coin, display.iconCoins.TextureName);
    }

    [Fact]
    public void A_price_label_draws_nothing_until_it_is_given_a_price_or_the_language_changes_and_lets_go_when_destroyed()
    {
        // The "for" text and the coin image stay unassigned here, so the redraw below also has to
        // work without them.
        var display = new GameObject("price").AddComponent<CostDisplay>();
        display.textCost = Label("cost");
        display.textFree = Label("free");
        harness.RunFrame();
        Assert.True(display.textCost.GameObject.ActiveSelf);

        // The language change makes the label draw although no price was given, and the cost is
        // then hidden as it is for a free price.
        Account.SetLanguage(Language.English);
        Assert.False(display.textCost.GameObject.ActiveSelf);

        // The frame after Destroy carries the destruction out. The last language change has no
        // assertion after it: the test passes if that change raises nothing once the label is
        // gone.
        GameObject.Destroy(display.GameObject);
        harness.RunFrame();
        Account.SetLanguage(Language.Russian);
    }

    [Fact]
    public void Language_switches_show_which_language_is_on_and_a_tap_switches_to_theirs()
    {
        var english = LanguageButton(Language.English);
        var russian = LanguageButton(Language.Russian);
        harness.RunFrame();
        // Read in pairs of on and off, English first: English is off and Russian on, so a new
        // account starts in Russian.
        Assert.Equal([false, true, true, false], Signs(english, russian));

        english.OnTap();

        Assert.Equal(Language.English, Account.language);
        // No frame runs after the tap, so both buttons, the untapped one too, must have swapped
        // their signs within the call.
        Assert.Equal([true, false, false, true], Signs(english, russian));
    }

    [Fact]
    public void The_version_label_shows_the_game_s_version_only_in_developer_mode()
    {
        var holder = new GameObject("version");
        // The holder stays inactive until its label is assigned, so the component first becomes
        // active with its field set.
        holder.SetActive(false);
        var display = holder.AddComponent<DisplayVersion>();
        display.text = Label("label");
        display.text.Transform.SetParent(holder.Transform, worldPositionStays: false);
        holder.SetActive(true);
        harness.RunFrame();
        // The text is filled in even while the label is hidden; developer mode decides visibility
        // alone.
        Assert.Equal("1.0.1 v38", display.text.text);
        Assert.False(display.text.GameObject.ActiveSelf);

        // After this assignment the label is looked at again only when a frame has run.
        Account.developerMode = true;
        harness.RunFrame();
        Assert.True(display.text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_interface_root_is_warned_of_and_the_first_stays()
    {
        var first = new GameObject("interface").AddComponent<InterfaceMain>();

        new GameObject("another").AddComponent<InterfaceMain>();

        // The first instance keeps the registration, and the later one only causes a warning.
        Assert.Same(first, InterfaceMain.Instance);
        Assert.True(harness.LogContains("has another InterfaceMain.Instance on scene", LogLevel.Warning));
    }

    [Fact]
    public void A_spinner_turns_once_a_duration_and_keeps_turning()
    {
        var spinner = new GameObject("spinner").AddComponent<ObjectRotation>();
        spinner.duration = 2f;

        harness.RunFor(2.5f);

        // One turn in 2 s is 180 degrees a second, so 2.5 s gives 450 degrees, which is 90 past a
        // full turn. The range leaves room for the time lost or gained in whole frames.
        Assert.InRange(spinner.Transform.EulerAngles.y, 80f, 95f);
    }

    /// <summary>
    /// Flattens the buttons into on, off, on, off in argument order, which the expected lists rely
    /// on.
    /// </summary>
    private static List<bool> Signs(params ButtonLanguage[] buttons) =>
        [.. buttons.SelectMany(button => new[] { button.signOn!.ActiveSelf, button.signOff!.ActiveSelf })];

    /// <summary>
    /// Builds the button under an inactive holder, because the language and both signs have to be
    /// in place before it is activated.
    /// </summary>
    private static ButtonLanguage LanguageButton(Language language)
    {
        var holder = new GameObject(language.ToString());
        holder.SetActive(false);
        var button = holder.AddComponent<ButtonLanguage>();
        button.language = language;
        button.signOn = new GameObject("on");
        button.signOff = new GameObject("off");
        holder.SetActive(true);
        return button;
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();
}
