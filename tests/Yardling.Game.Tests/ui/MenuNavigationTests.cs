/*
 * Checks which rows the navigation popup shows, in what order, and what a tap on a row or its go
 * button sets off. The constructor prepares the state the list reads: navigation data, then the
 * language, then the popup itself. Tests usually place scene actions with MetActions, open the
 * list with Open and pick a row with Row, which looks among the active rows in Shown. Results are
 * read from the popup, the scene and the harness log, and time moves on only when the harness runs
 * frames.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The navigation list popup built from its packaged template, and the HUD's navigation button,
/// in the avatar's walk scene with the real action table, in English.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MenuNavigationTests : IDisposable
{
    private readonly AvatarScene scene = new();
    private readonly MenuNavigation list;

    public MenuNavigationTests()
    {
        NavigationManager.Init();
        Account.SetLanguage(Language.English);
        list = PackagedPopup.Build<MenuNavigation>(Harness, "ui/menu-navigation");
    }

    private EngineHarness Harness => scene.Harness;

    /// <summary>
    /// Filters on the row's own active flag, not on whether the popup is visible, so rows filled by
    /// an earlier opening still count after the list has closed.
    /// </summary>
    private IEnumerable<MenuNavigationItem> Shown => list.items.Where(row => row.GameObject.ActiveSelf);

    public void Dispose() => scene.Dispose();

    /// <summary>Scene actions of the rows along the walk area, each navigated already.</summary>
    private List<Action> MetActions(params string[] action_ids)
    {
        // Action i stands at x = 1 + i, so three ids give x = 1, 2 and 3. The position can be
        // changed afterwards through the returned actions.
        var actions = action_ids.Select((id, i) => AvatarScene.AddAction(id, new Vector3(1f + i, 0f, 0f))).ToList();
        foreach (var id in action_ids)
        {
            // Each id must be in the action table and have a navigation id, because both lookups
            // are dereferenced without a check.
            Account.AddNavigatedAction(Actions.GetAction(id)!.navigation_id!);
        }

        Harness.RunFrame();
        return actions;
    }

    private void Open()
    {
        list.SwitchOn();
        // The extra 0.1 s carries the run past the end of the opening, so that taps do not meet a
        // popup that is still busy.
        Harness.RunFor(list.timeOpen + 0.1f);
    }

    /// <summary>
    /// Single throws when no shown row or more than one has the id, so every lookup also checks
    /// that the place is listed once.
    /// </summary>
    private MenuNavigationItem Row(string navigation_id) => Shown.Single(row => row.navigation_id == navigation_id);

    [Fact]
    public void The_list_holds_the_places_met_here_sorted_by_title_and_marks_where_something_can_be_done_now()
    {
        MetActions("action-wineshop-vodka", "action-dvornik", "action-box-tv");
        // The cinema is marked as navigated but gets no action in this scene, so it must be
        // missing from the three expected rows. The ids above are deliberately not in title order,
        // which makes the sorting visible.
        Account.AddNavigatedAction("navigation-cinema");

        Open();

        Assert.Equal(["Big cardboard box", "Mikhalych the yard keeper", "Wine shop"], Shown.Select(row => row.textTitle!.text));
        Assert.True(Row("navigation-dvornik").hightlight!.ActiveSelf);
        Assert.False(Row("navigation-wineshop").hightlight!.ActiveSelf);
        Assert.True(Harness.LogContains("navigation-dvornik highlight=True"));
        Assert.True(Harness.LogContains("navigation-wineshop highlight=False"));
        Assert.All(Shown, row => Assert.False(row.buttonGo!.ActiveSelf));
    }

    [Fact]
    public void A_tap_on_a_row_shows_the_go_button_on_that_row_only()
    {
        MetActions("action-wineshop-vodka", "action-dvornik");
        Open();

        Row("navigation-dvornik").OnTap();
        // Rows are in title order, so the yard keeper is at index 0 and the wine shop at index 1,
        // the reverse of the order they were added in.
        Assert.Equal([true, false], Shown.Select(row => row.buttonGo!.ActiveSelf));

        Row("navigation-wineshop").OnTap();
        Assert.Equal([false, true], Shown.Select(row => row.buttonGo!.ActiveSelf));
    }

    [Fact]
    public void The_go_button_walks_the_avatar_to_the_place_and_closes_the_list()
    {
        var actions = MetActions("action-wineshop-vodka");
        // Moves the place away from its default spot at x = 1, so the avatar has a way to walk and
        // the log reports isReached=False.
        actions[0].Transform.Position = new Vector3(6f, 0f, 8f);
        Open();

        Row("navigation-wineshop").OnGo();

        Assert.True(Harness.LogContains("go to navigation-wineshop action=action-wineshop-vodka"));
        Assert.True(Harness.LogContains("AvatarController.OnActionTap: action-wineshop-vodka isReached=False"));
        Harness.RunFor(list.timeClose + 0.1f);
        Assert.False(list.isOn);
        Assert.True(scene.Moving);
    }

    [Fact]
    public void The_go_button_of_a_place_whose_action_is_gone_leaves_the_list_open()
    {
        var actions = MetActions("action-dvornik");
        Open();
        // The row is taken before its action is destroyed. The frame run after Destroy lets the
        // removal take effect, and the row then finds no action for its id.
        var row = Row("navigation-dvornik");
        Component.Destroy(actions[0].GameObject);
        Harness.RunFrame();

        row.OnGo();

        Assert.True(Harness.LogContains("go to navigation-dvornik action=null"));
        // Waits as long as a close would take, so a close wrongly started by the button would have
        // finished and be seen.
        Harness.RunFor(list.timeClose + 0.1f);
        Assert.True(list.isOn);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void The_scrolled_content_is_as_tall_as_its_rows_and_never_shorter_than_the_view(int places)
    {
        // Several actions can share one navigation id and would then share a row, so duplicates
        // are dropped before the first ids are taken. The table must hold at least nine distinct
        // places for the larger case.
        var ids = Actions.actions_list.Where(row => row.navigation_id is not null).DistinctBy(row => row.navigation_id).Take(places).Select(row => row.id!).ToArray();
        MetActions(ids);
        Open();

        var content = list.scrollContent!;
        var view = list.scrollViewPort!.Rect.height;
        // Each row is charged its height plus one spacing, so three rows need 3 * (spacing +
        // height).
        var rows = (list.itemsLayout!.spacing + list.itemTemplate!.GetComponent<RectTransform>()!.Rect.height) * places;
        Assert.Equal(places, Shown.Count());
        Assert.Equal(MathF.Max(view, rows), content.Rect.height, 2);
        Assert.Equal(0f, content.OffsetMax.y, 2);
        // Guards the test data: three rows must fit in the view and nine must exceed it, so that
        // both sides of the maximum are exercised.
        Assert.Equal(places > 5, rows > view);
    }

    [Fact]
    public void The_navigation_button_closes_other_popups_and_opens_the_list_and_pressed_again_closes_it()
    {
        MetActions("action-dvornik");
        var other = PackagedPopup.Build<MenuTasks>(Harness, "ui/menu-tasks");
        other.SwitchOn();
        Harness.RunFor(other.timeOpen + 0.1f);
        var button = new GameObject("navigation button").AddComponent<ButtonNavigation>();

        button.OnTap();
        Harness.RunFor(list.timeOpen + 0.1f);
        Assert.False(other.isOn);
        Assert.True(list.isOn);

        button.OnTap();
        Harness.RunFor(list.timeClose + 0.1f);
        Assert.False(list.isOn);
        // Closing the list leaves its row active, which is why one row is still found here.
        Assert.Single(Shown);
    }

    [Fact]
    public void Without_a_navigation_list_the_button_writes_an_error()
    {
        Component.Destroy(list.GameObject);
        // The frame completes the destruction, so the button finds no registered list when it is
        // tapped.
        Harness.RunFrame();

        new GameObject("navigation button").AddComponent<ButtonNavigation>().OnTap();

        Assert.True(Harness.LogContains("MenuNavigation.Instance is null", LogLevel.Error));
    }

    [Fact]
    public void A_row_whose_id_no_action_has_shows_the_title_null()
    {
        var row = list.itemTemplate!;

        // Set is called on the template directly, without opening the list, with an id that has no
        // action to take a title from.
        row.Set("navigation-nowhere", null, null);

        Assert.Equal("null", row.textTitle!.text);
        Assert.Same(list, MenuNavigation.Instance);
    }
}
