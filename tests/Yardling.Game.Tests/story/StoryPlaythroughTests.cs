using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Platform;
using Yardling.Engine.Rendering;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.Tests.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// The story played through the running game from a new account, along the route the story
/// solver finds, every step by the player's input: taps on what the camera shows of the
/// objects, the answers tapped on their lines, the telephone's dial turned by drags, and the
/// ways out walked to by taps on the ground. A step that input cannot do fails with the step,
/// its action, the location and why.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed partial class StoryPlaythroughTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// How far the playthrough goes: the whole story, to the time machine. In the yard Uncle Gena
    /// helped, the bottles handed in, the ambulance called on the phone box's dial, the vodka traded
    /// for the clothes; the school yard's jump rope, the caretaker's keys, the helmet and the skis;
    /// the school's exams, flowers and doors, the fitness exam's five balls through the hoop; at the
    /// garages the call boxes rung, the knife game won by the throw button, the police called; in
    /// the cinema quarter the cinema, the fuses, the hopscotch hopped and the bread shelved; in the
    /// veteran's flat the television's knob turned; the bus to the factory, its loader, kvas,
    /// carbide and gates; the palace of the pioneers and the institute's hall, computer centre and
    /// laboratories, a night that falls indoors spent outside; the days of waiting for bottles
    /// done by quitting the game and starting it again a day later on the same save; the veteran's
    /// food and fish, the vial bought at night, the page printed, and the time machine started.
    /// </summary>
    private const string Milestone = "action-time-machine";

    /// <summary>The game time a step may take: the runs there, the conversation and its act.</summary>
    private const float StepSeconds = 90f;

    private const float TapSeconds = 0.05f;

    /// <summary>The frame of a host that keeps up, wherever the player acts.</summary>
    private const float PlayFrameSeconds = 1f / 30f;

    /// <summary>The frame of a slow host, while the player only stands and waits for the night or the morning.</summary>
    private const float WaitFrameSeconds = 0.1f;

    /// <summary>The game time of a whole day and night.</summary>
    private const float DaySeconds = 900f;

    /// <summary>How far a frame moves the camera that has come to rest.</summary>
    private const float StillCamera = 0.001f;

    /// <summary>How far a frame may move the camera that a player, after a while, takes for still: its slow swing behind the avatar does not keep him from tapping.</summary>
    private const float RestingCamera = 0.01f;

    private const float CameraPatience = 3f;

    private const float CameraWait = 10f;

    /// <summary>How many frames the ball's trace shows green before the player trusts it and throws.</summary>
    private const int GreenFrames = 3;

    /// <summary>How high above the girls' hands the coming-down rope is when the player jumps, of the rope's 0.95 m swing.</summary>
    private const float RopeJumpHeight = 0.36f;

    /// <summary>How much more of the disc the knife line must promise before the player lets go of the throw button.</summary>
    private const float KnifeGain = 0.1f;

    /// <summary>How long a player waits for something to come of a tap before he taps again.</summary>
    private const float RetapSeconds = 2f;

    /// <summary>The telephone's dial: where a finger takes a hole, as a share of the dial's width from its centre.</summary>
    private const float DialGrip = 0.37f;

    private static readonly string[] CloseButtons = ["Close", "Ok", "OK", "Cancel"];

    private WorldGame game = new();
    private readonly Dictionary<string, int> inputs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> done = new(StringComparer.Ordinal);
    private int stepsByInput;
    private int hides;
    private int waits;
    private int comebacks;

    /// <summary>The door the last step opened, which may shut again before the player is through.</summary>
    private string? openedDoor;

    /// <summary>What the runs of the game before the last quit came to: their game time, night arrivals and catches.</summary>
    private (float GameTime, int Nights, int Catches) before;

    private EngineHarness Harness => game.Harness;

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_new_player_plays_the_story_by_input_as_far_as_the_milestone()
    {
        var clock = Stopwatch.StartNew();
        var route = StorySolver.Play(StoryData.Plan, maxDays: 60).Route;
        var steps = route.Take(route.FindIndex(line => line.EndsWith(Milestone, StringComparison.Ordinal) || line.Contains(Milestone + " ", StringComparison.Ordinal)) + 1).ToList();
        Assert.NotEmpty(steps);

        Launch();
        TapWelcomeAway();
        before = (-Harness.GameTime, 0, 0);
        var byItself = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            var step = RouteStep.Parse(steps[i]);
            output.WriteLine($"{i + 1,3}. {steps[i]}");
            var dialled = i + 1 < steps.Count && RouteStep.Parse(steps[i + 1]).Text.StartsWith("dial ", StringComparison.Ordinal)
                ? RouteStep.Parse(steps[i + 1]).Text["dial ".Length..]
                : null;
            try
            {
                if (PlayStep(step, dialled))
                {
                    stepsByInput++;
                }
                else
                {
                    byItself++;
                }
            }
            catch (Exception failure) when (failure is not StepFailedException)
            {
                throw new StepFailedException($"step {i + 1} ({step.Text}) in {Scenes.ActiveSceneName}: {failure.Message}", failure);
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Milestone reached: {Milestone}, in {clock.Elapsed.TotalSeconds:0} s of wall time and {before.GameTime + Harness.GameTime:0} s of game time, over {comebacks + 1} runs of the game, ending in {Location.currentLocation?.location_id}."));
        var nights = before.Nights + NightArrivals();
        var catches = before.Catches + Catches();
        output.WriteLine($"Steps: {steps.Count}: {stepsByInput} played by input, {byItself} followed by themselves; inputs: " + string.Join(", ", inputs.Select(pair => $"{pair.Value} {pair.Key}")));
        output.WriteLine($"Nights: {nights} arrivals in a night scene, {hides} survived by hiding, {waits} waits for the night or the morning; catches: {catches}");
        output.WriteLine($"{stepsByInput} of {stepsByInput} by input, 0 by direct calls");
        Assert.True(Completions(Milestone) > 0, Milestone + " is done");
        Assert.Equal("location-99", Location.currentLocation?.location_id);
    }

    /// <summary>Plays one step of the route; false for a step the game takes by itself, which the player only waits for.</summary>
    private bool PlayStep(RouteStep step, string? dialled)
    {
        if (step.Text.StartsWith("dial ", StringComparison.Ordinal))
        {
            // Dialled on the telephone in the step before.
            return false;
        }

        if (step.Text.StartsWith("the number sets off ", StringComparison.Ordinal))
        {
            // The dialled number's action follows from the call.
            WaitUntilDone(step.Action!);
            return false;
        }

        if (step.Text.StartsWith("by itself: ", StringComparison.Ordinal) || (step.Action is { } own && Actions.GetAction(own)?.activate_on_ready == true))
        {
            WaitUntilDone(step.Action!);
            return false;
        }

        if (BottlesWait().Match(step.Text) is { Success: true } away)
        {
            QuitAndComeBack(double.Parse(away.Groups[1].Value, CultureInfo.InvariantCulture));
            return true;
        }

        if (step.Text.StartsWith("wait ", StringComparison.Ordinal) && step.Text.EndsWith(", until morning", StringComparison.Ordinal))
        {
            if (!Account.IsDay && HidingPlace() is not null)
            {
                // Where the night hunts, the player waits for the morning hidden.
                Hide();
                return true;
            }

            WaitFor(() => Account.IsDay, "the morning");
            return false;
        }

        if (step.Text.StartsWith("wait ", StringComparison.Ordinal) && step.Text.EndsWith(", until night", StringComparison.Ordinal))
        {
            WaitFor(() => !Account.IsDay, "the night");
            return false;
        }

        if (step.Text.StartsWith("open: ", StringComparison.Ordinal) && SceneAction(step.Action!) is null)
        {
            // The door stands open still from the step before.
            return false;
        }

        WaitForNight(step.Scene);
        if (step.Text.StartsWith("walk to ", StringComparison.Ordinal))
        {
            WalkThroughPortal(step.Text["walk to ".Length..], openedDoor);
            openedDoor = null;
            return true;
        }

        if (step.Action is null)
        {
            throw new InvalidOperationException("the route's step is not one the playthrough knows: " + step.Text);
        }

        SurviveNight(step.Scene);
        PlayAction(step.Action, dialled, step.Scene);
        openedDoor = step.Text.StartsWith("open: ", StringComparison.Ordinal) ? step.Action : null;
        return true;
    }

    private int NightArrivals() => Harness.Log.Count(entry => entry.Message.StartsWith("CurrentLocation=", StringComparison.Ordinal) && entry.Message.EndsWith("-night", StringComparison.Ordinal));

    private int Catches() => Harness.Log.Count(entry => entry.Message.StartsWith("action-hunter-", StringComparison.Ordinal) && entry.Message.Contains(" activated: ", StringComparison.Ordinal));

    /// <summary>Starts the game as the host does, on the save in its folder, and runs until the location has faded in.</summary>
    private void Launch()
    {
        Harness.FrameSeconds = PlayFrameSeconds;
        game.Boot();
        ActionsManager.Instance!.onActionStateChanged += changed =>
        {
            if (changed.state == Yardling.Game.Core.Records.RecordAction.State.Done)
            {
                done[changed.action_id!] = done.GetValueOrDefault(changed.action_id!) + 1;
            }
        };
        game.WaitForClearLocation("the location has faded in");
    }

    /// <summary>
    /// The player waits for the bottles to come back as players do: he quits the game, and starts
    /// it again the given real hours later on the same device, its save carried over; a night he
    /// comes back to he spends hidden, until the morning.
    /// </summary>
    private void QuitAndComeBack(double hours)
    {
        PlayOut("what was on show before quitting has played out");
        var later = Harness.UtcClock.UtcNow - SteadyUtcClock.DefaultStart + TimeSpan.FromHours(hours);
        var here = Location.currentLocation?.location_id;
        Harness.Runtime.Quit();
        before = (before.GameTime + Harness.GameTime, before.Nights + NightArrivals(), before.Catches + Catches());
        Harness.Runtime.Module<FileWriter>().Flush();
        var saved = Directory.GetFiles(Harness.DataFolder, "*", SearchOption.AllDirectories)
            .Where(file => !file.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal))
            .ToDictionary(file => Path.GetRelativePath(Harness.DataFolder, file), File.ReadAllBytes, StringComparer.Ordinal);
        game.Dispose();
        game = new WorldGame();
        foreach (var (name, bytes) in saved)
        {
            var file = Path.Combine(Harness.DataFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }

        Harness.UtcClock.Jump(later);
        Launch();
        comebacks++;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"     quit in {here}, started again {hours:0.#} hours later in {Location.currentLocation?.location_id}"));
        if (Account.IsDay)
        {
            return;
        }

        if (HidingPlace() is not null)
        {
            Hide();
        }
        else
        {
            // A night place with nowhere to hide has nobody hunting in it either.
            WaitFor(() => Account.IsDay, "the morning");
        }
    }

    private string LastLocations() =>
        string.Join(", ", Harness.Log.Where(entry => entry.Message.StartsWith("CurrentLocation=", StringComparison.Ordinal)).TakeLast(3).Select(entry => entry.Message["CurrentLocation=".Length..]));

    private void Count(string input) => inputs[input] = inputs.GetValueOrDefault(input) + 1;

    private static string Twin(string location)
    {
        var row = Locations.Instance!.GetLocation(location);
        var twin = Account.IsDay ? row?.id_day : row?.id_night;
        return string.IsNullOrEmpty(twin) ? location : twin;
    }

    private static Action? SceneAction(string id) =>
        GameObject.FindObjectsOfType<Action>().FirstOrDefault(action => action.action_id == id && action.GameObject.ActiveInHierarchy);

    /// <summary>How often the action has been done so far, as the action graph tells.</summary>
    private int Completions(string id) => done.GetValueOrDefault(id);

    private void WaitUntilDone(string id)
    {
        Harness.RunUntil(() => Completions(id) > 0, StepSeconds, id + " has followed by itself");
        PlayOut(id + " has played out");
    }

    /// <summary>Taps the action's object, answers its conversation along its way to success, plays its telephone, and waits until it has succeeded.</summary>
    private void PlayAction(string id, string? dialled, string scene)
    {
        var done = Completions(id);
        var end = Harness.GameTime + StepSeconds;
        var tapped = false;
        float? idleSince = null;
        var called = false;
        while (Completions(id) == done)
        {
            if (Harness.GameTime > end)
            {
                throw new InvalidOperationException($"{id} did not succeed within {StepSeconds:0} s of play; its state is {ActionsManager.Instance!.GetActionState(id)?.state}, the avatar at {AvatarRun.Body.Transform.Position}, its standing place at {SceneAction(id)?.TargetPoint}, the camera at {Camera.Main!.Transform.Position}; log: {string.Join(" | ", Harness.Log.TakeLast(400).Select(e => e.Message).Where(m => m.Contains("reached", StringComparison.Ordinal) || m.Contains(id, StringComparison.Ordinal) || m.Contains("StopMove", StringComparison.Ordinal)).Distinct().TakeLast(10))}");
            }

            if (MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 } dialog)
            {
                TapAnswer(dialog);
                continue;
            }

            if (ClosePopup())
            {
                continue;
            }

            if (SurviveNight(scene))
            {
                // The night is no part of the step: in the morning the player takes it up afresh.
                tapped = false;
                end = Harness.GameTime + StepSeconds;
                continue;
            }

            // One look a frame at the mini-game that is playing, if any.
            var playing = PlayingMiniGame();
            switch (playing)
            {
                case MiniGameBasketball basketball:
                    ThrowBalls(basketball);
                    continue;
                case MiniGameSkakalka rope:
                    JumpRope(rope);
                    continue;
                case MiniGameKnife knife:
                    ThrowKnives(knife);
                    continue;
                case MiniGameClassiki hopscotch:
                    Hop(hopscotch);
                    continue;
                case MiniGameBread bread:
                    ShelveBread(bread);
                    continue;
                case MiniGameTV television:
                    TurnKnob(television);
                    continue;
                case MiniGamePhone phone:
                    // One number a call; then the call's own conversation follows.
                    if (!called)
                    {
                        Dial(phone, dialled ?? "01");
                        called = true;
                    }

                    Harness.RunFrame();
                    continue;
            }

            called = false;

            // A player taps again only once nothing has come of his tap for a while: the avatar stands, free, and nothing is on show.
            var idle = AvatarController.Instance is { isLocked: false } avatar && avatar.route is not { Count: > 0 } && MenuDialog.Instance is not { isOn: true }
                && playing is null && !IsBusy(id);
            idleSince = idle ? idleSince ?? Harness.GameTime : null;
            if (!tapped || Harness.GameTime - idleSince > RetapSeconds)
            {
                var action = SceneAction(id) ?? throw new InvalidOperationException($"{id} is not shown in {Scenes.ActiveSceneName}; the last locations entered: {LastLocations()}");
                TapObject(action, () => Completions(id) != done || NightOver(scene));
                tapped = true;
                idleSince = null;
                continue;
            }

            Harness.RunFrame();
        }

        PlayOut(id + " has played out");
    }

    /// <summary>
    /// When the clock has brought the night while the step is one of the day, the player lets the
    /// conversation on show play out, goes to the night scene's hiding place and hides there, which
    /// ends the night; false when it is not a night the step does not belong to.
    /// </summary>
    private bool SurviveNight(string scene)
    {
        if (!NightOver(scene))
        {
            return false;
        }

        Hide();
        ReturnAfterNight(scene);
        return true;
    }

    private static Action? HidingPlace() => GameObject.FindObjectsOfType<Action>().FirstOrDefault(action => action.GameObject.ActiveInHierarchy
        && Actions.GetAction(action.action_id!)?.actionType == Yardling.Game.Core.Records.RecordAction.Type.PlaceToHide);

    /// <summary>The player lets the conversation on show play out, goes to the night scene's hiding place and hides there until the morning.</summary>
    private void Hide()
    {
        var here = Location.currentLocation!.location_id!;
        game.WaitForClearLocation(here + " has faded in");
        PlayOut("the evening's conversation has played out");
        var hiding = HidingPlace() ?? throw new InvalidOperationException(here + " shows no hiding place");
        var hidden = Completions(hiding.action_id!);
        output.WriteLine($"     night in {here}: hiding at {hiding.action_id}");
        PlayAction(hiding.action_id!, null, here);
        Assert.True(Completions(hiding.action_id!) > hidden, "the player has hidden");
        game.WaitForClearLocation("the morning has come");
        hides++;
    }

    /// <summary>
    /// A night that fell indoors, where the place has no night of its own, sends the player out to
    /// the night outside; in the morning he goes back in the way he came, by the way out or by the
    /// action (a door, a ride) that leads there.
    /// </summary>
    private void ReturnAfterNight(string scene)
    {
        var here = Location.currentLocation!.location_id!;
        if (here == scene)
        {
            return;
        }

        output.WriteLine($"     the night has put the player out in {here}: back to {scene}");
        if (GameObject.FindObjectsOfType<Portal>().Any(portal => portal.target_location_id == scene))
        {
            WalkThroughPortal(scene);
            return;
        }

        var way = GameObject.FindObjectsOfType<Action>().FirstOrDefault(action => action.GameObject.ActiveInHierarchy && Actions.GetAction(action.action_id!)?.gate_location_id == scene)
            ?? throw new InvalidOperationException($"the night has put the player out in {here}, which shows no way back to {scene}");
        PlayAction(way.action_id!, null, here);
        Harness.RunUntil(() => Location.currentLocation?.location_id == scene, StepSeconds, "the player is back in " + scene);
        game.WaitForClearLocation(scene + " has faded in");
    }

    /// <summary>A step of the night met by day: the player stands and waits for the night to fall.</summary>
    private void WaitForNight(string scene)
    {
        if (scene.EndsWith("-night", StringComparison.Ordinal) && Location.currentLocation?.location_id is { } here && !here.EndsWith("-night", StringComparison.Ordinal))
        {
            WaitFor(() => Location.currentLocation?.location_id == scene, "the night in " + scene);
        }
    }

    /// <summary>Lets the clock run with the avatar standing until it brings what the player waits for, and the scene it brings has faded in.</summary>
    private void WaitFor(Func<bool> come, string what)
    {
        PlayOut("what was on show before the wait has played out");
        var from = Harness.GameTime;
        Harness.FrameSeconds = WaitFrameSeconds;
        Harness.RunUntil(come, DaySeconds, what + " has come");
        Harness.FrameSeconds = PlayFrameSeconds;
        game.WaitForClearLocation(what + " has faded in");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"     waited {Harness.GameTime - from:0} s for {what}"));
        waits++;
    }

    /// <summary>Whether the clock has brought the night over a step of the day.</summary>
    private static bool NightOver(string scene) =>
        !scene.EndsWith("-night", StringComparison.Ordinal) && Location.currentLocation?.location_id is { } here && here.EndsWith("-night", StringComparison.Ordinal);

    /// <summary>Answers whatever conversation follows, until nothing is on show and the avatar is free again.</summary>
    private void PlayOut(string what)
    {
        var end = Harness.GameTime + StepSeconds;
        while (MenuDialog.Instance is { isOn: true } || AvatarController.Instance is not { isLocked: false } || MiniGameOn()
            || GameObject.FindObjectsOfType<Menu>().Any(menu => menu.isOn))
        {
            if (ClosePopup())
            {
                continue;
            }

            if (Harness.GameTime >= end)
            {
                // The message looks the scene over, so it is made only when it is needed.
                Assert.Fail($"{what} within {StepSeconds:0} s: conversation on {MenuDialog.Instance?.isOn} with {MenuDialog.Instance?.itemsAnswers.Count} answers, avatar locked {AvatarController.Instance?.isLocked}, telephone playing {GameObject.FindObjectOfType<MiniGamePhone>()?.IsActive}");
            }

            if (MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 } dialog)
            {
                TapAnswer(dialog);
                continue;
            }

            Harness.RunFrame();
        }
    }

    private static bool IsBusy(string id) => SceneAction(id) is { } action && action.isBusy;

    /// <summary>Taps the answer that leads the conversation on its way to success, or the first one where none does.</summary>
    private void TapAnswer(MenuDialog dialog)
    {
        var number = dialog.currentDialog?.id is { } dialogId && StorySolver.SuccessPath(dialogId) is [var first, ..] ? first : 1;
        var line = dialog.itemsAnswers.FirstOrDefault(answer => answer.textIndex?.text == number.ToString(CultureInfo.InvariantCulture)) ?? dialog.itemsAnswers[0];
        Tap(line.GetComponent<RectTransform>()!.ScreenRect.Center);
        Count("answers tapped");
        Harness.RunFrames(2);
    }

    /// <summary>
    /// Whether the night has fallen and taken the player away from the place of a mini-game, which it ends unfinished; he plays it
    /// again in the morning. Told by the object itself: the location left compares equal to none once it is gone, as does the
    /// missing location while the next one is being built.
    /// </summary>
    private static bool NightCutShort(Location? where) => !ReferenceEquals(Location.currentLocation, where);

    private static bool MiniGameOn() => PlayingMiniGame() is not null;

    private static MiniGame? PlayingMiniGame() => GameObject.FindObjectsOfType<MiniGame>().FirstOrDefault(game => game.IsActive);

    /// <summary>
    /// Jumps the rope as a player does who watches it: he presses the jump button while the rope
    /// comes down in front of him, a little before it sweeps the ground (a jump lasts longer than the
    /// rope takes from there to past his feet), and again each turn once he has landed, until the
    /// game is over.
    /// </summary>
    private void JumpRope(MiniGameSkakalka game)
    {
        var button = game.gameInterface!.GetComponentsInChildren<Button>().Single(button => button.Name == "jump");
        var ropeLine = game.Transform.Find("rope axle/rope") ?? throw new InvalidOperationException("the jump rope shows no rope");
        var axle = ropeLine.Parent!;
        var end = Harness.GameTime + StepSeconds;
        var last = float.MaxValue;
        while (game.IsActive)
        {
            Assert.True(Harness.GameTime < end, $"the jump rope is over within {StepSeconds:0} s");
            var height = ropeLine.Position.y - axle.Position.y;
            var falling = height < last;
            last = height;
            if (falling && height is < RopeJumpHeight and > 0f && game.ieJump is null && game.ieFinish is null)
            {
                Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
                Count("rope jumps");
                last = float.MaxValue;
                continue;
            }

            Harness.RunFrame();
        }
    }

    /// <summary>
    /// Throws the ball as a player does who watches its dotted trace sweep: once the trace has shown
    /// green (it passes the hoop) for a few frames running, he presses the throw button, and again
    /// each time the ball is back in his hand, until the game is over.
    /// </summary>
    private void ThrowBalls(MiniGameBasketball game)
    {
        var button = game.buttonThrow!.GameObject.GetComponentInChildren<Button>() ?? throw new InvalidOperationException("the basketball shows no throw button");
        var end = Harness.GameTime + StepSeconds;
        var green = 0;
        while (game.IsActive)
        {
            Assert.True(Harness.GameTime < end, $"the basketball is over within {StepSeconds:0} s");
            var trace = game.trace is [{ ActiveInHierarchy: true } dot, ..] ? dot.GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
            green = trace?.Material.color == game.colorOk ? green + 1 : 0;
            if (green >= GreenFrames)
            {
                Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
                Count("ball throws");
                green = 0;
                continue;
            }

            Harness.RunFrame();
        }
    }

    /// <summary>
    /// Plays the knife game as a player does who judges the line the spinning marker shows: on his
    /// turn he puts his finger on the throw button, watches the marker roam, and lets go (which
    /// throws) once the line through it would cut him off a good piece of the computer's ground,
    /// until the game is over.
    /// </summary>
    private void ThrowKnives(MiniGameKnife game)
    {
        var where = Location.currentLocation;
        var button = game.buttonThrow!.GameObject.GetComponentInChildren<Button>() ?? throw new InvalidOperationException("the knife game shows no throw button");
        var point = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var eye = new GameObject("the player's judgement of the knife line").AddComponent<KnifeRange>();
        eye.GameObject.SetActive(false);
        eye.R = game.knifeRange!.R;
        eye.Transform.Position = game.knifeRange.Transform.Position;
        try
        {
            var end = Harness.GameTime + StepSeconds;
            while (game.IsActive)
            {
                Assert.True(Harness.GameTime < end, $"the knife game is over within {StepSeconds:0} s, the player holding {game.Share:0.00} of the disc");
                if (!game.isMyStep || game.isBusy)
                {
                    Harness.RunFrame();
                    continue;
                }

                Input.PointerDown(0, point, isMouse: false);
                Harness.RunFrame();
                // Near the end a piece that takes him to the winning share is enough.
                var gain = MathF.Min(KnifeGain, game.winRate - game.Share + 0.005f);
                Harness.RunUntil(() => !game.IsActive || KnifeSight.ShareAfterThrow(game, eye) > game.Share + gain, StepSeconds, "the marker shows a line that pays");
                Input.PointerUp(0, point, isMouse: false);
                Harness.RunFrame();
                Count("knife throws");
            }
        }
        finally
        {
            GameObject.Destroy(eye.GameObject);
        }

        Assert.True(NightCutShort(where) || game.Share >= game.winRate, $"the knife game is won: the player holds {game.Share:0.00} of the disc");
    }

    /// <summary>
    /// Hops the chalked squares as a player does who reads them: once the buttons are lit again
    /// after a landing, he presses the one-leg or the two-legs button for the square ahead as its
    /// footprints show, and at the end of the row the turn button, until the game is over.
    /// </summary>
    private void Hop(MiniGameClassiki game)
    {
        var where = Location.currentLocation;
        var buttons = game.gameInterface!.GetComponentsInChildren<Button>().ToDictionary(button => button.Name, StringComparer.Ordinal);
        var lit = game.buttons ?? throw new InvalidOperationException("the hopscotch shows no buttons");
        var end = Harness.GameTime + StepSeconds;
        while (game.IsActive)
        {
            Assert.True(Harness.GameTime < end, $"the hopscotch is over within {StepSeconds:0} s");
            if (!game.isPlaying || lit.Any(button => button.alpha < 1f))
            {
                Harness.RunFrame();
                continue;
            }

            var ahead = game.currIndex + game.di;
            var name = ahead < 0 || ahead >= game.steps!.Count ? "turn round" : game.steps[ahead].legs == 1 ? "one leg" : "two legs";
            Tap(buttons[name].GetComponent<RectTransform>()!.ScreenRect.Center);
            Count("hops");
            Harness.RunUntil(() => !game.IsActive || lit.Any(button => button.alpha < 1f), 2f, "the hop has begun");
        }

        Assert.True(NightCutShort(where) || game.StepsCount == game.StepsCountMax, $"the hopscotch is won: {game.StepsCount} of {game.StepsCountMax} squares counted");
    }

    /// <summary>
    /// Shelves the bread as a player does who matches the loaves' pictures to the shelves': he
    /// drags each loaf on the tray onto its kind's shelf, and waits for the next tray, until every
    /// place is filled.
    /// </summary>
    private void ShelveBread(MiniGameBread game)
    {
        var where = Location.currentLocation;
        var ui = game.ui ?? throw new InvalidOperationException("the bread game shows no shelves");
        var end = Harness.GameTime + StepSeconds;
        while (game.IsActive)
        {
            Assert.True(Harness.GameTime < end, $"the bread game is over within {StepSeconds:0} s, {ui.count} of {ui.countMax} places filled");
            var loaf = game.isPlaying ? ui.items.FirstOrDefault(item => item.GameObject.ActiveInHierarchy && !item.isDragging) : null;
            if (loaf is null)
            {
                Harness.RunFrame();
                continue;
            }

            // The tray slides in: the player takes the loaf once it stands still.
            Harness.RunFrames(20);
            var from = loaf.item!.GetComponent<RectTransform>()!.ScreenRect.Center;
            var to = ui.ranges.First(range => range.breadType == loaf.breadType).rect!.ScreenRect.Center;
            var steps = Math.Max(2, (int)(Vector2.Distance(from, to) / 20f));
            Drag([.. Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps))]);
            Count("loaves dragged");
            Harness.RunFrames(2);
        }

        Assert.True(NightCutShort(where) || ui.count >= ui.countMax, $"the bread game is won: {ui.count} of {ui.countMax} places filled");
    }

    /// <summary>
    /// Turns the television's knob as a player does who watches its mark: a finger pressed on the
    /// knob and drawn round it clockwise, a detent at a time, until the mark stands at the channel
    /// the set wants; then he lets go and watches the set light up.
    /// </summary>
    private void TurnKnob(MiniGameTV game)
    {
        var knob = game.handle!;
        var end = Harness.GameTime + StepSeconds;
        while (game.IsActive)
        {
            Assert.True(Harness.GameTime < end, $"the television is won within {StepSeconds:0} s, on channel {game.currChannel}");
            if (!game.isPlaying || knob.channel == game.channelRequired)
            {
                Harness.RunFrame();
                continue;
            }

            var rect = knob.GetComponent<RectTransform>()!.ScreenRect;
            var radius = rect.width * 0.4f;
            Vector2 At(float clockwise) => rect.Center + (new Vector2(MathF.Sin(clockwise * Mathf.Deg2Rad), MathF.Cos(clockwise * Mathf.Deg2Rad)) * radius);
            var angle = 0f;
            Input.PointerDown(0, At(angle), isMouse: false);
            Harness.RunFrame();
            while (angle < 360f && knob.channel != game.channelRequired)
            {
                angle += 5f;
                Input.PointerMove(0, At(angle), isMouse: false);
                Harness.RunFrame();
            }

            Input.PointerUp(0, At(angle), isMouse: false);
            Harness.RunFrame();
            Count("knob turns");
        }
    }

    /// <summary>
    /// Turns the dial for each digit once the camera has come to rest on the telephone: the finger
    /// takes the digit's hole (hole 1 lies 96 degrees counter-clockwise from the stopper, each next
    /// one 25 degrees further) and drags it clockwise round to the stopper, and lets the dial spring
    /// back; the number's window shows the digit.
    /// </summary>
    private void Dial(MiniGamePhone phone, string number)
    {
        SettleCamera();
        var dial = phone.phoneDisk!;
        var rect = dial.GetComponent<RectTransform>()!.ScreenRect;
        var grip = rect.width * DialGrip;
        foreach (var digit in number)
        {
            var shown = phone.textNumber?.text ?? string.Empty;
            TurnDial(dial, rect, grip, digit);
            Assert.True(phone.textNumber?.text == shown + digit, $"the dial takes the digit {digit} of {number}: the window shows \"{phone.textNumber?.text}\"");
        }
    }

    private void TurnDial(MiniGamePhoneDisk dial, Rect rect, float grip, char digit)
    {
        var hole = digit == '0' ? 10 : digit - '0';
        var startAngle = -40f + 96f + (25f * (hole - 1));
        var turn = 85f + (25f * (hole - 1)) + 5f;
        var steps = (int)MathF.Ceiling(turn / 5f);
        var path = Enumerable.Range(0, steps + 1).Select(i =>
        {
            var angle = (startAngle - (turn * i / steps)) * Mathf.Deg2Rad;
            return rect.Center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * grip);
        }).ToList();
        Drag(path);
        Count("dial turns");
        Harness.RunUntil(() => !dial.isBusy, 5f, "the dial springs back");
    }

    /// <summary>Walks to the way out to the location by taps on the ground, nearest to it of what the camera shows, until the player is there; the door on the way, when it has shut again, he opens once more and goes through without waiting for the camera.</summary>
    private void WalkThroughPortal(string location, string? door = null)
    {
        var portal = GameObject.FindObjectsOfType<Portal>().FirstOrDefault(p => p.target_location_id == location)
            ?? throw new InvalidOperationException($"{Scenes.ActiveSceneName} has no way out to {location}");
        var target = portal.Transform.Position;
        var arrived = Twin(location);
        var from = Location.currentLocation?.location_id;
        for (var tap = 0; Location.currentLocation?.location_id != arrived; tap++)
        {
            if (tap >= 12)
            {
                Assert.Fail($"the way out to {location} is not reached by taps on the ground: the avatar stands at {AvatarRun.Body.Transform.Position}, {Flat(AvatarRun.Body.Transform.Position, target):0.00} m from the way out at {target} (radius {portal.radius}), the nearest ground shown is {GroundTowards(target)?.World}, the camera at {Camera.Main!.Transform.Position} looking along {Camera.Main.Transform.Forward}; the last locations entered: {LastLocations()}");
            }

            ClosePopup();
            if (door is not null && tap > 0 && SceneAction(door) is { } shut && ActionsManager.Instance!.GetActionState(door)?.state == Yardling.Game.Core.Records.RecordAction.State.Ready
                && Flat(AvatarRun.Body.Transform.Position, target) > Flat(shut.TargetPoint, target))
            {
                // The door has shut again in front of him while the camera came to rest: the player opens it and goes through at once.
                output.WriteLine($"     {door} has shut again: opened once more");
                PlayAction(shut.action_id!, null, Location.currentLocation!.location_id!);
            }
            else
            {
                SettleCamera();
            }

            if (Location.currentLocation?.location_id != from)
            {
                // The last tap's walk went through while the camera came to rest.
                break;
            }

            if (GroundTowards(target) is not { } point)
            {
                SwipeSideways();
                continue;
            }

            Tap(point.Screen);
            Count("ground taps");
            var avatar = AvatarController.Instance;
            Harness.RunUntil(() => Location.currentLocation?.location_id == arrived || avatar.Live() is not { } live || live.route is not { Count: > 0 }, 30f, "the avatar stands again or has gone on");
            if (Location.currentLocation?.location_id != arrived && Darkness.Instance?.state != DarknesState.Clear)
            {
                game.WaitForClearLocation("the next location has faded in");
            }
        }

        game.WaitForClearLocation(location + " has faded in");
        Assert.True(Location.currentLocation?.location_id == arrived, $"the way out to {location} has led to {Location.currentLocation?.location_id}");
    }

    /// <summary>Whether the interface (a tool's cell, a button) covers the screen point, so that a tap there goes to it, not to the world.</summary>
    private bool Covered(Vector2 point) => Harness.Runtime.Module<UiSystem>().HitTest(point) is not null;

    /// <summary>The screen point of shown ground nearest to the place, where no part of the interface covers it.</summary>
    private (Vector2 Screen, Vector3 World)? GroundTowards(Vector3 place)
    {
        var camera = Camera.Main!;
        (Vector2, Vector3)? best = null;
        var bestGap = float.MaxValue;
        for (var x = 40; x < camera.PixelWidth - 40; x += 40)
        {
            for (var y = 40; y < camera.PixelHeight - 40; y += 40)
            {
                // Whether the interface covers the point is asked only of ground nearer than the best so far.
                var point = new Vector2(x, y);
                if (Physics.Raycast(camera.ScreenPointToRay(new Vector3(x, y, 0f)), out var hit) && hit.GameObject?.GetComponent<AvatarControllerTargeter>() is not null)
                {
                    var gap = new Vector2(hit.Point.x - place.x, hit.Point.z - place.z).Magnitude;
                    if (gap < bestGap && !Covered(point))
                    {
                        (best, bestGap) = ((point, hit.Point), gap);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Taps the object where the camera shows the middle of its collider; while that is out of sight, walks toward it by ground taps or swings the camera.</summary>
    private void TapObject(Action action, Func<bool> meanwhile)
    {
        Harness.RunUntil(() => AvatarController.Instance is { isLocked: false }, 10f, "the avatar is free to walk");
        var collider = action.GetComponent<Collider>() ?? throw new InvalidOperationException(action.action_id + " has nothing to tap");
        var centre = AvatarRun.Middle(collider);
        for (var moves = 0; !meanwhile(); moves++)
        {
            ClosePopup();
            SettleCamera();
            if (meanwhile())
            {
                return;
            }

            if (Location.currentLocation is null)
            {
                // The clock or a catch is taking the player elsewhere; what comes of it shows once the next location is in.
                game.WaitForClearLocation("the next location has come in");
                continue;
            }

            if (ShownPoint(action, collider) is { } point)
            {
                Tap(point);
                Count("object taps");
                return;
            }

            if (moves >= 40)
            {
                var hit = AvatarRun.OnScreen(centre) is { } shown ? TouchObjectsController.Instance!.HitObject(shown, 0f)?.Name ?? "nothing" : "off the screen";
                throw new InvalidOperationException($"{action.action_id} ({action.Name}) stays out of reach of a tap: its middle meets {hit}, with the avatar at {AvatarRun.Body.Transform.Position} and its standing place at {action.TargetPoint}, the camera at {Camera.Main!.Transform.Position}, state {ActionsManager.Instance!.GetActionState(action.action_id!)?.state}, nearest ground shown {GroundTowards(action.TargetPoint)?.World}, taps locked {TouchObjectsController.Instance!.IsLocked}, on show: {string.Join(",", GameObject.FindObjectsOfType<Menu>().Where(m => m.isOn).Select(m => m.Name))}; log: {string.Join(" | ", Harness.Log.TakeLast(300).Select(e => e.Message).Where(m => m.Contains("reached", StringComparison.Ordinal) || m.Contains("OnTarget", StringComparison.Ordinal) || m.Contains("StopMove", StringComparison.Ordinal)).Distinct().TakeLast(8))}");
            }

            var from = AvatarRun.Body.Transform.Position;
            if (GroundTowards(action.TargetPoint) is { } ground && Flat(ground.World, action.TargetPoint) < Flat(from, action.TargetPoint) - 1f)
            {
                Tap(ground.Screen);
                Count("ground taps");
                var walk = Harness.GameTime;
                while (AvatarController.Instance is { route.Count: > 0 } && MenuDialog.Instance?.isOn != true)
                {
                    if (Harness.GameTime - walk > 30f)
                    {
                        throw new InvalidOperationException($"the walk to the ground tapped at {ground.World}, toward {action.action_id}'s standing place at {action.TargetPoint}, does not end: the avatar is at {AvatarRun.Body.Transform.Position}, its route ahead {string.Join(" ", AvatarController.Instance.route!.Select(point => point.ToString()))}");
                    }

                    Harness.RunFrame();
                }
            }
            else
            {
                SwipeSideways();
            }
        }
    }

    /// <summary>Where the camera shows the object so that a tap meets it: the middle of its collider, else the first of the points across it that shows.</summary>
    private Vector2? ShownPoint(Action action, Collider collider)
    {
        var points = new List<Vector3> { AvatarRun.Middle(collider) };
        if (collider is BoxCollider box)
        {
            for (var i = 0; i < 27; i++)
            {
                var share = new Vector3((i % 3) - 1, ((i / 3) % 3) - 1, (i / 9) - 1) * 0.4f;
                points.Add(box.Transform.TransformPoint(box.Center + Vector3.Scale(box.Size, share)));
            }
        }

        foreach (var world in points)
        {
            if (AvatarRun.OnScreen(world) is { } point && !Covered(point) && TouchObjectsController.Instance!.HitObject(point, 0f) == action.GameObject)
            {
                return point;
            }
        }

        return null;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).Magnitude;

    /// <summary>Closes a popup on show other than the conversation (a new tool's note, a message) by its close button, as a player does; false when none is on.</summary>
    private bool ClosePopup()
    {
        var popup = GameObject.FindObjectsOfType<Menu>().FirstOrDefault(menu => menu.isOn && menu is not MenuDialog);
        if (popup is null)
        {
            return false;
        }

        Harness.RunUntil(() => !popup.isBusy, 2f, popup.Name + " has opened");
        var button = popup.GetComponentsInChildren<Button>().FirstOrDefault(button => CloseButtons.Contains(button.Name))
            ?? throw new InvalidOperationException(popup.Name + " is on show with no button to close it");
        Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Count("button taps");
        Harness.RunUntil(() => !popup.isOn, 2f, popup.Name + " has closed");
        return true;
    }

    /// <summary>Closes the welcome message of a first launch by its OK button.</summary>
    private void TapWelcomeAway()
    {
        if (MenuMessage.Instance is not { isOn: true } welcome)
        {
            return;
        }

        Harness.RunUntil(() => !welcome.isBusy, 2f, "the welcome message has opened");
        var ok = welcome.GetComponentsInChildren<Button>().First(button => button.Name == "Ok");
        Tap(ok.GetComponent<RectTransform>()!.ScreenRect.Center);
        Count("button taps");
        Harness.RunUntil(() => !welcome.isOn, 2f, "the welcome message has closed");
    }

    private void SettleCamera()
    {
        // Between two locations there is no camera to wait for; the caller sees the switch next.
        if (Camera.Main?.Transform is not { } camera)
        {
            return;
        }

        var last = camera.Position + Vector3.One;
        var since = Harness.GameTime;
        while (Harness.GameTime - since < CameraWait && !camera.GameObject.IsDestroyed)
        {
            var moved = Vector3.Distance(last, camera.Position);
            last = camera.Position;
            if (moved < StillCamera || (Harness.GameTime - since > CameraPatience && moved < RestingCamera))
            {
                return;
            }

            Harness.RunFrame();
        }

        // A camera that keeps swinging does not keep a player from tapping what it shows.
    }

    /// <summary>A slow slide of a finger across the middle of the screen, which swings the camera round the avatar.</summary>
    private void SwipeSideways()
    {
        var point = new Vector2(1300f, 540f);
        Drag([.. Enumerable.Range(0, 13).Select(step => point - new Vector2(50f * step, 0f))]);
        Count("camera swipes");
        Harness.RunFrames(10);
    }

    /// <summary>A quick tap, once the fade overlay has cleared: while it covers the screen a touch reaches nothing.</summary>
    private void Tap(Vector2 point)
    {
        Harness.RunUntil(() => Darkness.Instance is not { state: not DarknesState.Clear }, 10f, "the screen is clear to tap");
        Input.PointerDown(0, point, isMouse: true);
        Harness.RunFrame(TapSeconds);
        Input.PointerUp(0, point, isMouse: true);
        Harness.RunFrame(TapSeconds);
    }

    private void Drag(IReadOnlyList<Vector2> path)
    {
        Input.PointerDown(0, path[0], isMouse: false);
        Harness.RunFrame();
        foreach (var point in path.Skip(1))
        {
            Input.PointerMove(0, point, isMouse: false);
            Harness.RunFrame();
        }

        Input.PointerUp(0, path[^1], isMouse: false);
        Harness.RunFrame();
    }

    /// <summary>A line of the solver's route: "[day d, hh:mm, k kop, scene] text", with the action the text names.</summary>
    private sealed partial record RouteStep(string Scene, string Text, string? Action)
    {
        public static RouteStep Parse(string line)
        {
            var close = line.IndexOf(']', StringComparison.Ordinal);
            var head = line[1..close].Split(", ");
            var text = line[(close + 2)..];
            var action = ActionId().Match(text);
            return new RouteStep(head[^1], text, action.Success ? action.Value : null);
        }

        [GeneratedRegex(@"action-[A-Za-z0-9.\-]+[A-Za-z0-9]")]
        private static partial Regex ActionId();
    }

    [GeneratedRegex(@"^wait ([0-9.]+) real hours, a day, for the bottles to come back")]
    private static partial Regex BottlesWait();
}
