/*
 * Holds the story's action table to its design: how many rows set a field, which values occur how
 * often, and what chosen rows contain in full. The tests read one shared list and look single rows
 * up through Actions.GetAction and GetActionIndex, and several depend on the order of rows as well
 * as on their content. Sets and Describe both treat a field as set when it differs from its
 * default, so a changed default must be changed in both. Many counts repeat across tests, which
 * means that one edited row often fails several of them and the expected numbers have to be
 * changed together.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Tables;

/// <summary>The counts, patterns and fully given rows the story's action table was designed with.</summary>
public sealed class ActionTableShapeTests
{
    /// <summary>
    /// Loaded once and shared by the tests, so no test may change the list or its rows.
    /// </summary>
    private static readonly List<RecordAction> Rows = Actions.GetActions();

    /// <summary>
    /// Maps a field name to the question whether a row sets it, that is, whether it differs from
    /// its default: 2 for radius, -1 for restart_delay and oncomplete_day_hour, null for ids and
    /// lists. Exact comparison of floats works because a default is the same literal on both sides.
    /// actionType is narrower and asks for PlaceToHide only.
    /// </summary>
    private static readonly Dictionary<string, Func<RecordAction, bool>> Sets = new(StringComparer.Ordinal)
    {
        ["radius"] = a => a.radius != 2f,
        ["restart_delay"] = a => a.restart_delay != -1f,
        ["breack_other_actions"] = a => a.breack_other_actions,
        ["location_id"] = a => a.location_id is not null,
        ["actionType"] = a => a.actionType == RecordAction.Type.PlaceToHide,
        ["ready_dialog_id"] = a => a.ready_dialog_id is not null,
        ["unavailable_dialog_id"] = a => a.unavailable_dialog_id is not null,
        ["key_title"] = a => a.key_title is not null,
        ["keys_unavilable"] = a => a.keys_unavilable is not null,
        ["keys_task"] = a => a.keys_task is not null,
        ["keys_done"] = a => a.keys_done is not null,
        ["required_ids"] = a => a.required_ids is not null,
        ["required_money"] = a => a.required_money is not null,
        ["required_tools"] = a => a.required_tools is not null,
        ["required_tool_useall"] = a => a.required_tool_useall,
        ["activate_on_ids"] = a => a.activate_on_ids is not null,
        ["activate_on_fail_ids"] = a => a.activate_on_fail_ids is not null,
        ["activate_on_ready"] = a => a.activate_on_ready,
        ["activate_on_reach"] = a => a.activate_on_reach,
        ["done_on_ids"] = a => a.done_on_ids is not null,
        ["award_tools"] = a => a.award_tools is not null,
        ["award"] = a => a.award is not null,
        ["award_avatar_skin"] = a => a.award_avatar_skin != AvatarSkinType.Undefined,
        ["lock_avatar"] = a => a.lock_avatar,
        ["oncomplete_day_hour"] = a => a.oncomplete_day_hour != -1f,
        ["add_stamina"] = a => a.add_stamina != 0f,
        ["gate_location_id"] = a => a.gate_location_id is not null,
        ["video_file_name"] = a => a.video_file_name is not null,
        ["hide_on_unavailable"] = a => a.hide_on_unavailable,
        ["hide_on_done"] = a => a.hide_on_done,
        ["lock_on_noready"] = a => a.lock_on_noready,
        ["gameStart"] = a => a.gameStart,
        ["gameOver"] = a => a.gameOver,
        ["use_tool_before_dialog"] = a => a.use_tool_before_dialog,
        ["no_win_animation"] = a => a.no_win_animation,
        ["help_ignore"] = a => a.help_ignore,
        ["navigation_id"] = a => a.navigation_id is not null,
        ["reachable_without_collider"] = a => a.reachable_without_collider,
        ["tutors_done"] = a => a.tutors_done is not null,
    };

    /// <summary>
    /// A count of 0 means that no row uses the field. Several numbers can be checked against the
    /// tests below: 297 rows set a radius because 10 of the 307 keep the default of 2, and 78 set a
    /// restart delay because 229 keep -1.
    /// </summary>
    [Theory]
    [InlineData("radius", 297)]
    [InlineData("restart_delay", 78)]
    [InlineData("breack_other_actions", 8)]
    [InlineData("location_id", 23)]
    [InlineData("actionType", 9)]
    [InlineData("ready_dialog_id", 211)]
    [InlineData("unavailable_dialog_id", 110)]
    [InlineData("key_title", 135)]
    [InlineData("keys_unavilable", 0)]
    [InlineData("keys_task", 0)]
    [InlineData("keys_done", 0)]
    [InlineData("required_ids", 77)]
    [InlineData("required_money", 13)]
    [InlineData("required_tools", 92)]
    [InlineData("required_tool_useall", 4)]
    [InlineData("activate_on_ids", 8)]
    [InlineData("activate_on_fail_ids", 8)]
    [InlineData("activate_on_ready", 1)]
    [InlineData("activate_on_reach", 11)]
    [InlineData("done_on_ids", 35)]
    [InlineData("award_tools", 108)]
    [InlineData("award", 8)]
    [InlineData("award_avatar_skin", 4)]
    [InlineData("lock_avatar", 29)]
    [InlineData("oncomplete_day_hour", 21)]
    [InlineData("add_stamina", 9)]
    [InlineData("gate_location_id", 39)]
    [InlineData("video_file_name", 0)]
    [InlineData("hide_on_unavailable", 13)]
    [InlineData("hide_on_done", 79)]
    [InlineData("lock_on_noready", 0)]
    [InlineData("gameStart", 1)]
    [InlineData("gameOver", 0)]
    [InlineData("use_tool_before_dialog", 65)]
    [InlineData("no_win_animation", 78)]
    [InlineData("help_ignore", 0)]
    [InlineData("navigation_id", 135)]
    [InlineData("reachable_without_collider", 8)]
    [InlineData("tutors_done", 0)]
    public void A_field_is_set_by_as_many_rows_as_designed(string field, int rows)
    {
        // A field name that isn't in Sets throws here, so a new case needs an entry there first.
        Assert.Equal(rows, Rows.Count(Sets[field]));
    }

    [Fact]
    public void Ids_are_unique_and_every_id_is_an_action()
    {
        Assert.Equal(307, Rows.Count);
        // The same number as the rows, so no id occurs twice. Lookups by id rely on that.
        Assert.Equal(307, Rows.Select(a => a.id).Distinct(StringComparer.Ordinal).Count());
        Assert.All(Rows, a => Assert.StartsWith("action-", a.id, StringComparison.Ordinal));
        // The first three rows are fixed because the hunter test finds its rows by index, starting
        // at 1.
        Assert.Equal(["action-underconstruction", "action-hunter-1", "action-hunter-1-fail"], Rows.Take(3).Select(a => a.id));
        Assert.Equal("action-time-machine", Rows[^1].id);
    }

    [Fact]
    public void Radii_and_restart_delays_come_in_the_designed_numbers()
    {
        // The counts add up to 307, so a row with a new radius fails even if nothing else changes.
        // Dictionaries are compared by content, not by order. The float.MaxValue row is
        // action-classiki-win, which has no limit to its reach.
        Assert.Equal(
            new Dictionary<float, int> { [0.1f] = 237, [0.01f] = 25, [0f] = 19, [2f] = 10, [1f] = 8, [0.5f] = 4, [0.4f] = 1, [0.2f] = 1, [-1f] = 1, [float.MaxValue] = 1 },
            Rows.GroupBy(a => a.radius).ToDictionary(g => g.Key, g => g.Count()));
        // In seconds, 86400 is one day and 172800 two. These four rows are the bottles checked
        // further down.
        Assert.Equal(
            new Dictionary<float, int> { [-1f] = 229, [0f] = 44, [1f] = 18, [3f] = 4, [5f] = 7, [10f] = 1, [86400f] = 3, [172800f] = 1 },
            Rows.GroupBy(a => a.restart_delay).ToDictionary(g => g.Key, g => g.Count()));
        // The eight rows with 21 are the hunter failures, and the nine with 7 are the hiding
        // places. The 6 belongs to action-necro-exit.
        Assert.Equal(
            new Dictionary<float, int> { [-1f] = 286, [7f] = 9, [21f] = 8, [19f] = 3, [6f] = 1 },
            Rows.GroupBy(a => a.oncomplete_day_hour).ToDictionary(g => g.Key, g => g.Count()));
        // Nine rows add stamina and nine have hour 7, so these are the same rows: whatever
        // restores stamina also moves the clock to the morning.
        Assert.All(Rows.Where(a => a.add_stamina != 0), a => Assert.Equal((7f, 5f), (a.oncomplete_day_hour, a.add_stamina)));
    }

    [Fact]
    public void The_box_and_closet_hiding_places_and_the_laboratory_doors_have_the_smallest_reach()
    {
        string[] ids = ["action-box-tv", "action-box-tv-2A", "action-box-tv-2B", "action-podsobka", "action-box-nii"];
        Assert.All(ids, id => Assert.Equal(0.01f, Actions.GetAction(id)!.radius));
        // Takes 24 neighbouring rows starting at action-comp-door-enter. The check of the last id
        // below fails if a row is added to the block or taken out of it.
        var lab = Rows.Skip(Actions.GetActionIndex("action-comp-door-enter")).Take(24).ToList();
        Assert.Equal("action-time-door-exit", lab[^1].id);
        // Of the 24 rows, 20 have the smallest reach and these four don't. Where keeps table
        // order, so the ids are listed in that order.
        Assert.Equal(
            ["action-door-exit-locked", "action-tetradka-get", "action-engineer-nii-lab", "action-tablet-n-drink"],
            lab.Where(a => a.radius != 0.01f).Select(a => a.id));
        // These are all four rows that have a radius of 0.5 in the count above.
        Assert.Equal(
            ["action-dvornik", "action-phone-call", "action-lock-exit-location-1", "action-phone"],
            Rows.Where(a => a.radius == 0.5f).Select(a => a.id));
    }

    [Fact]
    public void Hunters_and_their_failures_come_in_pairs_that_send_the_player_back_to_the_night()
    {
        (ToolType Needs, ToolType? Gives, string Gate)[] hunters =
        [
            (ToolType.ScaryHelmet, ToolType.ScaryLom, "location-1-night"),
            (ToolType.ScaryHeart, ToolType.ScaryKeyPioneer, "location-2-night"),
            (ToolType.ScaryHorn, ToolType.ScaryHand, "location-4-night"),
            (ToolType.ScaryGlover, ToolType.ScaryTicket, "location-9-night"),
            (ToolType.ScaryCard, ToolType.ScaryWrap, "location-12-night"),
            (ToolType.ScaryGlasses, ToolType.ScaryTears, "location-15-night"),
            (ToolType.ScaryTears, null, "location-17-night"),
            (ToolType.ScaryTears, null, "location-20-night"),
        ];
        // Hunters are numbered from 1, while the tuples above are indexed from 0, hence hunters[n
        // - 1].
        for (var n = 1; n <= 8; n++)
        {
            // Row 0 is action-underconstruction, and hunter and failure rows alternate after it.
            // Hunter 1 is row 1 with its failure in row 2, and hunter 8 is row 15 with its failure
            // in row 16. A row inserted among them shifts the later pairs.
            var hunter = Rows[(2 * n) - 1];
            var fail = Rows[2 * n];
            // Hunter 8 has no dialogs of its own and uses those of hunter 7.
            var dialogs = n == 8 ? 7 : n;
            Assert.Equal($"action-hunter-{n}", hunter.id);
            Assert.Equal((1f, true, true, true, true), (hunter.radius, hunter.activate_on_reach, hunter.reachable_without_collider, hunter.hide_on_done, hunter.use_tool_before_dialog));
            Assert.Equal(($"dialog-action-hunter-{dialogs}-ready", $"dialog-action-hunter-{dialogs}-notready"), (hunter.ready_dialog_id, hunter.unavailable_dialog_id));
            Assert.Equal([hunters[n - 1].Needs], hunter.required_tools);
            // Hunters 7 and 8 give nothing, and then award_tools must be null and not an empty
            // list.
            Assert.Equal(hunters[n - 1].Gives is { } gives ? [gives] : null, hunter.award_tools);

            Assert.Equal($"action-hunter-{n}-fail", fail.id);
            // Eight rows in the whole table set breack_other_actions, and this loop meets eight of
            // them, so it is set by hunter failures only.
            Assert.Equal((2f, 1f, true, true, 21f), (fail.radius, fail.restart_delay, fail.breack_other_actions, fail.lock_avatar, fail.oncomplete_day_hour));
            // This link is what sets the failure row off: it reacts to the failure of its own
            // hunter and of no other.
            Assert.Equal([hunter.id!], fail.activate_on_fail_ids);
            Assert.Equal(hunters[n - 1].Gate, fail.gate_location_id);
            // With no ready dialog, the failure row has no conversation to open.
            Assert.Null(fail.ready_dialog_id);
        }
    }

    /// <summary>
    /// Nine cases for the nine PlaceToHide rows of the table, so a new hiding place needs a case
    /// here as well as a new count.
    /// </summary>
    [Theory]
    [InlineData("action-box-tv-noready", "dialog-box-tv-noready", "action-box-tv", "dialog-box-tv", 0.01f, "location-1")]
    [InlineData("action-box-tv-2A-noready", "dialog-box-tv-noready", "action-box-tv-2A", "dialog-box-tv", 0.01f, "location-2")]
    [InlineData("action-box-tv-2B-noready", "dialog-box-tv-noready", "action-box-tv-2B", "dialog-box-tv", 0.01f, "location-2")]
    [InlineData("action-podsobka-notready", "dialog-podsobka-notready", "action-podsobka", "dialog-podsobka", 0.01f, "location-4")]
    [InlineData("action-garage-hide-notready", "dialog-garage-hide-notready", "action-garage-hide", "dialog-garage-hide", 0.1f, "location-9")]
    [InlineData("action-hide-shell-1-notready", "dialog-garage-hide-notready", "action-hide-shell-1", "dialog-garage-hide", 0.1f, "location-12")]
    [InlineData("action-hide-shell-2-notready", "dialog-garage-hide-notready", "action-hide-shell-2", "dialog-garage-hide", 0.1f, "location-12")]
    [InlineData("action-budka-day", "dialog-action-budka-day", "action-budka-night", "dialog-action-budka-night", 0.1f, "location-15")]
    [InlineData("action-box-nii-noready", "dialog-box-tv-noready", "action-box-nii", "dialog-box-tv", 0.01f, "location-17")]
    public void A_hiding_place_follows_its_day_row_and_ends_the_night(string dayId, string dayDialog, string id, string dialog, float radius, string gate)
    {
        var day = Actions.GetAction(dayId)!;
        var hide = Actions.GetAction(id)!;

        // The day row must stand earlier in the table, though not directly before the hiding row.
        Assert.True(Actions.GetActionIndex(dayId) < Actions.GetActionIndex(id));
        Assert.Equal(dayDialog, day.ready_dialog_id);
        // Both rows carry the same title and navigation id, so they appear as one place by day and
        // by night.
        Assert.Equal((day.key_title, day.navigation_id), (hide.key_title, hide.navigation_id));
        // Without this, two rows that both lack a title would pass the comparison above as equal.
        Assert.NotNull(hide.key_title);
        // These values are the same for all nine places except the radius, the gate and the
        // dialog, which come from the case.
        Assert.Equal((RecordAction.Type.PlaceToHide, radius, 0f, true, 7f, 5f, gate, dialog),
            (hide.actionType, hide.radius, hide.restart_delay, hide.lock_avatar, hide.oncomplete_day_hour, hide.add_stamina, hide.gate_location_id, hide.ready_dialog_id));
        // Three of the nine set no_win_animation. The other six must leave it false.
        Assert.Equal(id is "action-hide-shell-1" or "action-hide-shell-2" or "action-budka-night", hide.no_win_animation);
    }

    /// <summary>
    /// Thirteen rows have a price and there are thirteen cases, so a new purchase has to be added
    /// here too. The null stands for the three beer rows, which hand over no tool.
    /// </summary>
    [Theory]
    [InlineData("action-wineshop-vodka", 120, new[] { ToolType.Vodka })]
    [InlineData("action-semki-buy", 5, new[] { ToolType.Semki })]
    [InlineData("action-souzpechat", 4, new[] { ToolType.NewsPaper })]
    [InlineData("action-potato-get", 14, new[] { ToolType.Potato })]
    [InlineData("action-bread-get", 18, new[] { ToolType.Bread })]
    [InlineData("action-milk-get", 30, new[] { ToolType.Milk })]
    [InlineData("action-icecream", 25, new[] { ToolType.IceCream })]
    [InlineData("action-kolbasa-get", 290, new[] { ToolType.Kolbasa })]
    [InlineData("action-kvas-get", 36, new[] { ToolType.BidonKvas })]
    [InlineData("action-buy-scary-vial", 500, new[] { ToolType.ScaryVial })]
    [InlineData("action-beer", 22, null)]
    [InlineData("action-beer-12", 22, null)]
    [InlineData("action-beer-17", 22, null)]
    public void A_purchase_costs_its_price(string id, int kopecks, ToolType[]? bought)
    {
        var action = Actions.GetAction(id)!;

        // Only the ingame amount may be asked for. A price in real or special would fail.
        Assert.Equal((kopecks, 0, 0), (action.required_money!.ingame, action.required_money.real, action.required_money.special));
        // For the beer rows both sides are null, so an empty list in the table would fail.
        Assert.Equal(bought, action.award_tools);
    }

    [Fact]
    public void Bottles_come_back_after_a_day_and_the_booths_pay_twenty_for_each()
    {
        // Four rows wait at least a day: three of them 86400 seconds and one 172800, as counted
        // above.
        Assert.Equal(
            ["action-get-bottle1-1", "action-get-bottle1-2", "action-get-bottle2-1", "action-get-bottles-pile"],
            Rows.Where(a => a.restart_delay >= 86400).Select(a => a.id));
        // The pile gives three bottles of two kinds in one go, so the same tool may stand twice in
        // the list.
        Assert.Equal([ToolType.Bottle_1, ToolType.Bottle_1, ToolType.Bottle_2], Actions.GetAction("action-get-bottles-pile")!.award_tools);
        var booths = Rows.Where(a => a.required_tool_useall).ToList();
        Assert.Equal(["action-stekloman-1", "action-stekloman-2", "action-stekloman-1.12", "action-stekloman-2.12"], booths.Select(a => a.id));
        // The price stands in the row's award. A restart delay of 0 makes the booth ready again at
        // once.
        Assert.All(booths, a => Assert.Equal((20, 0f, "dialog-steklo-bottle-question"), (a.award!.ingame, a.restart_delay, a.ready_dialog_id)));
        // Only two of the four booths have this dialog for a player without a bottle. The other
        // two must have something else there, or nothing.
        Assert.Equal(
            ["action-stekloman-1", "action-stekloman-1.12"],
            booths.Where(a => a.unavailable_dialog_id == "dialog-steklo-nobottle-question").Select(a => a.id));
        // These four awards and the four booths make up the eight rows that have an award.
        Assert.Equal(
            new Dictionary<string, int> { ["action-tescha-dialog"] = 4, ["action-veteran"] = 207, ["action-carbide-intro"] = 36, ["action-semionych"] = 3 },
            Rows.Where(a => a.award is not null && !a.required_tool_useall).ToDictionary(a => a.id!, a => a.award!.ingame));
    }

    [Fact]
    public void The_rows_set_off_by_other_rows_name_the_rows_that_set_them_off()
    {
        // The key is the row that is set off, and the value is the row whose completion does it.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["action-car-medic-in"] = "action-call-03",
                ["action-car-medic-out"] = "action-car-medic-in",
                ["action-door-toilet-female-fall"] = "action-door-toilet-female",
                ["action-exam-fitness-done"] = "action-exam-fitness",
                ["action-taxophone-3-fall-phone-sound"] = "action-taxophone-3-hide-phone",
                ["action-police-car"] = "action-phone-2128506",
                ["action-classiki-win"] = "action-classiki-game",
                ["action-mavzoley-open"] = "action-necro-phone-007",
            },
            Rows.Where(a => a.activate_on_ids is not null).ToDictionary(a => a.id!, a => Assert.Single(a.activate_on_ids!)));
        // Eleven rows start when the player comes near: the eight hunters, which stand first in
        // the table, and three more.
        Assert.Equal(
            [.. Enumerable.Range(1, 8).Select(n => $"action-hunter-{n}"), "action-dvornik", "action-lock-exit-location-1", "action-skakalka-dir"],
            Rows.Where(a => a.activate_on_reach).Select(a => a.id));
        Assert.Equal("action-paineer-manager-veteran", Assert.Single(Rows, a => a.activate_on_ready).id);
    }

    [Fact]
    public void The_phones_and_other_rows_out_of_reach_have_no_radius()
    {
        // The ten here and the nine below make the 19 rows with radius 0. The two groups differ in
        // their restart delay: 0 for the ten, so they can be used again at once, and -1, the
        // default, for the others.
        string[] ten = ["action-phone1-01", "action-phone1-02", "action-phone1-03", "action-phone1-04", "action-phone-01", "action-phone-02", "action-phone-03", "action-phone-04", "action-phone-nn", "action-phone-nn-night"];
        string[] others = ["action-call-03", "action-phone-2128506", "action-necro-phone-007", "action-necro-phone-wrong", "action-car-medic-in", "action-car-medic-out",
            "action-taxophone-3-fall-phone-sound", "action-taxophone-3-hide-phone", "action-mavzoley-open"];

        // Both sides are sorted because the arrays above aren't written in table order. Ordinal
        // sorting gives the same order on any machine.
        Assert.Equal(ten.Concat(others).Order(StringComparer.Ordinal), Rows.Where(a => a.radius == 0).Select(a => a.id!).Order(StringComparer.Ordinal));
        Assert.All(ten, id => Assert.Equal(0f, Actions.GetAction(id)!.restart_delay));
        Assert.All(others, id => Assert.Equal(-1f, Actions.GetAction(id)!.restart_delay));
        Assert.Equal([ToolType.PhoneNumber, ToolType.Kop2], Actions.GetAction("action-phone-2128506")!.required_tools);
        // action-phone-2128506 also needs Kop2, as the line above shows, so that row gives back
        // what it takes.
        Assert.All(new[] { "action-phone-nn", "action-phone-nn-night", "action-phone-2128506" }, id => Assert.Equal([ToolType.Kop2], Actions.GetAction(id)!.award_tools));
        // Three rows open the same dialog, so an edit to that dialog affects all of them.
        Assert.Equal(
            ["action-phone-call", "action-phone", "action-necro-phone-call"],
            Rows.Where(a => a.ready_dialog_id == "dialog-action-phone").Select(a => a.id));
    }

    /// <summary>
    /// Four rows change the hero's skin and all four are cases here. The skins aren't added up:
    /// each row names the complete skin to wear afterwards.
    /// </summary>
    [Theory]
    [InlineData("action-get-clothes", ToolType.Vodka, AvatarSkinType.Pioneer_NoTie_NoBag)]
    [InlineData("action-get-bag", ToolType.Book, AvatarSkinType.Pioneer_NoTie)]
    [InlineData("action-smenka-get", ToolType.Ski, AvatarSkinType.Pioneer_NoTie_Smenka)]
    [InlineData("action-paineer-manager-triumf", ToolType.Dnevnik, AvatarSkinType.Pioneer)]
    public void Four_rows_dress_the_hero_step_by_step(string id, ToolType needs, AvatarSkinType skin)
    {
        var action = Actions.GetAction(id)!;

        // The list must hold this one tool and nothing else.
        Assert.Equal([needs], action.required_tools);
        Assert.Equal(skin, action.award_avatar_skin);
    }

    [Fact]
    public void The_rows_that_take_the_diary_give_it_back()
    {
        // The filter needs the diary on both sides and the tool used before the dialog. Comparing
        // with true treats a row without a list as having no diary. A row that forgot to give it
        // back would drop out of this list and fail the test.
        Assert.Equal(
            ["action-paineer-manager-dnevnik", "action-exam-math", "action-exam-math-shpora", "action-exam-history", "action-exam-history-ready", "action-exam-fitness"],
            Rows.Where(a => a.required_tools?.Contains(ToolType.Dnevnik) == true && a.award_tools?.Contains(ToolType.Dnevnik) == true && a.use_tool_before_dialog).Select(a => a.id));
        // The row with the crib needs both tools. The diary comes first, and the order counts in
        // this comparison.
        Assert.Equal([ToolType.Dnevnik, ToolType.ShporaMath], Actions.GetAction("action-exam-math-shpora")!.required_tools);
    }

    [Fact]
    public void The_gates_go_where_the_story_goes()
    {
        // Each entry gives the location a gate leads to and its restart delay. A delay of -1 is
        // the default, seen here on one-time ways such as action-necro-exit.
        var expected = new Dictionary<string, (string Gate, float Restart)>
        {
            ["action-enter-cinema-free"] = ("location-13", -1), ["action-go-bus-next"] = ("location-15", 1), ["action-go-bus-back"] = ("location-12", 1),
            ["action-go-bus-night"] = ("location-16", 1), ["action-go-bus-night-back"] = ("location-12", 1), ["action-pioneer-palace"] = ("location-17", 0),
            ["action-necro-exit"] = ("location-12", -1), ["action-ikarus-to-palace"] = ("location-15", 0), ["action-nii-enter"] = ("location-18", 1),
            ["action-engineer-nii-inside"] = ("location-19", -1), ["action-comp-door-enter"] = ("location-21", 3), ["action-time-door-enter"] = ("location-22", 3),
            ["action-sit-to-chair"] = ("location-20", -1), ["action-grill-open"] = ("location-21", -1), ["action-comp-door"] = ("location-18", 3),
            ["action-time-door-exit"] = ("location-18", 1), ["action-door-time-machine"] = ("location-23", 1), ["action-door-time-machine-exit"] = ("location-22", 1),
            ["action-time-machine"] = ("location-99", 1),
        };
        // Keeps 19 of the 39 rows that have a gate. The nine hiding places, the hunter failures
        // and rows with a price, such as action-beer, are filtered out because their gates follow
        // from other rules.
        var story = Rows.Where(a => a.gate_location_id is not null && a.actionType == RecordAction.Type.Default && !a.id!.StartsWith("action-hunter", StringComparison.Ordinal) && a.required_money is null);

        Assert.Equal(expected, story.ToDictionary(a => a.id!, a => (a.gate_location_id!, a.restart_delay)));
        // Takes the keys from action-comp-door-enter to the end in the order they are written
        // above, so that order matters: an entry added after it must also lock the avatar.
        Assert.All(expected.Keys.SkipWhile(id => id != "action-comp-door-enter"), id => Assert.True(Actions.GetAction(id)!.lock_avatar, id));
        Assert.Equal([ToolType.ScaryTicket, ToolType.ScaryWrap], Actions.GetAction("action-go-bus-night")!.required_tools);
        Assert.Equal(6f, Actions.GetAction("action-necro-exit")!.oncomplete_day_hour);
        Assert.Equal([ToolType.ScrewDriver], Actions.GetAction("action-grill-open")!.required_tools);
        Assert.Equal([ToolType.Propusk], Actions.GetAction("action-nii-enter")!.required_tools);
        // The pass is needed and given back, so the entrance can be used again. Without the award
        // the player would lose it on the first visit.
        Assert.Equal([ToolType.Propusk], Actions.GetAction("action-nii-enter")!.award_tools);
    }

    [Fact]
    public void Doors_hide_while_open_and_close_again()
    {
        // The value is the restart delay after which the door closes: 10 for
        // action-door-toilet-female-night and 5 for the other seven.
        var doors = new Dictionary<string, float>
        {
            ["action-door-toilet-male"] = 5, ["action-door-pioneer-room"] = 5, ["action-door-biology"] = 5, ["action-door-reserved"] = 5,
            ["action-door-exit-veteran"] = 5, ["action-door-toilet-female-night"] = 10, ["action-time-door-locker"] = 5, ["action-comp-door-locker"] = 5,
        };

        // Read together, the three fields make the door: it disappears when done, comes back after
        // the delay, and shows no win animation.
        Assert.All(doors, door => Assert.Equal((door.Value, true, true), (Actions.GetAction(door.Key)!.restart_delay, Actions.GetAction(door.Key)!.hide_on_done, Actions.GetAction(door.Key)!.no_win_animation)));
        // The check in the other direction: no row outside this list may have a delay of 5 or 10.
        Assert.Equal(doors.Keys.Order(StringComparer.Ordinal), Rows.Where(a => a.restart_delay is 5 or 10).Select(a => a.id!).Order(StringComparer.Ordinal));
        foreach (var id in new[] { "action-time-door-locker", "action-comp-door-locker" })
        {
            // The badge is needed and given back, so one badge opens both lockers as often as
            // needed.
            Assert.Equal([ToolType.KeyBadge], Actions.GetAction(id)!.required_tools);
            Assert.Equal([ToolType.KeyBadge], Actions.GetAction(id)!.award_tools);
        }
    }

    [Fact]
    public void Titles_and_navigation_ids_always_come_together_and_seven_navigation_ids_keep_their_spelling()
    {
        // Either both are null or neither is, which is why both fields have a count of 135 in the
        // first test.
        Assert.All(Rows, a => Assert.Equal(a.key_title is null, a.navigation_id is null));
        // OfType drops the null ids. 135 rows share 82 ids, so several actions can stand for one
        // place.
        Assert.Equal(82, Rows.Select(a => a.navigation_id).OfType<string>().Distinct().Count());
        // Ids are matched letter by letter, so these seven are held to exactly this spelling.
        // Changing one in the table alone fails here, as does adding an eighth.
        Assert.Equal(
            ["navogation-boy-shpora", "navogation-girls-book", "navogation-kladovka", "navogation-pioneer-room", "navogation-room-biology", "navogation-school-toilet", "navogation-teacher-math"],
            Rows.Select(a => a.navigation_id).OfType<string>().Where(id => id.StartsWith("navogation-", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal));
        // The way in and the way out share one navigation id but have two titles.
        Assert.Equal(
            ["txt-navigation-comp-enter-title", "txt-navigation-comp-exit-title"],
            Rows.Where(a => a.navigation_id == "navigation-comp-exit").Select(a => a.key_title).Distinct().Order(StringComparer.Ordinal));
        // The id above is the only one with more than one title. For the others, rows with the
        // same id must agree on the title.
        Assert.Single(Rows.Select(a => a.navigation_id).OfType<string>().Distinct(), id => Rows.Where(a => a.navigation_id == id).Select(a => a.key_title).Distinct().Count() > 1);
    }

    [Fact]
    public void Links_name_rows_of_the_table_and_waiting_forms_no_cycle()
    {
        var ids = Rows.Select(a => a.id!).ToHashSet(StringComparer.Ordinal);
        // Makes one pair for each id named in the four link lists, from the row that names it to
        // the row it names. A null list counts as empty.
        var links = Rows.SelectMany(a => (a.required_ids ?? []).Concat(a.done_on_ids ?? []).Concat(a.activate_on_ids ?? []).Concat(a.activate_on_fail_ids ?? []).Select(id => (From: a.id!, To: id))).ToList();

        // A link to an id that isn't in the table would never be met, so all of them are checked
        // before the walk below relies on them.
        Assert.All(links, link => Assert.Contains(link.To, ids));
        // Twenty links point to a row further down, so code that reads the table from top to
        // bottom can't expect a named row to have come already.
        Assert.Equal(20, links.Count(link => Actions.GetActionIndex(link.To) > Actions.GetActionIndex(link.From)));
        // In four rows the same id is both a requirement and a way to finish.
        Assert.Equal(4, Rows.Count(a => a.required_ids?.Intersect(a.done_on_ids ?? []).Any() == true));
        // Walks from each row through required_ids, as far as they lead, and fails if the row
        // comes up again. For A requiring B and B requiring A, the walk from A meets B, then A,
        // and fails. The other three kinds of link aren't followed.
        foreach (var row in Rows)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var open = new Stack<string>(row.required_ids ?? []);
            while (open.TryPop(out var id))
            {
                // Compared as soon as an id comes off the stack, so a row that requires itself is
                // caught on the first turn.
                Assert.NotEqual(row.id, id);
                // Follows each id once. Otherwise a cycle that doesn't include the starting row
                // would keep this loop going for ever; it is caught when one of its own rows is
                // the start.
                if (seen.Add(id))
                {
                    // The row is found because the link check above has shown that each named id
                    // is in the table.
                    foreach (var next in Actions.GetAction(id)!.required_ids ?? [])
                    {
                        open.Push(next);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Each string is what Describe writes for the row: fields in its fixed order, separated by
    /// spaces, flags by name alone, the rest as name=value. A field left out is expected to have
    /// its default. The largest float is written as 3.4028235E+38.
    /// </summary>
    [Theory]
    [InlineData("action-dvornik", "radius=0.5 location_id=location-1 ready_dialog_id=dialog1-1 unavailable_dialog_id=dialog1-1 key_title=txt-dvornik-title activate_on_reach done_on_ids=action-get-clothes hide_on_done gameStart navigation_id=navigation-dvornik")]
    [InlineData("action-hunter-1", "radius=1 ready_dialog_id=dialog-action-hunter-1-ready unavailable_dialog_id=dialog-action-hunter-1-notready required_tools=ScaryHelmet activate_on_reach award_tools=ScaryLom hide_on_done use_tool_before_dialog reachable_without_collider")]
    [InlineData("action-hunter-1-fail", "restart_delay=1 breack_other_actions activate_on_fail_ids=action-hunter-1 lock_avatar oncomplete_day_hour=21 gate_location_id=location-1-night")]
    [InlineData("action-garage-hide-notready", "radius=0.1 ready_dialog_id=dialog-garage-hide-notready key_title=txt-garage-hide-title navigation_id=navigation-garage-hide")]
    [InlineData("action-garage-hide", "radius=0.1 restart_delay=0 actionType=PlaceToHide ready_dialog_id=dialog-garage-hide key_title=txt-garage-hide-title lock_avatar oncomplete_day_hour=7 add_stamina=5 gate_location_id=location-9 navigation_id=navigation-garage-hide")]
    [InlineData("action-beer", "radius=0.1 restart_delay=0 ready_dialog_id=dialog-beer unavailable_dialog_id=dialog-beer-notready key_title=txt-beer-title required_money=22 lock_avatar oncomplete_day_hour=19 gate_location_id=location-2 navigation_id=navigation-beer")]
    [InlineData("action-get-clothes", "radius=0.1 ready_dialog_id=dialog-get-clothes-ready unavailable_dialog_id=dialog-get-clothes-noready key_title=txt-get-clothes-title required_tools=Vodka award_avatar_skin=Pioneer_NoTie_NoBag use_tool_before_dialog navigation_id=navigation-get-clothes")]
    [InlineData("action-stekloman-1", "radius=0.1 restart_delay=0 ready_dialog_id=dialog-steklo-bottle-question unavailable_dialog_id=dialog-steklo-nobottle-question key_title=txt-stekloman-title required_tools=Bottle_1 required_tool_useall award=20 navigation_id=navigation-stekloman")]
    [InlineData("action-teacher-biology-done", "radius=0.1 ready_dialog_id=dialog-teacher-biology-done-ready unavailable_dialog_id=dialog-teacher-biology-done-notready required_ids=action-flower-water-1,action-flower-water-2,action-flower-water-3,action-flower-water-4,action-flower-water-5,action-flower-water-6 required_tools=LeykaWater award_tools=Nomerok use_tool_before_dialog")]
    [InlineData("action-go-bus-next", "radius=0.1 restart_delay=1 ready_dialog_id=dialog-action-go-bus-next unavailable_dialog_id=dialog-action-go-bus-next-notready required_tools=Proezdnoy award_tools=Proezdnoy gate_location_id=location-15 use_tool_before_dialog")]
    [InlineData("action-classiki-win", "radius=3.4028235E+38 ready_dialog_id=dialog-action-classiki-win activate_on_ids=action-classiki-game")]
    [InlineData("action-go-bus-night-back", "radius=0.1 restart_delay=1 ready_dialog_id=dialog-action-go-bus-night-back unavailable_dialog_id=dialog-action-go-bus-night-back-notready required_tools=ScaryGlasses gate_location_id=location-12 use_tool_before_dialog")]
    [InlineData("action-time-machine", "radius=0.1 restart_delay=1 ready_dialog_id=dialog-action-time-machine lock_avatar gate_location_id=location-99 hide_on_done no_win_animation")]
    public void A_row_given_in_full_sets_exactly_its_fields(string id, string fields)
    {
        Assert.Equal(fields, Describe(Actions.GetAction(id)!));
    }

    /// <summary>
    /// Writes only the fields that differ from their defaults. The eight fields of Sets that no row
    /// uses, such as video_file_name and gameOver, aren't written, so a row that began to use one
    /// would show up in the counts and not here.
    /// </summary>
    private static string Describe(RecordAction a)
    {
        var parts = new List<string>();
        // The flag decides whether a part is written, and the value only how: a null value gives
        // the bare name. Callers therefore pass null for booleans, and a value worked out for an
        // unset field is ignored.
        void Add(string name, object? value, bool set)
        {
            if (set)
            {
                parts.Add(value is null ? name : $"{name}={value}");
            }
        }

        // A null list gives an empty text, which isn't written because the field is then unset. A
        // list that is empty but not null would be written as the name with nothing after the
        // equals sign.
        string Join<T>(IEnumerable<T>? items) => string.Join(",", items ?? []);
        // Keeps the decimal point on any machine. With a culture that uses a comma, 0.5 would be
        // written as 0,5 and the strings would no longer match.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Add("radius", a.radius.ToString(inv), a.radius != 2f);
        Add("restart_delay", a.restart_delay.ToString(inv), a.restart_delay != -1f);
        Add("breack_other_actions", null, a.breack_other_actions);
        Add("location_id", a.location_id, a.location_id is not null);
        // Compared with Default here, so any other type would be written, while the entry in Sets
        // counts PlaceToHide alone.
        Add("actionType", a.actionType, a.actionType != RecordAction.Type.Default);
        Add("ready_dialog_id", a.ready_dialog_id, a.ready_dialog_id is not null);
        Add("unavailable_dialog_id", a.unavailable_dialog_id, a.unavailable_dialog_id is not null);
        Add("key_title", a.key_title, a.key_title is not null);
        Add("required_ids", Join(a.required_ids), a.required_ids is not null);
        // Only the ingame amount is written. The other two amounts of a price are compared in the
        // purchase test.
        Add("required_money", a.required_money?.ingame, a.required_money is not null);
        Add("required_tools", Join(a.required_tools), a.required_tools is not null);
        Add("required_tool_useall", null, a.required_tool_useall);
        Add("activate_on_ids", Join(a.activate_on_ids), a.activate_on_ids is not null);
        Add("activate_on_fail_ids", Join(a.activate_on_fail_ids), a.activate_on_fail_ids is not null);
        Add("activate_on_ready", null, a.activate_on_ready);
        Add("activate_on_reach", null, a.activate_on_reach);
        Add("done_on_ids", Join(a.done_on_ids), a.done_on_ids is not null);
        Add("award_tools", Join(a.award_tools), a.award_tools is not null);
        Add("award", a.award?.ingame, a.award is not null);
        Add("award_avatar_skin", a.award_avatar_skin, a.award_avatar_skin != AvatarSkinType.Undefined);
        Add("lock_avatar", null, a.lock_avatar);
        Add("oncomplete_day_hour", a.oncomplete_day_hour.ToString(inv), a.oncomplete_day_hour != -1f);
        Add("add_stamina", a.add_stamina.ToString(inv), a.add_stamina != 0f);
        Add("gate_location_id", a.gate_location_id, a.gate_location_id is not null);
        Add("hide_on_unavailable", null, a.hide_on_unavailable);
        Add("hide_on_done", null, a.hide_on_done);
        Add("gameStart", null, a.gameStart);
        Add("use_tool_before_dialog", null, a.use_tool_before_dialog);
        Add("no_win_animation", null, a.no_win_animation);
        Add("navigation_id", a.navigation_id, a.navigation_id is not null);
        Add("reachable_without_collider", null, a.reachable_without_collider);
        // The parts stand in the order of the Add calls above, so moving a call means rewriting
        // the expected strings.
        return string.Join(" ", parts);
    }
}
