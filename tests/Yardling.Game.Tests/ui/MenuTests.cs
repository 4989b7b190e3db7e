/*
 * Pins the life cycle of the base popup: opening, idle, closing and off, with the touch lock and
 * the list of open menus that go with it. Tests make popups through PopupScene, advance time
 * through the harness and note callbacks in the shared list seen. Opening and closing take about
 * half a second each, so checks at 0.45 s and 0.55 s fall on either side of the end. The later
 * tests cover disabled popups, popups without an animator, and the route from key presses to
 * handlers.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class MenuTests : IDisposable
{
    private readonly PopupScene scene = new();
    /// <summary>
    /// Callbacks append here in the order they run, so comparing the whole list catches a missing
    /// call, an extra one and a wrong order.
    /// </summary>
    private readonly List<string> seen = [];

    private EngineHarness Harness => scene.Harness;

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_choice_runs_after_the_close_animation_when_the_popup_is_off_closed_and_the_world_unlocked(bool ok)
    {
        var popup = PopupScene.Make<Menu>();
        scene.Open(popup, "a question", () => Record("ok", popup), () => Record("cancel", popup));
        Assert.True(scene.Touch.IsLocked);

        if (ok)
        {
            popup.OnOk();
        }
        else
        {
            popup.OnCancel();
        }

        Harness.RunFor(0.45f);
        // After 0.45 s the choice must still be waiting. It runs within the next 0.1 s, when the
        // close completes.
        Assert.Empty(seen);
        Harness.RunFor(0.1f);

        // The text was built inside the callback, so it proves that the popup was off, uncounted
        // and unlocked at that moment and not merely by the end of the test.
        Assert.Equal([(ok ? "ok" : "cancel") + " on=False count=0 locked=False"], seen);
        Assert.False(popup.isBusy);
    }

    [Fact]
    public void Opening_a_popup_that_is_on_opening_or_closing_and_closing_one_that_is_off_or_busy_do_nothing()
    {
        var popup = PopupScene.Make<Menu>();
        // The popup is off, so there is nothing to close. The callback given here is heard exactly
        // once by the end of the test.
        popup.SwitchOff(() => seen.Add("closed"));
        Assert.False(popup.isOn);

        popup.SwitchOn(null, () => { }, null);
        popup.SwitchOn();
        // This close arrives while the popup is still opening and is dropped: at 0.55 s the popup
        // is on and idle.
        popup.SwitchOff();
        Assert.True(popup.isBusy);
        Harness.RunFor(0.55f);
        Assert.Equal((true, false), (popup.isOn, popup.isBusy));

        popup.SwitchOff();
        var closeStarted = Harness.GameTime;
        popup.SwitchOn();
        popup.SwitchOff();
        Harness.RunUntil(() => !popup.isOn, 1f, "the close has completed");

        // The repeated SwitchOn and SwitchOff must not restart or shorten the running close, so it
        // still takes about 0.5 s from the first call.
        Assert.InRange(Harness.GameTime - closeStarted, 0.49f, 0.56f);
        Assert.Equal(["closed"], seen);
    }

    [Fact]
    public void OK_during_the_open_closes_the_popup_once_it_is_open_and_its_action_runs_once_when_that_close_completes()
    {
        var popup = PopupScene.Make<Menu>();
        popup.SwitchOn(null, () => seen.Add("ok"), null);

        // OK comes before the popup has finished opening. The choice is remembered, the opening
        // runs to its end, and only then does the close begin.
        popup.OnOk();
        Harness.RunFor(0.45f);
        Assert.True(popup.isOn);
        Assert.Empty(seen);

        // Brings the total to 1.1 s, which covers an opening and a close of about 0.5 s each.
        Harness.RunFor(0.65f);
        Assert.False(popup.isOn);
        Assert.Equal(["ok"], seen);

        Harness.RunFor(1f);
        Assert.Equal(["ok"], seen);
    }

    [Fact]
    public void A_popup_that_runs_its_follow_up_as_the_close_starts_runs_nothing_when_it_completes()
    {
        var popup = PopupScene.Make<Menu>();
        // With this flag the action runs inside OnOk, while the popup is still on, and is used up,
        // so the end of the close has nothing left to run.
        popup.onKillActionOnSwitchOff = true;
        scene.Open(popup, null, () => seen.Add("ok"), null);

        popup.OnOk();
        Assert.Equal(["ok"], seen);
        Assert.True(popup.isOn);
        Harness.RunFor(0.55f);

        Assert.Equal(["ok"], seen);
        Assert.False(popup.isOn);
    }

    [Fact]
    public void The_touch_lock_is_one_flag_so_closing_one_of_two_locking_popups_frees_the_world()
    {
        var first = PopupScene.Make<Menu>();
        var second = PopupScene.Make<Menu>();
        scene.Open(first);
        scene.Open(second);

        first.SwitchOff();
        Harness.RunFor(0.55f);

        Assert.True(second.isOn);
        // Locks are not counted: the first popup's close clears the flag although the second popup
        // is still open.
        Assert.False(scene.Touch.IsLocked);
    }

    [Fact]
    public void A_popup_counts_as_open_from_the_start_of_its_open_until_its_close_completes()
    {
        Assert.Equal(0, Menu.OpenMenuCount());
        var popup = PopupScene.Make<Menu>();

        popup.SwitchOn();
        // The popup is listed as soon as SwitchOn returns, before any frame has run.
        Assert.Equal([popup], Menu.OpenMenuList());
        Harness.RunFor(0.55f);
        popup.SwitchOff();
        Harness.RunFor(0.45f);
        // The close is 0.45 s old and not complete, so the popup still counts.
        Assert.Equal(1, Menu.OpenMenuCount());

        Harness.RunFor(0.1f);
        Assert.Equal(0, Menu.OpenMenuCount());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_buttons_show_exactly_for_the_actions_given(bool ok, bool cancel)
    {
        var popup = PopupScene.Make<Menu>();

        // Here the two arguments are the OK and the Cancel action. Null means no such choice, and
        // the button must be hidden by the time the call returns.
        popup.SwitchOn(ok ? () => { } : null, cancel ? () => { } : null);

        Assert.Equal((ok, cancel), (popup.buttonOk!.ActiveSelf, popup.buttonCancel!.ActiveSelf));
    }

    [Fact]
    public void Escape_acts_as_Cancel_on_an_open_idle_popup_with_a_cancel_action_and_is_ignored_without_one_or_while_busy()
    {
        var withCancel = PopupScene.Make<Menu>();
        withCancel.SwitchOn(null, null, () => seen.Add("cancelled"));
        // The popup is still opening, so this Escape is dropped and not kept for later, unlike an
        // early OK.
        scene.Press(KeyCode.Escape);
        Assert.True(withCancel.isOn);

        Harness.RunFor(0.5f);
        scene.Press(KeyCode.Escape);
        Harness.RunFor(0.55f);
        Assert.Equal(["cancelled"], seen);
        Assert.False(withCancel.isOn);

        var withoutCancel = PopupScene.Make<Menu>();
        scene.Open(withoutCancel, "no way back", () => seen.Add("ok"), null);
        scene.Press(KeyCode.Escape);
        Harness.RunFor(1f);
        Assert.True(withoutCancel.isOn);
        Assert.Equal(["cancelled"], seen);
    }

    [Fact]
    public void Escape_closes_an_open_error_popup_first_and_leaves_the_popup_under_it_open()
    {
        var question = PopupScene.Make<MenuSubmit>();
        var error = PopupScene.Make<MenuError>();
        scene.Open(question, "sure?", () => seen.Add("ok"), () => seen.Add("cancelled"));
        // The error popup opens over the question. Both are on, so the test shows which of them
        // answers Escape.
        error.SwitchOn("it failed");
        Harness.RunFor(0.55f);

        scene.Press(KeyCode.Escape);
        Harness.RunFor(0.55f);

        Assert.False(error.isOn);
        Assert.True(question.isOn);
        // The question also has a cancel action, and it must not run for the key press that closed
        // the error.
        Assert.Empty(seen);

        scene.Press(KeyCode.Escape);
        Harness.RunFor(0.55f);
        Assert.Equal(["cancelled"], seen);
    }

    [Fact]
    public void Disabling_a_closing_popup_completes_its_close_once_and_destroying_it_then_runs_nothing_more()
    {
        var popup = PopupScene.Make<Menu>();
        scene.Open(popup, null, () => seen.Add("ok"), null);
        popup.OnOk();

        // Disabling stops the animation that would have ended the close, so the close is completed
        // on the spot: the action runs and the lock is released without a frame.
        popup.GameObject.SetActive(false);
        Assert.Equal(["ok"], seen);
        Assert.False(scene.Touch.IsLocked);
        // Destroying the popup goes through disabling and removal again. The second of frames
        // shows that the action does not run twice.
        Component.DestroyImmediate(popup.GameObject);
        Harness.RunFor(1f);

        Assert.Equal(["ok"], seen);
        Assert.Equal(0, Menu.OpenMenuCount());
    }

    [Fact]
    public void Disabling_an_open_popup_marks_it_off_and_gives_the_world_its_touches_back()
    {
        var popup = PopupScene.Make<Menu>();
        scene.Open(popup);

        // Here no close was under way. Without this clean-up the world would stay locked by a
        // popup that nobody can see or dismiss.
        popup.GameObject.SetActive(false);

        Assert.Equal((false, false, false), (popup.isOn, popup.isBusy, scene.Touch.IsLocked));
        Assert.Equal(0, Menu.OpenMenuCount());
    }

    [Fact]
    public void A_follow_up_can_open_the_same_popup_again_because_the_close_has_already_set_it_off()
    {
        var popup = PopupScene.Make<Menu>();
        // The action reopens its own popup. This works only if the popup is already off when the
        // action runs, because SwitchOn does nothing on one that is on.
        scene.Open(popup, "first", () => popup.SwitchOn("second", null, null), null);

        popup.OnOk();
        Harness.RunFor(0.55f);

        Assert.True(popup.isOn);
        Assert.Equal("second", popup.textMessage!.text);
        // The lock belongs to the second opening: the first close must release it before the
        // action runs, not after.
        Assert.True(scene.Touch.IsLocked);
    }

    [Fact]
    public void An_inactive_popup_does_not_open_and_says_so()
    {
        var popup = PopupScene.Make<Menu>();
        popup.GameObject.SetActive(false);

        popup.SwitchOn();

        Assert.True(Harness.LogContains("Menu disabled!", LogLevel.Warning));
        // The refused opening leaves no trace: the popup is off, the world is unlocked and no menu
        // is counted.
        Assert.Equal((false, false, 0), (popup.isOn, scene.Touch.IsLocked, Menu.OpenMenuCount()));
    }

    [Fact]
    public void A_popup_without_an_animator_is_not_busy_while_it_closes_yet_completes_its_close_once()
    {
        var popup = PopupScene.Make<Menu>(animated: false);
        scene.Open(popup, null, null, null);
        var completions = 0;

        popup.SwitchOff(() => completions++);
        // Without an animator isBusy cannot tell that a close is running, so callers must not take
        // false to mean that the popup is at rest.
        Assert.False(popup.isBusy);
        Harness.RunFor(0.25f);
        // A second close request in the middle of the first must not make the first callback run
        // again.
        popup.SwitchOff();
        Harness.RunFor(1f);

        Assert.Equal(1, completions);
        Assert.False(popup.isOn);
    }

    [Fact]
    public void CloseAllMenu_closes_every_open_idle_popup_and_a_busy_one_ignores_it()
    {
        var idle = PopupScene.Make<Menu>();
        var opening = PopupScene.Make<Menu>();
        scene.Open(idle);
        opening.SwitchOn();

        // The idle popup starts to close, while the one still opening drops the request and ends
        // up on.
        Menu.CloseAllMenu();
        Harness.RunFor(0.55f);

        Assert.False(idle.isOn);
        Assert.True(opening.isOn);
    }

    [Theory]
    [InlineData(KeyCode.Escape, "escape")]
    [InlineData(KeyCode.Home, "home")]
    [InlineData(KeyCode.Menu, "menu")]
    [InlineData(KeyCode.LeftArrow, "left")]
    [InlineData(KeyCode.RightArrow, "right")]
    [InlineData(KeyCode.UpArrow, "up")]
    [InlineData(KeyCode.DownArrow, "down")]
    [InlineData(KeyCode.Return, "enter")]
    [InlineData(KeyCode.KeypadEnter, "enter")]
    public void Every_active_popup_hears_the_keys_of_the_frame_whether_it_is_open_or_not(KeyCode key, string handler)
    {
        var popup = PopupScene.Make<KeyedPopup>();

        // The popup is never switched on, so hearing the key shows that an active object is
        // enough. Comparing the whole list also proves that no other handler ran.
        scene.Press(key);

        Assert.Equal([handler], popup.Heard);
    }

    [Fact]
    public void Return_and_keypad_Enter_in_one_frame_are_one_Enter()
    {
        var popup = PopupScene.Make<KeyedPopup>();
        var input = Harness.Runtime.Module<InputSystem>();

        input.KeyDown(KeyCode.Return);
        input.KeyDown(KeyCode.KeypadEnter);
        // Both keys go down before this one frame, so the popup sees them together and must call
        // the handler once.
        Harness.RunFrame();

        Assert.Equal(["enter"], popup.Heard);
    }

    /// <summary>
    /// Captures the popup's state, the open menu count and the lock when it is called, which is
    /// what lets a test judge the moment a callback ran.
    /// </summary>
    private void Record(string choice, Menu popup) =>
        seen.Add($"{choice} on={popup.isOn} count={Menu.OpenMenuCount()} locked={scene.Touch.IsLocked}");

    /// <summary>A popup that writes down which key handlers ran.</summary>
    private sealed class KeyedPopup : Menu
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// These overrides do not call the base class, so a key is only noted and the base
        /// reaction, such as Escape acting as Cancel, does not run.
        /// </summary>
        protected override void onAndroidEscape() => Heard.Add("escape");

        protected override void onAndroidHome() => Heard.Add("home");

        protected override void onAndroidMenu() => Heard.Add("menu");

        protected override void onKeyboardLeft() => Heard.Add("left");

        protected override void onKeyboardRight() => Heard.Add("right");

        protected override void onKeyboardUp() => Heard.Add("up");

        protected override void onKeyboardDown() => Heard.Add("down");

        protected override void onKeyboardEnter() => Heard.Add("enter");
    }
}
