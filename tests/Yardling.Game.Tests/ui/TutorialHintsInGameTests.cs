/*
 * Plays the running game through taps and checks when its own hints appear and go. The constructor
 * brings up the yard with the clock stopped, and a test then finds the hints already placed in the
 * location, taps through menus or answers, and waits on a condition with a time limit before it
 * asserts. Visibility is read through the whole hierarchy, so a hint under a switched-off parent
 * counts as hidden. Learned types are checked on the account, which outlasts a change of location.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The tutorial hints of the running game, which go once the player has done what they teach.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TutorialHintsInGameTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public TutorialHintsInGameTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        // Stopped once the yard is up, so that the hour does not move on while a test waits for
        // menus.
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_hint_at_the_tasks_button_goes_once_the_task_list_has_been_opened_and_the_slide_hint_follows()
    {
        var hint = GameObject.FindObjectOfType<TutorTasks>()!;
        // Several gesture hints can share the component type, so the one wanted is picked by its
        // tutorType; Single throws if there is none or more than one.
        var slide = GameObject.FindObjectsOfType<TutorGesture>().Single(gesture => gesture.tutorType == TutorType.Slide);
        var tasks = MenuTasks.Instance!;
        Assert.True(hint.visual!.ActiveInHierarchy);
        Assert.False(slide.visual!.ActiveInHierarchy);

        player.Tap(GameObject.FindObjectOfType<TasksButton>()!);
        // A menu can be on and still busy opening, so both flags are awaited before its Close
        // button is tapped.
        Harness.RunUntil(() => tasks is { isOn: true, isBusy: false }, 2f, "the task list is open");
        player.Tap(tasks.GetComponentsInChildren<Engine.UI.Button>().Single(button => button.Name == "Close"));
        Harness.RunUntil(() => !tasks.isOn, 2f, "the task list has closed");

        Assert.False(hint.visual.ActiveInHierarchy);
        Assert.True(slide.visual.ActiveInHierarchy);
        Assert.True(Account.IsTutorDone(TutorType.TaskButton));

        game.SwitchTo("location-2");
        // The hint is looked up again because the location has changed. It stays hidden since the
        // learned type is kept on the account and not on the hint.
        Assert.False(GameObject.FindObjectOfType<TutorTasks>()!.visual!.ActiveInHierarchy);
    }

    [Fact]
    public void A_hint_on_the_screen_waits_while_a_popup_is_open_and_shows_again_once_it_has_closed()
    {
        var slide = GameObject.FindObjectsOfType<TutorGesture>().Single(gesture => gesture.tutorType == TutorType.Slide);
        // Learning TaskButton on the account makes Slide the next in the chain without playing
        // through the task list.
        Account.DoneTutor(TutorType.TaskButton);
        TutorManager.Instance!.CheckTutors();
        Harness.RunFrame();
        Assert.True(slide.visual!.ActiveInHierarchy);
        var navigation = MenuNavigation.Instance!;

        player.Tap(GameObject.Find("NavigationButton")!.GetComponentInChildren<Engine.UI.Button>()!);
        Harness.RunUntil(() => navigation.isOn, 2f, "the navigation list opens");
        // One more frame gives the hint time to notice that the popup is on. It is then checked
        // twice, while the list is opening and once it is fully open.
        Harness.RunFrame();
        Assert.False(slide.visual.ActiveInHierarchy);
        Harness.RunUntil(() => !navigation.isBusy, 2f, "the navigation list is open");
        Assert.False(slide.visual.ActiveInHierarchy);

        player.Tap(navigation.GetComponentsInChildren<Engine.UI.Button>().Single(button => button.Name == "Close"));
        Harness.RunUntil(() => !navigation.isOn && !navigation.isBusy, 2f, "the navigation list has closed");
        Harness.RunFrame();
        Assert.True(slide.visual.ActiveInHierarchy);
        // Being hidden by a popup must not count as learning, or the hint could not come back.
        Assert.False(Account.IsTutorDone(TutorType.Slide));
    }

    [Fact]
    public void The_dots_to_the_hiding_place_go_for_good_once_the_player_has_hidden_in_the_television_box()
    {
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        Assert.True(GameObject.FindObjectOfType<TutorPath>()!.visual!.ActiveInHierarchy);

        player.TapObject("television box");
        player.WaitForAnswers("the television box's question");
        player.TapAnswer(1);
        // Either condition ends the wait: the night action reads Done, or day has already come, in
        // which case the night action may no longer be there to ask.
        Harness.RunUntil(() => ActionsManager.Instance!.GetActionState("action-box-tv")?.state == RecordAction.State.Done || Account.IsDay, 10f, "the player has slept in the box");
        Assert.True(Account.IsTutorDone(TutorType.PathToHide));

        // The morning yard has to be in full view before the night is entered a second time to see
        // that the dots stay away.
        game.WaitForClearLocation("the morning yard has faded in");
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        Assert.False(GameObject.FindObjectOfType<TutorPath>()!.visual!.ActiveInHierarchy);
    }
}
