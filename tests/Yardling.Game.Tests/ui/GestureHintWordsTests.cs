using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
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
        Harness.Runtime.Module<InputSystem>().TouchSupported = touch;
        StartWithHint(type);
        Account.SetLanguage(language);
        Harness.RunFrame();

        Assert.Equal(words, HintText(type));
    }

    [Fact]
    public void A_hint_shown_for_the_mouse_turns_to_fingers_when_the_page_reports_a_touch_screen()
    {
        var input = Harness.Runtime.Module<InputSystem>();
        StartWithHint(TutorType.PinchPunch);
        Assert.Equal("Покрути колёсико мыши, чтобы приблизиться", HintText(TutorType.PinchPunch));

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

        phoneBox.OnDialogComplete(1);
        Harness.RunUntil(() => phone.isPlaying, 2f, "the camera reaches the telephone");
        Assert.True(phone.gameInterface!.ActiveInHierarchy);
        Assert.False(hint.visual.ActiveInHierarchy, "the zoom hint is drawn over the dial");

        phone.QuitGame();
        Harness.RunUntil(() => hint.visual.ActiveInHierarchy, 5f, "the zoom hint shows again after the hang-up");
    }

    /// <summary>Starts in the yard with the hints before the one of the type learned, so that it shows.</summary>
    private void StartWithHint(TutorType type)
    {
        game.StartInYard();
        WorldGame.StopClock();
        Account.DoneTutor(TutorType.TaskButton);
        if (type == TutorType.PinchPunch)
        {
            Account.DoneTutor(TutorType.Slide);
        }

        TutorManager.Instance!.CheckTutors();
        Harness.RunFrame();
        Assert.True(Hint(type).visual!.ActiveInHierarchy);
    }

    private static TutorGesture Hint(TutorType type) => GameObject.FindObjectsOfType<TutorGesture>().Single(gesture => gesture.tutorType == type);

    private static string HintText(TutorType type) => Hint(type).visual!.GetComponentInChildren<Text>()!.text;
}
