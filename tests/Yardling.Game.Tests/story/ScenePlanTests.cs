/*
 * Checks the scene plan against the action table and against itself, without starting the game.
 * Each test walks the shared, read-only Plan and looks ids up in Actions or back in the plan, so a
 * renamed, moved or missing entry fails here by name or place. The order of actions in the plan
 * matters as well, because it must equal the table's.
 */
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Story;

public sealed class ScenePlanTests
{
    private static readonly ScenePlan Plan = StoryData.Plan;

    [Fact]
    public void Every_action_has_its_place_in_table_order_and_only_three_stand_nowhere()
    {
        var scenes = Plan.Locations.Select(l => l.Id).ToHashSet(StringComparer.Ordinal);

        // Compares whole sequences, so a missing, extra, repeated or misplaced id fails.
        Assert.Equal(Actions.GetActionsIds(), Plan.Actions.Select(a => a.Id));
        Assert.All(Plan.Actions.SelectMany(a => a.Scenes), s => Assert.Contains(s, scenes));
        Assert.Equal(["action-hunter-8", "action-hunter-8-fail", "action-school-wait-update"], Plan.Actions.Where(a => a.Scenes.Count == 0).Select(a => a.Id));
    }

    [Fact]
    public void Each_hunter_walks_the_night_scene_its_failure_sends_the_player_back_to_and_no_scene_holds_the_eighth()
    {
        for (var n = 1; n <= 7; n++)
        {
            // The failure action's gate names the expected scene. For n = 1, action-hunter-1 and
            // action-hunter-1-fail must both stand in the gate of action-hunter-1-fail and nowhere
            // else.
            var gate = Actions.GetAction($"action-hunter-{n}-fail")!.gate_location_id!;
            Assert.Equal([gate], Plan.Action($"action-hunter-{n}")!.Scenes);
            Assert.Equal([gate], Plan.Action($"action-hunter-{n}-fail")!.Scenes);
            Assert.False(Plan.Action($"action-hunter-{n}-fail")!.Collider);
            Assert.Null(Plan.Location(gate)!.Night);
        }

        Assert.DoesNotContain(Plan.Actions, a => a.Scenes.Count > 0 && (a.Id == "action-hunter-8" || a.Id == "action-hunter-8-fail"));
    }

    [Fact]
    public void The_seven_mini_games_each_stand_where_a_step_can_succeed()
    {
        var hosts = Plan.Actions.Where(a => a.Minigame is not null).ToList();

        // Several actions may host the same game, as the telephone does, so names are reduced to
        // one each and sorted ordinally to match the list.
        Assert.Equal(
            ["basketball", "bread shelves", "hopscotch", "jump rope", "knife game", "phone dial", "television knob"],
            hosts.Select(h => h.Minigame!).Distinct().Order(StringComparer.Ordinal));
        Assert.All(hosts, h => Assert.NotNull(StorySolver.SuccessPath(Actions.GetAction(h.Id)!.ready_dialog_id!)));
        // Not sorted: these three ids are expected in plan order.
        Assert.Equal(["action-phone-call", "action-phone", "action-necro-phone-call"], hosts.Where(h => h.Minigame == "phone dial").Select(h => h.Id));
    }

    [Fact]
    public void Phone_numbers_call_actions_out_of_reach_in_the_same_scene_and_every_such_action_is_called_or_linked()
    {
        // Gathers the dialled actions over all hosts and scenes, for the reverse check after the
        // loop.
        var dialled = new HashSet<string>(StringComparer.Ordinal);
        foreach (var host in Plan.Actions.Where(a => a.PhoneNumbers is not null))
        {
            foreach (var (scene, numbers) in host.PhoneNumbers!)
            {
                Assert.Contains(scene, host.Scenes);
                Assert.All(numbers, n => Assert.Contains(scene, Plan.Action(n.Action)!.Scenes));
                // Radius 0 means the avatar cannot set the action off by coming near, so a call
                // has to.
                Assert.All(numbers, n => Assert.Equal(0f, Actions.GetAction(n.Action)!.radius));
                dialled.UnionWith(numbers.Select(n => n.Action));
            }
        }

        // The other direction: an action with radius 0 needs a number that dials it or a link from
        // other actions, or the story could never start it.
        Assert.All(Actions.GetActions().Where(a => a.radius == 0), a => Assert.True(dialled.Contains(a.id!) || a.activate_on_ids is not null, a.id + " is never set off"));
    }

    [Fact]
    public void Scene_lists_and_doors_name_actions_of_the_same_scene()
    {
        foreach (var action in Plan.Actions)
        {
            // Both references are optional; OfType drops the nulls, so an action with neither is
            // passed over.
            foreach (var other in new[] { action.ShownWhileDone, action.BehindDoor }.OfType<string>())
            {
                // The other action must stand in all of this action's scenes but may stand in
                // more: an action in two scenes needs its door in both.
                Assert.True(action.Scenes.All(Plan.Action(other)!.Scenes.Contains), $"{action.Id} depends on {other} in another scene");
            }
        }
    }

    [Fact]
    public void Portals_lead_to_locations_past_objects_that_go_away()
    {
        foreach (var location in Plan.Locations)
        {
            foreach (var portal in location.Portals)
            {
                Assert.NotNull(Plan.Location(portal.To));
                // No Until list means nothing blocks the way. Each action listed must hide its
                // object when done, or the portal would stay blocked after the step succeeds.
                Assert.All(portal.Until ?? [], id => Assert.True(Actions.GetAction(id)!.hide_on_done, id + " stays in the way"));
                Assert.All(portal.Until ?? [], id => Assert.Contains(location.Id, Plan.Action(id)!.Scenes));
                // A door is needed only by some portals; where one is named, it must stand in the
                // scene the portal leaves from.
                if (portal.Through is { } door)
                {
                    Assert.Contains(location.Id, Plan.Action(door)!.Scenes);
                }
            }
        }
    }
}
