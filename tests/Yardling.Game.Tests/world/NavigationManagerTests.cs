/*
 * Checks how the navigation journal matches navigation ids to the actions present in the scene.
 * SceneActions creates the actions, runs a frame and switches some off; the tests then ask the
 * journal for one action, for all actions of an id, or for the sorted list of ids to show. The ids
 * the player has collected live in the static Account, so the constructor initialises it along
 * with the manager.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>The navigation journal's answers for the scene actions of the moment, over a new account.</summary>
[Collection(TestCollections.EngineState)]
public sealed class NavigationManagerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(NavigationManager).Assembly);

    public NavigationManagerTests()
    {
        Account.Init();
        NavigationManager.Init();
    }

    private static NavigationManager Journal => NavigationManager.Instance!;

    public void Dispose() => harness.Dispose();

    /// <summary>Scene actions of the rows, registered in order; those marked false are then switched off.</summary>
    private List<Action> SceneActions(params (string Id, bool Active)[] actions)
    {
        var made = actions.Select(a =>
        {
            var action = new GameObject(a.Id).AddComponent<Action>();
            action.action_id = a.Id;
            return action;
        }).ToList();
        // The frame must come before the switching off, so that actions meant to be inactive are
        // registered as well; the journal has to find those too.
        harness.RunFrame();
        for (var i = 0; i < actions.Length; i++)
        {
            made[i].GameObject.SetActive(actions[i].Active);
        }

        return made;
    }

    /// <summary>
    /// With two actions for one id, expected is the position of the chosen one. An active first
    /// action wins whatever the second is, and when both are inactive the second is taken.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 0)]
    public void The_action_to_walk_to_is_the_first_active_one_else_the_last_inactive_one(bool firstActive, bool secondActive, int expected)
    {
        var actions = SceneActions(("action-dvornik", firstActive), ("action-dvornik", secondActive));

        Assert.Same(actions[expected], Journal.GetActionByNavigation("navigation-dvornik"));
        Assert.Null(Journal.GetActionByNavigation("navigation-cinema"));
    }

    /// <summary>
    /// One navigation id can cover several action ids: navigation-box-tv matches both box-tv
    /// actions, returned in the order they were registered. Callers must tell two results apart:
    /// null when the scene has no action for the id, and an empty list when it has some but none is
    /// active.
    /// </summary>
    [Fact]
    public void The_scene_actions_of_an_id_are_none_without_any_and_empty_when_only_inactive_ones_are_asked_for()
    {
        var actions = SceneActions(("action-box-tv-noready", false), ("action-dvornik", true), ("action-box-tv", false));

        Assert.Equal([], Journal.GetActionsByNavigation("navigation-box-tv", true)!);
        Assert.Equal([actions[0], actions[2]], Journal.GetActionsByNavigation("navigation-box-tv", false)!);
        Assert.Null(Journal.GetActionsByNavigation("navigation-cinema", false));
    }

    [Fact]
    public void Destroyed_actions_and_actions_without_a_row_are_passed_over()
    {
        var actions = SceneActions(("action-dvornik", true), ("action-nowhere", true), ("action-dvornik", true));
        Component.Destroy(actions[0].GameObject);
        // Runs a frame so that the destruction has taken effect before the journal is asked.
        harness.RunFrame();

        Assert.Same(actions[2], Journal.GetActionByNavigation("navigation-dvornik"));
        Assert.Null(Journal.GetActionByNavigation(null));
    }

    /// <summary>
    /// navigation-cinema is collected but has no action in the scene, so it is left out, while
    /// navigation-box-tv stays in although its only action is inactive. The two languages swap
    /// wineshop and stekloman, which shows that titles, not ids, decide the order.
    /// </summary>
    [Theory]
    [InlineData(Language.English, new[] { "navigation-box-tv", "navigation-stekloman", "navigation-dvornik", "navigation-wineshop" })]
    [InlineData(Language.Russian, new[] { "navigation-box-tv", "navigation-wineshop", "navigation-dvornik", "navigation-stekloman" })]
    public void The_list_holds_the_journal_s_ids_of_this_scene_sorted_by_their_titles_in_the_player_s_language(Language language, string[] order)
    {
        foreach (var id in new[] { "navigation-wineshop", "navigation-cinema", "navigation-dvornik", "navigation-box-tv", "navigation-stekloman" })
        {
            Account.AddNavigatedAction(id);
        }

        SceneActions(("action-dvornik", true), ("action-box-tv-noready", false), ("action-wineshop-vodka", true), ("action-stekloman-1", true));
        Account.SetLanguage(language);

        Assert.Equal(order, Journal.CollectNavigationIds());
    }

    /// <summary>
    /// Both sources are needed: the first check has no collected ids, the second has one but no
    /// action in the scene to match it.
    /// </summary>
    [Fact]
    public void Without_a_journal_or_scene_actions_the_list_is_empty()
    {
        Assert.Empty(Journal.CollectNavigationIds());

        Account.AddNavigatedAction("navigation-dvornik");
        Assert.Empty(Journal.CollectNavigationIds());
    }
}
