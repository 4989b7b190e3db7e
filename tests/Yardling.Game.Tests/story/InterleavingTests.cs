/*
 * Plays seeded random input against the running game and reports the states the player cannot get
 * out of. For each moment the test restarts the game, performs random steps, lifts the finger and
 * polls the stuck checks until one pass is clean or time runs out. The finger's state is shared by
 * the steps, because a drag may stay down while others follow. Failures are gathered with their
 * seed and steps and asserted on only after the last run, so one bad run does not hide the rest.
 */
using System.Globalization;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Xunit.Abstractions;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// Seeded runs of taps, drags, keys, popups, portals and hour changes, in any order and at any
/// moment, from a few fixed moments of the story in the running game. After each run, and a few
/// seconds of game time without input, the player must not be stuck: every open popup can be
/// closed, the world's touches are free when no popup is open, no action is left busy, and every
/// gate an action earned has been taken.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class InterleavingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Must stay at or below 1000, since seeds of different moments lie 1000 apart and would
    /// otherwise overlap.
    /// </summary>
    private const int RunsPerMoment = 64;
    private const int StepsPerRun = 16;
    private const float SettleSeconds = 1f;
    /// <summary>
    /// The longest wait after the settling second, so a run is judged stuck after about 9 seconds
    /// of game time.
    /// </summary>
    private const float QuietSeconds = 8f;

    private readonly WorldGame game = new();
    private Player player = null!;
    private Random random = null!;
    /// <summary>
    /// True while a dragged tool is held across steps; fingerAt is then where the release has to
    /// happen.
    /// </summary>
    private bool fingerDown;
    private Vector2 fingerAt;

    private EngineHarness Harness => game.Harness;

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    /// <summary>
    /// The position of a name sets its seeds, so reordering changes what a reported seed means.
    /// BringTo matches the last two by their text and treats any other name as the yard by day.
    /// </summary>
    private static readonly string[] MomentNames = ["the yard by day", "the night yard", "the cinema square with a ticket at dusk"];

    public static TheoryData<string> Moments() => [.. MomentNames];

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(Moments))]
    public void No_sequence_of_taps_drags_popups_portals_and_hours_leaves_the_player_stuck(string moment)
    {
        player = new Player(Harness);
        Services.StoreGame.AskForTheSimulatedStore(Harness);
        game.StartInYard();
        WorldGame.StopClock();

        // Frames of a tenth of a second keep a few hundred runs quick; a tap still lasts two of them.
        Harness.FrameSeconds = 0.1f;
        var failures = new List<string>();
        for (var run = 0; run < RunsPerMoment; run++)
        {
            // Run 5 of the night yard, at index 1, gets seed 1005, which replays the same random
            // choices.
            var seed = (Array.IndexOf(MomentNames, moment) * 1000) + run;
            random = new Random(seed);
            StartFrom(moment);
            // Taken after the restart, so that completions logged while reaching the moment are
            // not judged as part of the run.
            var firstFrame = Harness.Runtime.Clock.FrameCount;
            var steps = new List<string>();
            try
            {
                for (var step = 0; step < StepsPerRun; step++)
                {
                    // A step is listed once it has returned, so one that throws is missing from
                    // the reported steps and comes right after the last one named.
                    steps.Add(RandomStep());
                }

                // A finger still holding a tool would keep the drag going through the quiet time,
                // so it is lifted before judging.
                LiftFinger();
                if (StuckForAWhile(firstFrame) is { } why)
                {
                    failures.Add($"seed {seed}: {why} after {string.Join(", ", steps)}");
                }
            }
            catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
            {
                // Game exceptions become failures of this run and the next run goes on, while
                // xUnit's own exceptions pass through and end the test.
                failures.Add($"seed {seed}: {exception.Message.Split('\n')[0]} after {string.Join(", ", steps)}");
                // The exception may have come in the middle of a drag, and the next run must not
                // begin with the finger down.
                LiftFinger();
            }
        }

        output.WriteLine($"{moment}: {RunsPerMoment} runs, {failures.Count} failures");
        foreach (var failure in failures.Take(10))
        {
            output.WriteLine(failure);
        }

        Assert.Empty(failures);
    }

    /// <summary>A new game, brought to the moment: the restart is the game's own, so each run begins from the same story.</summary>
    private void StartFrom(string moment)
    {
        // Nothing is tapped on the way there, so long frames do.
        var frameSeconds = Harness.FrameSeconds;
        // Each frame now covers three times as much game time; the finally block brings the short
        // frames back even when the moment cannot be reached.
        Harness.FrameSeconds = 0.3f;
        try
        {
            BringTo(moment);
        }
        finally
        {
            Harness.FrameSeconds = frameSeconds;
        }
    }

    private void BringTo(string moment)
    {
        // The condition closes the popups anew each time it is evaluated, until none is open. The
        // message is put together before the wait starts, so it names the popups open at that
        // point.
        Harness.RunUntil(
            () =>
            {
                Menu.CloseAllMenu();
                return Menu.OpenMenuCount() == 0;
            },
            5f,
            "the popups of the last run have closed: " + string.Join(", ", Menu.OpenMenuList().Select(menu => menu.Name)));
        WorldGame.Root.RestartGame(false);
        // The new game counts as ready only when its yard is current and no longer dark.
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" } && Darkness.Instance!.state == DarknesState.Clear, 10f, "the new game's yard");
        game.CloseWelcome();
        switch (moment)
        {
            case "the night yard":
                game.EnterAt("location-1-night", 23f);
                break;
            case "the cinema square with a ticket at dusk":
                Account.AddTool(ToolType.TicketCinema, false);
                Account.AddTool(ToolType.Bottle_1, false);
                game.EnterAt("location-12", 20.9f);
                break;
            default:
                Account.AddTool(ToolType.Bottle_1, false);
                // This moment enters no further location after the bottle is added, so the tool
                // panel is brought in line with the account here.
                ToolPanel.Instance!.SynchAccount(null);
                break;
        }

        game.CloseWelcome();
    }

    private string RandomStep()
    {
        // Two of the eleven values tap an action, so that step is twice as likely as any other.
        switch (random.Next(11))
        {
            case 0:
            case 1:
                return TapAction();
            case 2:
                return TapGround();
            case 3:
                return TapAnswer();
            case 4:
                return TapPopupButton();
            case 5:
                return DragTool();
            case 6:
                return TapHud();
            case 7:
                var hour = (float)(random.NextDouble() * 24.0);
                Account.SetDayHour(hour);
                return "hour " + hour.ToString("0.0", CultureInfo.InvariantCulture);
            case 8:
                // The portal may lead to any listed location, whether or not the story has come
                // that far.
                var ids = Locations.Instance!.GetLocations();
                var to = ids[random.Next(ids.Count)].id;
                Root.Instance!.GoToActualLoaction(to);
                return "portal to " + to;
            case 9:
                player.PressKey(KeyCode.Escape);
                return "Escape";
            default:
                // The upper bound is exclusive: 1 to 29 frames, at most 2.9 seconds at a tenth of
                // a second each.
                var frames = random.Next(1, 30);
                Harness.RunFrames(frames);
                return "wait " + frames;
        }
    }

    private string TapAction()
    {
        // Only actions that a touch at their centre would really hit are candidates; with none,
        // the step taps the ground instead.
        var shown = GameObject.FindObjectsOfType<Action>()
            .Select(action => (action, point: ScreenPointOf(action.GameObject)))
            .Where(seen => seen.point is not null)
            .ToList();
        if (shown.Count == 0)
        {
            return TapGround();
        }

        var (target, point) = shown[random.Next(shown.Count)];
        TapOrRelease(point!.Value);
        return "tap " + target.action_id;
    }

    private string TapGround()
    {
        var point = new Vector2(random.Next(60, 1860), random.Next(60, 1020));
        TapOrRelease(point);
        return "tap " + point;
    }

    private string TapAnswer()
    {
        // The pattern also fails when there is no dialog at all. A frame still runs then, so the
        // step lets the game move on.
        if (MenuDialog.Instance is not { isOn: true, itemsAnswers.Count: > 0 } dialog)
        {
            Harness.RunFrame();
            return "no answer to tap";
        }

        var line = dialog.itemsAnswers[random.Next(dialog.itemsAnswers.Count)];
        // The list can still hold a line that has been destroyed, which has no rectangle left to
        // tap.
        if (!EngineObject.IsAlive(line))
        {
            return "answer gone";
        }

        TapOrRelease(line.GetComponent<RectTransform>()!.ScreenRect.Center);
        return "answer " + line.textIndex?.text;
    }

    private string TapPopupButton()
    {
        // Buttons of all open popups are pooled, so one behind another popup may be chosen too.
        var buttons = Menu.OpenMenuList()
            .SelectMany(menu => menu.GetComponentsInChildren<Button>())
            .Where(button => button.GameObject.ActiveInHierarchy)
            .ToList();
        if (buttons.Count == 0)
        {
            Harness.RunFrame();
            return "no popup button";
        }

        var button = buttons[random.Next(buttons.Count)];
        TapOrRelease(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        return "press " + button.Name;
    }

    private string TapHud()
    {
        // The money display counts only when it carries a button; a kind that is not present makes
        // this a step of one frame.
        Component? target = random.Next(3) switch
        {
            0 => GameObject.FindObjectOfType<TasksButton>(),
            1 => GameObject.FindObjectOfType<ButtonNavigation>(),
            _ => GameObject.FindObjectsOfType<MoneyDisplay>().FirstOrDefault(display => display.GetComponent<Button>() is not null),
        };
        if (target is null)
        {
            Harness.RunFrame();
            return "no HUD button";
        }

        TapOrRelease(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        return "HUD " + target.Name;
    }

    /// <summary>Puts a finger on a tool's picture and moves it; half the time it stays down across the steps that follow.</summary>
    private string DragTool()
    {
        // With a tool already held, this step only drops it, so two drags never overlap.
        if (fingerDown)
        {
            LiftFinger();
            return "let go";
        }

        // No panel gives an empty list, and cells whose icon is gone are left out because the drag
        // starts from the icon.
        var cells = ToolPanel.Instance?.cells.Where(cell => cell.icon.Live() is not null).ToList() ?? [];
        if (cells.Count == 0)
        {
            Harness.RunFrame();
            return "no tool to drag";
        }

        var from = Tools.CanvasToScreen(cells[random.Next(cells.Count)].icon!.RectTransform);
        // About half the drags aim at a visible action, and the others, or those that find none,
        // go to a random point.
        var to = random.Next(2) == 0 && TargetOnScreen() is { } seen ? seen : new Vector2(random.Next(60, 1860), random.Next(60, 1020));
        player.Press(from);
        player.SlideTo(from, to, 4);
        fingerDown = true;
        // The release must happen where the slide ended, however many steps later it comes.
        fingerAt = to;
        if (random.Next(2) == 0)
        {
            LiftFinger();
            return "drop a tool at " + to;
        }

        return "hold a tool at " + to;
    }

    private Vector2? TargetOnScreen()
    {
        // Takes the first visible action in search order, not a random one.
        foreach (var action in GameObject.FindObjectsOfType<Action>())
        {
            if (ScreenPointOf(action.GameObject) is { } point)
            {
                return point;
            }
        }

        return null;
    }

    private void TapOrRelease(Vector2 point)
    {
        // A tap while a tool is held becomes its release, and the point is ignored. The step is
        // still reported as a tap, which matters when reading a failure.
        if (fingerDown)
        {
            LiftFinger();
            return;
        }

        player.Tap(point);
    }

    private void LiftFinger()
    {
        // Doing nothing without a finger down lets the end of a run and the exception path call
        // this unconditionally.
        if (!fingerDown)
        {
            return;
        }

        // Cleared before the release, so a release that throws is not repeated by the call in the
        // catch block.
        fingerDown = false;
        player.Release(fingerAt);
    }

    private static Vector2? ScreenPointOf(GameObject target)
    {
        if (Camera.Main is null || target.GetComponent<Collider>() is not { } collider)
        {
            return null;
        }

        // A box collider may sit away from its object's origin, so its centre is converted from
        // local to world space.
        var centre = collider is BoxCollider box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
        // The touch has to hit the target itself; when something else covers it, there is no point
        // to tap.
        return Player.OnScreen(centre, out var point) && TouchObjectsController.Instance?.HitObject(point, 0f) == target ? point : null;
    }

    /// <summary>What still keeps the player stuck once the game has been left alone for a while, or none as soon as nothing does.</summary>
    private string? StuckForAWhile(int firstFrame)
    {
        Harness.RunFor(SettleSeconds);
        var end = Harness.GameTime + QuietSeconds;
        var why = Stuck(firstFrame);
        // A passing obstacle is forgiven: the first clean check ends the wait with null, and
        // otherwise the reason found last is returned.
        while (why is not null && Harness.GameTime < end)
        {
            Harness.RunFrame();
            why = Stuck(firstFrame);
        }

        return why;
    }

    /// <summary>What keeps the player stuck, or none.</summary>
    private string? Stuck(int firstFrame)
    {
        foreach (var menu in Menu.OpenMenuList())
        {
            // A conversation counts as closable only through its answers. Other popups need an
            // active button or a cancel action.
            var closable = menu is MenuDialog dialog
                ? dialog.itemsAnswers.Count > 0
                : menu.GetComponentsInChildren<Button>().Any(button => button.GameObject.ActiveInHierarchy) || menu.onCancelAction is not null;
            // A busy popup is not reported, since it may be opening or closing; the caller asks
            // again on later frames.
            if (!menu.isBusy && !closable)
            {
                return $"the popup {menu.Name} is open with no way to close it";
            }
        }

        // A mini game that is playing, or whose interface still shows, may hold touches and
        // actions, so it suspends the lock checks below.
        var playing = GameObject.FindObjectsOfType<MiniGame>().Any(miniGame => miniGame.isPlaying || miniGame.gameInterface.Live()?.ActiveInHierarchy == true);
        if (Menu.OpenMenuCount() == 0 && !playing)
        {
            if (TouchObjectsController.Instance!.IsLocked)
            {
                return "the world's touches are locked with no popup open";
            }

            if (GameObject.FindObjectsOfType<Action>().FirstOrDefault(action => action.isBusy) is { } busy)
            {
                return "the action " + busy.action_id + " is busy";
            }

            // The avatar's lock counts only once the screen is clear, so a location switch in
            // progress is not mistaken for being stuck.
            if (AvatarController.Instance is { isLocked: true } && Darkness.Instance!.state == DarknesState.Clear)
            {
                return "the avatar cannot walk";
            }
        }

        return GateNotTaken(firstFrame);
    }

    /// <summary>An action that succeeded during the run with a gate whose scene was never loaded after it.</summary>
    private string? GateNotTaken(int firstFrame)
    {
        // The log keeps only its newest lines, so the run's lines are found by their frame.
        var entries = Harness.Log.Where(entry => entry.Frame >= firstFrame).Select(entry => entry.Message).ToList();
        for (var i = 0; i < entries.Count; i++)
        {
            const string Completed = "OnActionComplete  action_id=";
            if (!entries[i].StartsWith(Completed, StringComparison.Ordinal))
            {
                continue;
            }

            // The rest of the line splits in two: "action-a result=1" gives the id "action-a" and
            // the result 1.
            var parts = entries[i][Completed.Length..].Split(" result=");
            // A result below 1, an action without a gate, or a gate whose location has no scene
            // leaves nothing to check.
            if (int.Parse(parts[1], CultureInfo.InvariantCulture) < 1
                || Actions.GetAction(parts[0])?.gate_location_id is not { Length: > 0 } gate
                || Locations.Instance!.GetLocation(gate)?.scene is not { } scene)
            {
                continue;
            }

            // The search starts at the completion's own line, so a load of the same scene earlier
            // in the run does not count.
            if (!entries.Skip(i).Any(message => message == "LoadScene: " + scene))
            {
                return $"the gate of {parts[0]} to {gate} was never taken";
            }
        }

        return null;
    }
}
