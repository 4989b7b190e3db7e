/*
 * Searches for a playthrough by greedy simulation. Play loops over four choices: the nearest step
 * not yet performed, else earning money, else waiting for the other half of the day, else waiting
 * a real day. Reachable maps the scenes open now with the steps to each, Candidates filters what
 * can be done in them, and Travel and Perform carry out the choice. They share the mutable states,
 * tools, money, clock and scene, so a reach map describes only the moment it was built. Recheck
 * carries changes of state and time over to dependent rows, and Route logs the run.
 */
using System.Globalization;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// Plays the story from the tables and the scene plan alone, as a patient player would, without the
/// engine: from a new account (five kopecks, hour 17, the first location) it performs every action it can
/// reach that it has not done yet, walks through portals and rides the buses, dials the phones, waits for
/// the night or the morning where something waits for it, and, when only money is missing, waits for the
/// bottles to come back and hands them in. Mini-games count as won; the night's hunters are dodged.
/// </summary>
internal sealed class StorySolver
{
    public const string LastAction = "action-time-machine";

    /// <summary>
    /// A game day lasts 900 real seconds, so a game hour takes 37.5. Delays and the day limit count
    /// in real seconds, day and night in game hours.
    /// </summary>
    private const double SecondsPerGameHour = 900.0 / 24.0;
    private const double SecondsPerAction = 5;
    private const double SecondsPerPortal = 2;

    private readonly ScenePlan plan;
    /// <summary>
    /// Every row of the action table needs an entry here: rows are looked up by id without a check,
    /// and a missing one throws.
    /// </summary>
    private readonly Dictionary<string, PlanAction> placed;
    /// <summary>
    /// Holds only Unavailable, Ready or Done. The constructor enters every table row before the
    /// first Recheck, which reads the states of other rows by id.
    /// </summary>
    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> doneAt = new(StringComparer.Ordinal);
    private readonly Dictionary<ToolType, int> tools = [];
    /// <summary>
    /// Ids are added by Perform and never removed. This is kept apart from states because a Done
    /// row can restart, and a restarted row must not count as new.
    /// </summary>
    private readonly HashSet<string> performed = new(StringComparer.Ordinal);
    private int money;
    private double seconds;
    private double hour;
    private string scene;

    private StorySolver(ScenePlan plan)
    {
        this.plan = plan;
        placed = plan.Actions.ToDictionary(a => a.Id, StringComparer.Ordinal);
        money = plan.Start.Kopecks;
        hour = plan.Start.Hour;
        scene = plan.Start.Location;
        foreach (var action in Actions.GetActions())
        {
            states[action.id!] = State.Unavailable;
        }

        // Rows that require nothing turn Ready here. Arrive must come after it, since a row can
        // only set itself off once it is Ready.
        Recheck();
        Arrive(plan.Start.Location);
    }

    private interface IStep;

    public List<string> Route { get; } = [];

    /// <summary>The way home was taken (the machine's row restarts a second later, as it is written).</summary>
    public bool Finished => performed.Contains(LastAction);

    public int DaysWaitedForBottles { get; private set; }

    /// <summary>
    /// Both ends count as day: 21.0 is still day. The waits therefore aim at 21.2 and 6.1, just
    /// inside the other half.
    /// </summary>
    private bool IsDay => hour >= 6 && hour <= 21;

    public static StorySolver Play(ScenePlan plan, int maxDays)
    {
        var solver = new StorySolver(plan);
        // The limit is in real days and is tested between rounds, so the last round may run past
        // it.
        while (!solver.Finished && solver.seconds < maxDays * 86400.0)
        {
            // The order matters: each choice is tried only when the ones before it found nothing,
            // and after any success the loop starts again from new steps.
            if (!solver.DoSomethingNew() && !solver.EarnMoney() && !solver.WaitForTheOtherHalfOfTheDay())
            {
                // 86400 seconds are 2304 game hours, exactly 96 game days, so they leave the clock
                // unchanged; the second term goes on to 7:00. From 17:00 that is 14 hours, or 525
                // seconds more.
                solver.Wait(86400 + (((7.0 - solver.hour) % 24 + 24) % 24 * SecondsPerGameHour), "a day, for the bottles to come back, and on till morning");
                solver.DaysWaitedForBottles++;
            }
        }

        return solver;
    }

