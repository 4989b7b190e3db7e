/*
 * Drives the HUD of a headless game with simulated mouse taps and checks the tasks list, the
 * navigation list and the path hint. The constructor starts the game in its yard, and each test
 * reaches the menus through their static instances. A list takes time to open and close, so after
 * each switch a test runs the game for that list's own timeOpen or timeClose plus 0.1 before it
 * looks at isOn or sends the next input.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The tasks and navigation buttons, their lists and the hints, in the game started headless into its own yard, tapped as a player does.</summary>
[Collection(TestCollections.EngineState)]
public sealed class HudTests : IDisposable
{
    private readonly WorldGame game = new();

    public HudTests()
    {
        game.StartInYard();
        // A new game speaks Russian, so English is chosen here for the task title compared below.
        Account.SetLanguage(Language.English);
    }

    private EngineHarness Harness => game.Harness;

    private static Person Avatar => AvatarController.Instance!.avatar!;

    public void Dispose() => game.Dispose();

    /// <summary>A quick tap at the middle of an element on the screen: down in one frame, up in the next.</summary>
    private void Tap(Component element)
    {
        var point = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, point, isMouse: true);
        Harness.RunFrame();
        input.PointerUp(0, point, isMouse: true);
        // This second frame handles the release before Tap returns, so a caller sees its effect
        // without running a frame itself.
        Harness.RunFrame();
    }

    [Fact]
    public void The_tasks_button_shows_the_yard_s_task_and_the_navigation_button_opens_and_closes_its_list()
    {
        var tasksButton = GameObject.FindObjectOfType<TasksButton>()!;
        var tasks = MenuTasks.Instance!;
        var navigation = MenuNavigation.Instance!;
        // Kept before any tap: the exact comparison later proves that a tap on the button was not
        // also taken as an order to walk.
        var standing = Avatar.Transform.Position;

        Harness.Step("the yard's task has appeared: the button's dot pulses and its hint shows", () =>
        {
            Assert.Equal("focus", tasksButton.indicator!.CurrentState);
            Assert.True(GameObject.FindObjectOfType<TutorTasks>()!.visual!.ActiveInHierarchy);
        });

        Harness.Step("a tap on the tasks button opens the list with the yard's task, and the avatar stays", () =>
        {
            Tap(tasksButton);
            Harness.RunFor(tasks.timeOpen + 0.1f);
            Assert.True(tasks.isOn);
            Assert.Equal("idle", tasksButton.indicator!.CurrentState);
            // Inactive rows are left out, and comparing whole sequences also fails if a second
            // task is showing.
            Assert.Equal(["Get out of the yard"], tasks.items!.Where(row => row.GameObject.ActiveSelf).Select(row => row.textTitle!.text));
            Assert.Equal(standing, Avatar.Transform.Position);
        });

        Harness.Step("its close button closes it", () =>
        {
            Tap(tasks.GetComponentsInChildren<Button>().Single(button => button.Name == "Close"));
            Harness.RunFor(tasks.timeClose + 0.1f);
            Assert.False(tasks.isOn);
        });

        var navigationButton = GameObject.FindObjectOfType<ButtonNavigation>()!;
        Harness.Step("the navigation button opens the list of places, and pressed again closes it", () =>
        {
            Tap(navigationButton);
            Harness.RunFor(navigation.timeOpen + 0.1f);
            Assert.True(navigation.isOn);
            Tap(navigationButton);
            Harness.RunFor(navigation.timeClose + 0.1f);
            Assert.False(navigation.isOn);
        });
    }

    [Fact]
    public void A_list_once_closed_lets_taps_through_to_the_yard()
    {
        var tasks = MenuTasks.Instance!;
        tasks.SwitchOn();
        Harness.RunFor(tasks.timeOpen + 0.1f);
        tasks.SwitchOff();
        Harness.RunFor(tasks.timeClose + 0.1f);
        // The target lies 1.5 units beside the avatar, far outside the 0.1 tolerance of the wait
        // below, so that wait cannot succeed without a walk.
        var target = Avatar.Transform.Position + new Vector3(1.5f, 0f, 0f);
        var screen = Camera.Main!.WorldToScreenPoint(target);
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, new Vector2(screen.x, screen.y), isMouse: true);
        Harness.RunFrame();
        // No frame is run here because RunUntil supplies it. If the closed list still swallowed
        // taps, the avatar would stay put and the wait would run out.
        input.PointerUp(0, new Vector2(screen.x, screen.y), isMouse: true);

        Harness.RunUntil(() => Vector3.Distance(Avatar.Transform.Position, target) < 0.1f, 5f, "the avatar walked where the yard was tapped");
        Assert.Equal(0, Menu.OpenMenuCount());
    }

    [Fact]
    public void In_the_night_yard_the_dots_lead_from_the_avatar_to_the_television_box()
    {
        // The hour is set before the location is switched to, so the yard is entered when it is
        // already 23.
        WorldGame.StopClock();
        Account.SetDayHour(23f);
        game.SwitchTo("location-1", actual: true);
        Harness.RunFrame();

        var hint = GameObject.FindObjectOfType<TutorPath>()!;
        var box = TutorPath.PlaceToHide!;
        Assert.Equal("action-box-tv", box.action_id);
        Assert.True(hint.visual!.ActiveInHierarchy);
        // Only dots that are showing count, kept in the order of hint.dots, so the first and last
        // can be compared as the two ends of the path.
        var dots = hint.dots.Where(dot => dot.dot!.ActiveInHierarchy).Select(dot => dot.dot!.Transform.Position).ToList();
        Assert.True(dots.Count > 10, $"{dots.Count} dots");
        // Only the ends are compared: the last dot must be nearer the box than the first, while
        // the dots between may bend around things.
        Assert.True(Vector3.Distance(dots[^1], box.Transform.Position) < Vector3.Distance(dots[0], box.Transform.Position));
    }
}
