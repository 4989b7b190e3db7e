/*
 * Runs the game and reads the words of its look-around and zoom hints, which depend on the
 * language and on whether the input system reports a touch screen. `StartWithHint` takes a short
 * way to a hint by marking the earlier ones as learned, while the long test plays from boot with
 * taps and a slide. Both ways rely on the order of the hints: task button, slide, then zoom.
 * `Hint` and `HintText` look at the live scene on each call, so a check sees what is shown after
 * the latest frame.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.UI;

/// <summary>The gesture hints of the running game on a machine with a touch screen and on one with a mouse only.</summary>
[Collection(TestCollections.EngineState)]
public sealed class GestureHintWordsTests : IDisposable
{
    private readonly WorldGame game = new();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(true, Language.Russian, TutorType.Slide, "Проведи пальцем по экрану вбок, чтобы осмотреться")]
    [InlineData(true, Language.English, TutorType.PinchPunch, "Spread two fingers apart on the screen to come closer")]
    [InlineData(false, Language.Russian, TutorType.Slide, "Потяни мышью вбок, зажав кнопку, чтобы осмотреться")]
    [InlineData(false, Language.Russian, TutorType.PinchPunch, "Покрути колёсико мыши, чтобы приблизиться")]
    [InlineData(false, Language.English, TutorType.PinchPunch, "Turn the mouse wheel to come closer")]
    public void A_gesture_hint_names_the_fingers_on_a_touch_screen_and_the_mouse_without_one(bool touch, Language language, TutorType type, string words)
    {
        // Touch is set before the game starts and the language after it, so the hint on screen has
        // to change its words within the one frame that follows.
        Harness.Runtime.Module<InputSystem>().TouchSupported = touch;
        StartWithHint(type);
        Account.SetLanguage(language);
        Harness.RunFrame();

        Assert.Equal(words, HintText(type));
    }

    [Theory]
    [InlineData(true, Language.Russian, "Проведи пальцем по экрану вбок, чтобы осмотреться", "Разведи два пальца на экране, чтобы приблизиться")]
    [InlineData(true, Language.English, "Slide your finger sideways across the screen to look around", "Spread two fingers apart on the screen to come closer")]
    [InlineData(false, Language.Russian, "Потяни мышью вбок, зажав кнопку, чтобы осмотреться", "Покрути колёсико мыши, чтобы приблизиться")]
    [InlineData(false, Language.English, "Drag the mouse sideways with the button held to look around", "Turn the mouse wheel to come closer")]
    public void A_new_player_reads_the_words_of_each_gesture_hint_from_the_task_list_to_the_night_yard(bool touch, Language language, string slideWords, string pinchWords)
    {
        Harness.Runtime.Module<InputSystem>().TouchSupported = touch;
        // Longer frames get through the fades and waits below in fewer steps.
        Harness.FrameSeconds = 0.05f;
        game.Boot();
        game.WaitForClearLocation("the yard has faded in");
        WorldGame.StopClock();
        // A popup can be on and still be moving, so the test waits for `isBusy` to clear before it
        // taps a button.
        Harness.RunUntil(() => MenuMessage.Instance is { isOn: true, isBusy: false }, 2f, "the welcome message is open");
        TapAndSettle(MenuMessage.Instance!, "Ok");
        // The game starts in Russian, so only the English cases go through the pause menu.
        if (language == Language.English)
        {
            var pause = MenuPause.Instance!;
            // The button that opens a popup lies outside the popup's own object, so it is searched
            // for under its canvas, while the wait is still for the popup to settle.
            TapAndSettle(pause, "PauseButton", Root.GetComponentsInChildren<Canvas>(includeInactive: true).Single(canvas => canvas.Name == "Popups"));
            TapAndSettle(pause, "LanguageEnglish");
            TapAndSettle(pause, "Close");
        }

        var tasks = MenuTasks.Instance!;
        // Opening and closing the task list completes the first hint, which is what lets the slide
        // hint appear.
        TapAndSettle(tasks, "TasksButton", Root.GetComponentsInChildren<Canvas>(includeInactive: true).Single(canvas => canvas.Name == "Hud"));
        TapAndSettle(tasks, "Close");

        Harness.RunUntil(() => Hint(TutorType.Slide).visual!.ActiveInHierarchy, 1f, "the slide hint follows the task list");
        Assert.Equal(slideWords, HintText(TutorType.Slide));

        // Making the slide completes the slide hint and brings up the zoom hint. Its words are
        // collected on every frame, so even one frame with the wrong device's words fails.
        var zoomHintFrames = Slide(touch);
        // Needed because `Assert.All` passes on an empty list.
        Assert.NotEmpty(zoomHintFrames);
        Assert.All(zoomHintFrames, seen => Assert.Equal(pinchWords, seen));

        // An hour just past 21 brings the night yard, which opens with a message of its own that
        // has to be closed before the hint is checked.
        Account.SetDayHour(21.01f);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" } && MenuMessage.Instance is { isOn: true, isBusy: false }, 20f, "night has fallen and its message is open");
        TapAndSettle(MenuMessage.Instance!, "Ok");
        Harness.RunUntil(() => Hint(TutorType.PinchPunch).visual!.ActiveInHierarchy, 1f, "the zoom hint shows again in the night yard");
        Assert.Equal(pinchWords, HintText(TutorType.PinchPunch));

        // Presses the middle of the named button, found under `under` or else in the popup itself,
        // then waits until the popup has stopped moving, so that the next tap does not land during
        // an animation.
        void TapAndSettle(Menu popup, string button, Component? under = null)
        {
            Tap(StartScenePopups.ButtonNamed(under ?? popup, button).GetComponent<Image>()!.ScreenRect.Center, touch);
            Harness.RunUntil(() => !popup.isBusy, 1f, popup.Name + " has settled");
        }
    }

    [Fact]
    public void A_hint_shown_for_the_mouse_turns_to_fingers_when_the_page_reports_a_touch_screen()
    {
        var input = Harness.Runtime.Module<InputSystem>();
        // Touch support is left as it starts, and the mouse wording is checked first, so the later
        // change can only come from the switch.
        StartWithHint(TutorType.PinchPunch);
        Assert.Equal("Покрути колёсико мыши, чтобы приблизиться", HintText(TutorType.PinchPunch));

        // The switch happens while the hint is already on screen; one frame must be enough to
        // reword it.
        input.TouchSupported = true;
        Harness.RunFrame();

        Assert.Equal("Разведи два пальца на экране, чтобы приблизиться", HintText(TutorType.PinchPunch));
    }

    [Fact]
    public void The_zoom_hint_hides_while_the_phone_dial_is_played_and_shows_again_once_it_is_hung_up()
    {
        StartWithHint(TutorType.PinchPunch);
        var hint = Hint(TutorType.PinchPunch);
        var phoneBox = Action.ActionsOnScene!.Single(action => action.action_id == "action-phone-call");
        var phone = (MiniGamePhone)phoneBox.miniGame!;
        Assert.True(hint.visual!.ActiveInHierarchy);

        // Completing the dialog directly spares the test from tapping through it. The dial starts
        // only after the camera has moved, hence the wait for `isPlaying`.
        phoneBox.OnDialogComplete(1);
        Harness.RunUntil(() => phone.isPlaying, 2f, "the camera reaches the telephone");
        Assert.True(phone.gameInterface!.ActiveInHierarchy);
        Assert.False(hint.visual.ActiveInHierarchy, "the zoom hint is drawn over the dial");

        phone.QuitGame();
        // The hint need not return in the same frame as the hang-up, so it is given up to 5
        // seconds.
        Harness.RunUntil(() => hint.visual.ActiveInHierarchy, 5f, "the zoom hint shows again after the hang-up");
    }

    /// <summary>Starts in the yard with the hints before the one of the type learned, so that it shows.</summary>
    private void StartWithHint(TutorType type)
    {
        game.StartInYard();
        WorldGame.StopClock();
        Account.DoneTutor(TutorType.TaskButton);
        // The zoom hint comes after the slide hint, so that one has to be learned as well.
        if (type == TutorType.PinchPunch)
        {
            Account.DoneTutor(TutorType.Slide);
        }

        // The tutors are checked after the marks are set, so that the choice of hint takes them
        // into account. The assertion then stops a test early if the hint it relies on is not
        // showing.
        TutorManager.Instance!.CheckTutors();
        Harness.RunFrame();
        Assert.True(Hint(type).visual!.ActiveInHierarchy);
    }

    private static Root Root => Root.Instance!;

    /// <summary>A finger's tap on a touch screen, a click with the mouse without one: down in one frame, up in the next.</summary>
    private void Tap(Vector2 point, bool touch)
    {
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, point, isMouse: !touch);
        Harness.RunFrame();
        input.PointerUp(0, point, isMouse: !touch);
        Harness.RunFrame();
    }

    /// <summary>
    /// A slide across half the screen's width in the middle of the world, one step a frame; gives the
    /// zoom hint's text at every frame it was shown, from the first.
    /// </summary>
    private List<string> Slide(bool touch)
    {
        var input = Harness.Runtime.Module<InputSystem>();
        var from = new Vector2(App.ScreenWidth * 0.25f, App.ScreenHeight * 0.55f);
        var zoomHintFrames = new List<string>();
        // Samples the hint after each frame, including those of the press and the release, so the
        // list also covers a hint that appears in the middle of the drag.
        void Frame()
        {
            Harness.RunFrame();
            if (Hint(TutorType.PinchPunch).visual!.ActiveInHierarchy)
            {
                zoomHintFrames.Add(HintText(TutorType.PinchPunch));
            }
        }

        input.PointerDown(0, from, isMouse: !touch);
        Frame();
        for (var step = 1; step <= 10; step++)
        {
            // Ten steps of 5 % carry the pointer from 25 % to 75 % of the screen's width.
            input.PointerMove(0, from + new Vector2(App.ScreenWidth * 0.05f * step, 0f), isMouse: !touch);
            Frame();
        }

        // The release is at the point of the last move, 10 x 0.05 = 0.5, so it adds no movement.
        input.PointerUp(0, from + new Vector2(App.ScreenWidth * 0.5f, 0f), isMouse: !touch);
        Frame();
        return zoomHintFrames;
    }

    /// <summary>
    /// Finds the gesture whether or not its visual is showing, so callers can test `visual` for
    /// being hidden. `Single` throws if there is no gesture of the type or more than one.
    /// </summary>
    private static TutorGesture Hint(TutorType type) => GameObject.FindObjectsOfType<TutorGesture>().Single(gesture => gesture.tutorType == type);

    private static string HintText(TutorType type) => Hint(type).visual!.GetComponentInChildren<Text>()!.text;
}