    private bool DoSomethingNew()
    {
        var reach = Reachable();
        // The fewest travel steps win. OrderBy is stable, so ties keep the order in which
        // Candidates found them.
        var next = Candidates(reach).OrderBy(c => reach[c.Scene].Count).FirstOrDefault();
        if (next is null)
        {
            return false;
        }

        Travel(next.Scene, reach);
        if (next.Number is null)
        {
            Perform(next.Action, "");
        }
        else
        {
            // The phone itself is performed first, even if it was used before; only the action
            // behind the number has to be new.
            Perform(next.Host!, "");
            Note($"dial {next.Number}");
            Perform(next.Action, "the number sets off ");
        }

        return true;
    }

    /// <summary>
    /// Does not look at performed, so rows that have restarted are used again. The pickups run
    /// before the booths, so what they award is in hand when a booth's required tools are checked.
    /// </summary>
    private bool EarnMoney()
    {
        var done = false;
        foreach (var pickup in new[] { "action-get-bottle1-1", "action-get-bottle1-2", "action-get-bottle2-1", "action-get-bottles-pile" })
        {
            // Built anew for each id, because the previous Travel and Perform may have changed the
            // scene, the hour and the states.
            var reach = Reachable();
            var at = reach.Keys.FirstOrDefault(s => Touchable(pickup, s) && ReadyToDo(pickup));
            if (at is not null)
            {
                Travel(at, reach);
                Perform(pickup, "money: ");
                done = true;
            }
        }

        foreach (var booth in new[] { "action-stekloman-1", "action-stekloman-2", "action-stekloman-1.12", "action-stekloman-2.12" })
        {
            var reach = Reachable();
            var at = reach.Keys.OrderBy(s => reach[s].Count).FirstOrDefault(s => Touchable(booth, s) && ReadyToDo(booth));
            if (at is not null)
            {
                Travel(at, reach);
                Perform(booth, "money: ");
                done = true;
            }
        }

        return done;
    }

    private bool WaitForTheOtherHalfOfTheDay()
    {
        // At 17:00 this gives 4.2 hours, or 157.5 real seconds. At 23:00 the difference is -16.9,
        // which Hours wraps to 7.1.
        var delta = IsDay ? Hours(21.2 - hour) : Hours(6.1 - hour);
        var reach = Reachable();
        foreach (var at in reach.Keys.OrderBy(s => reach[s].Count))
        {
            // Tries the future out: hour and scene are set as if the wait were over, the
            // candidates are counted, and both are put back before anything real happens. The
            // seconds stay as they are, so restarts that would fall due during the wait are not
            // foreseen.
            var (savedHour, savedScene) = (hour, scene);
            hour = (hour + delta) % 24;
            scene = Twin(at);
            var waits = Candidates(Reachable()).Count > 0;
            (hour, scene) = (savedHour, savedScene);
            if (waits)
            {
                Travel(at, reach);
                Wait(delta * SecondsPerGameHour, IsDay ? "until night" : "until morning");
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The remainder keeps the sign of delta in C#, so a negative one needs the added 24 to land in
    /// the range from 0 up to 24.
    /// </summary>
    private static double Hours(double delta) => ((delta % 24) + 24) % 24;

    private List<Candidate> Candidates(Dictionary<string, List<IStep>> reach)
    {
        var found = new List<Candidate>();
        foreach (var at in reach.Keys)
        {
            foreach (var action in Actions.GetActions())
            {
                var id = action.id!;
                if (!performed.Contains(id) && IsStoryStep(action) && Touchable(id, at) && ReadyToDo(id) && CanSucceed(action))
                {
                    found.Add(new Candidate(at, id, null, null));
                }
            }

            foreach (var host in plan.Actions.Where(a => a.PhoneNumbers?.ContainsKey(at) == true))
            {
                // A call needs both ends: the phone must be usable here, and the action it sets
                // off must be ready and able to succeed.
                if (!Touchable(host.Id, at) || !ReadyToDo(host.Id) || !CanSucceed(Actions.GetAction(host.Id)!))
                {
                    continue;
                }

                // Several rows may share a number; Dialled decides which of them answers, so each
                // number is tried once.
                foreach (var number in host.PhoneNumbers![at].Select(n => n.Number).Distinct(StringComparer.Ordinal))
                {
                    var target = Dialled(host, at, number);
                    if (target is not null && !performed.Contains(target) && ReadyToDo(target) && CanSucceed(Actions.GetAction(target)!))
                    {
                        found.Add(new Candidate(at, target, host.Id, number));
                    }
                }
            }
        }

        return found;
    }

    /// <summary>The action the phone sets off for a dialled number: the first exact row not Done, else the first pattern of that length.</summary>
    private string? Dialled(PlanAction host, string at, string number)
    {
        // A pattern is compared by length alone, its other characters are not matched. It is also
        // the fallback when the exact rows are all Done.
        var rows = host.PhoneNumbers![at];
        return rows.FirstOrDefault(r => r.Number == number && states[r.Action] != State.Done)?.Action
            ?? rows.FirstOrDefault(r => r.Number.Contains('*', StringComparison.Ordinal) && r.Number.Length == number.Length)?.Action;
    }

    /// <summary>The night's hunters, hiding places and the beer stalls' time jumps are no steps of the story itself.</summary>
    private static bool IsStoryStep(RecordAction action) =>
        !action.id!.StartsWith("action-hunter-", StringComparison.Ordinal) && action.actionType == RecordAction.Type.Default && action.oncomplete_day_hour != 19f;

    /// <summary>
    /// A row without a ready dialog has nothing to fail and passes at once.
    /// </summary>
    private static bool CanSucceed(RecordAction action) => action.ready_dialog_id is null || SuccessPath(action.ready_dialog_id) is not null;

    /// <summary>The answers, by their numbers, of the shortest way through a dialog chain to a success; none when there is none.</summary>
    public static List<int>? SuccessPath(string dialogId)
    {
        // The queue takes chains in order of length, so the first success found is a shortest one.
        // Answer 2 followed by answer 1 in the next dialog gives [2, 1].
        var open = new Queue<(string Id, List<int> Path)>([(dialogId, [])]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (open.TryDequeue(out var item))
        {
            // Dialogs may lead back to each other; skipping those already seen ends the search. An
            // id without a dialog is a dead end.
            if (!seen.Add(item.Id) || Dialogs.GetDialog(item.Id) is not { } dialog)
            {
                continue;
            }

            for (var i = 0; i < dialog.answers!.Count; i++)
            {
                var answer = dialog.answers[i];
                // A following dialog takes precedence: the result of such an answer is not read.
                if (answer.next_dialog_id is not null)
                {
                    open.Enqueue((answer.next_dialog_id, [.. item.Path, i + 1]));
                }
                else if (answer.result >= 1)
                {
                    return [.. item.Path, i + 1];
                }
            }
        }

        return null;
    }

    private bool Present(string id, string at)
    {
        var where = placed[id];
        var row = Actions.GetAction(id)!;
        var state = states[id];
        if (!where.Scenes.Contains(at))
        {
            return false;
        }

        if (where.ShownWhileDone is { } shownBy && states[shownBy] != State.Done)
        {
            return false;
        }

        if (state == State.Done && (row.hide_on_done || where.ModelHiddenWhenDone))
        {
            return false;
        }

        // A door that could be opened now counts like an open one, so what lies behind it is
        // already present.
        return !(row.hide_on_unavailable && state == State.Unavailable)
            && (where.BehindDoor is not { } door || states[door] == State.Done || ReadyToDo(door));
    }

    private bool Touchable(string id, string at) => placed[id].Collider && Actions.GetAction(id)!.radius != 0 && Present(id, at);

    /// <summary>
    /// Perform does not check these conditions itself, so callers have to ask here first. An
    /// Unavailable row is refused even if its requirements are met, until Recheck has made it
    /// Ready.
    /// </summary>
    private bool ReadyToDo(string id)
    {
        var row = Actions.GetAction(id)!;
        // The required rows are tested again because a Ready row stays Ready when one of them
        // restarts.
        return states[id] is State.Ready or State.Failed or State.Restarted
            && (row.required_ids ?? []).All(r => states[r] == State.Done)
            && (row.RequiredTools ?? []).All(t => tools.GetValueOrDefault(t.Key) >= t.Value)
            && (row.required_money?.ingame ?? 0) <= money;
    }

    private void Perform(string id, string how)
    {
        var row = Actions.GetAction(id)!;
        var answers = row.ready_dialog_id is null ? null : SuccessPath(row.ready_dialog_id);
        var needed = row.RequiredTools ?? [];
        var units = 0;
        foreach (var (tool, count) in needed)
        {
            // With use-all, everything held is taken and the award is paid per full unit. If a row
            // asks for 2 and 7 are held, 7 go and 7 / 2 = 3 units are paid. Units add up over the
            // kinds of tools.
            var taken = row.required_tool_useall ? tools.GetValueOrDefault(tool) : count;
            tools[tool] = tools.GetValueOrDefault(tool) - taken;
            units += taken / count;
        }

        money += (row.award?.ingame ?? 0) * (needed.Count == 0 ? 1 : units);
        money -= row.required_money?.ingame ?? 0;
        foreach (var tool in row.award_tools ?? [])
        {
            tools[tool] = tools.GetValueOrDefault(tool) + 1;
        }

        var text = how + id;
        if (answers is not null)
        {
            text += " (answers " + string.Join("-", answers) + ")";
        }

        if (placed[id].Minigame is { } game)
        {
            text += $" [{game}, won]";
        }

        if (row.award_tools is not null)
        {
            text += " +" + string.Join(",", row.award_tools);
        }

        // Logged before time moves on, so the entry shows the hour and scene at the start but the
        // money after the action.
        Note(text);
        performed.Add(id);
        SetState(id, State.Done);
        // Runs before the clock moves so that dependants see the row Done. A row that restarts
        // after one second is still Done here, but Ready again after the second Recheck, five
        // seconds later.
        Recheck();
        seconds += SecondsPerAction;
        hour = (hour + (SecondsPerAction / SecondsPerGameHour)) % 24;
        Recheck();
        // A negative hour means no jump. The jump has to precede the move below, because Twin
        // picks the day or night scene from the hour.
        if (row.oncomplete_day_hour >= 0)
        {
            hour = row.oncomplete_day_hour;
        }

        // A gate to a location the plan lacks is treated as no gate, and the player stays in
        // place.
        if (row.gate_location_id is { } gate && plan.Location(gate) is not null)
        {
            Arrive(gate);
        }
        else
        {
            scene = Twin(scene);
            Activations();
        }
    }

    /// <summary>
    /// The time is stamped for every state, but Recheck reads it only for Done rows, to measure the
    /// restart delay.
    /// </summary>
    private void SetState(string id, State state)
    {
        states[id] = state;
        doneAt[id] = seconds;
    }

    /// <summary>The graph's own moves: restarts after their delay, done-on links, and Ready once the required actions are Done.</summary>
    private void Recheck()
    {
        // Repeats until a pass changes nothing, because a row may depend on one that comes later
        // in the table.
        var changed = true;
        while (changed)
        {
            changed = false;
            foreach (var row in Actions.GetActions())
            {
                var id = row.id!;
                if (states[id] == State.Done)
                {
                    if (row.restart_delay >= 0 && seconds - doneAt[id] >= row.restart_delay)
                    {
                        SetState(id, State.Ready);
                        changed = true;
                    }
                }
                else if (row.done_on_ids is { } doneOn && doneOn.All(d => states[d] == State.Done))
                {
                    // A row completed by links pays no award and does not enter performed. It is
                    // tested before Ready, so a linked row can skip that state.
                    SetState(id, State.Done);
                    changed = true;
                }
                else if (states[id] == State.Unavailable && (row.required_ids ?? []).All(r => states[r] == State.Done))
                {
                    SetState(id, State.Ready);
                    changed = true;
                }
            }
        }
    }

    /// <summary>Rows of the current scene that set themselves off once the rows they wait for are Done.</summary>
    private void Activations()
    {
        // Takes one row only; Perform calls back into this method, so a chain of such rows runs on
        // until none is ready.
        var next = Actions.GetActions().FirstOrDefault(row => placed[row.id!].Scenes.Contains(scene) && states[row.id!] != State.Done
            && row.activate_on_ids is { } on && on.All(a => states[a] == State.Done) && ReadyToDo(row.id!));
        if (next is not null)
        {
            Perform(next.id!, "by itself: ");
        }
    }

    /// <summary>
    /// A location without a twin for the present half of the day is returned as it is.
    /// </summary>
    private string Twin(string location)
    {
        var row = plan.Location(location)!;
        return !IsDay && row.Night is not null ? row.Night : IsDay && row.Day is not null ? row.Day : location;
    }

    private void Arrive(string location)
    {
        scene = Twin(location);
        Activations();
    }

    /// <summary>Every scene the player can get to now, with the steps that lead there.</summary>
    private Dictionary<string, List<IStep>> Reachable()
    {
        var reach = new Dictionary<string, List<IStep>>(StringComparer.Ordinal) { [scene] = [] };
        var open = new Queue<string>([scene]);
        while (open.TryDequeue(out var at))
        {
            foreach (var portal in plan.Location(at)!.Portals)
            {
                if ((portal.Until ?? []).All(u => states[u] == State.Done) && (portal.Through is null || ReadyToDo(portal.Through)))
                {
                    Add(Twin(portal.To), new PortalStep(Twin(portal.To), portal.Through));
                }
            }

            foreach (var ride in Actions.GetActions().Where(r => r.restart_delay >= 0 && r.gate_location_id is not null && IsStoryStep(r) && Touchable(r.id!, at)))
            {
                // Locks are required rows that restart, so they may be shut again by the time of
                // the ride. Those that can be opened here are left to Travel, which performs them
                // just before the gate.
                var locks = (ride.required_ids ?? []).Where(r => states[r] != State.Done && Actions.GetAction(r)!.restart_delay >= 0 && Touchable(r, at) && ReadyToDo(r)).ToList();
                // Sets the locks Done only for the test below. It writes to states directly, as
                // SetState would also overwrite the times, and they go back to Ready right after.
                foreach (var l in locks)
                {
                    states[l] = State.Done;
                }

                var ready = ReadyToDo(ride.id!) && CanSucceed(ride);
                foreach (var l in locks)
                {
                    states[l] = State.Ready;
                }

                if (ready)
                {
                    Add(Twin(ride.gate_location_id!), new RideStep(locks, ride.id!));
                }
            }

            void Add(string to, IStep step)
            {
                // The first path to a scene is kept. Scenes are taken from a queue, so no later
                // path has fewer steps.
                if (reach.TryAdd(to, [.. reach[at], step]))
                {
                    open.Enqueue(to);
                }
            }
        }

        return reach;
    }

    /// <summary>
    /// The map must have been built from the current scene, and the target must be in it. The
    /// current scene has an empty path, so nothing happens for it.
    /// </summary>
    private void Travel(string to, Dictionary<string, List<IStep>> reach)
    {
        foreach (var step in reach[to])
        {
            if (step is PortalStep portal)
            {
                if (portal.Through is { } door)
                {
                    Perform(door, "open: ");
                }

                seconds += SecondsPerPortal;
                Note($"walk to {portal.To}");
                Arrive(portal.To);
            }
            else if (step is RideStep ride)
            {
                foreach (var l in ride.Locks)
                {
                    Perform(l, "open: ");
                }

                // No Arrive is needed here: Perform follows the row's gate by itself.
                Perform(ride.Gate, "go: ");
            }
        }
    }

    /// <summary>
    /// Recheck comes before Arrive so that rows which restarted during the wait can set themselves
    /// off. Arriving in the same scene also swaps it for its twin if day turned to night.
    /// </summary>
    private void Wait(double waitSeconds, string why)
    {
        seconds += waitSeconds;
        hour = (hour + (waitSeconds / SecondsPerGameHour)) % 24;
        Note($"wait {waitSeconds / 3600:0.#} real hours, {why}");
        Recheck();
        Arrive(scene);
    }

    private void Note(string text)
    {
        // The day counts real days from 0, while the clock shows the game hour, so the two do not
        // advance together.
        var day = (int)(seconds / 86400);
        var clock = TimeSpan.FromHours(hour);
        Route.Add(string.Create(CultureInfo.InvariantCulture, $"[day {day}, {clock.Hours:00}:{clock.Minutes:00}, {money} kop, {scene}] {text}"));
    }

    /// <summary>
    /// Host and Number are both null for a step done directly and both set for one reached by
    /// phone.
    /// </summary>
    private sealed record Candidate(string Scene, string Action, string? Host, string? Number);

    private sealed record PortalStep(string To, string? Through) : IStep;

    private sealed record RideStep(List<string> Locks, string Gate) : IStep;
}
