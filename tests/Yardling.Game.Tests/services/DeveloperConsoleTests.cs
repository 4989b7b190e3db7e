/*
 * Types commands into the developer console of a running game and checks their effect on the
 * account, the location, the menus, the log and the exported file. Start boots the game, if asked
 * from a save in which the Giver action is done, then adds the two popups and switches the console
 * on. Type puts a command in the field and enters it in the same call, so many results can be
 * checked at once, while teleports, popups and exports need frames to run. Giver is looked up in
 * the action table, so the tests follow the table and name no fixed action.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class DeveloperConsoleTests
{
    /// <summary>The first action of the table that awards a tool once and for good, and that the player has not spent since.</summary>
    private static readonly RecordAction Giver = Actions.actions_list.First(a =>
        a.award_tools is [var tool] && tool is not (ToolType.Bottle_1 or ToolType.Bottle_2) && a.restart_delay < 0f
        && Actions.GetAction(tool) == a && RecordTool.GetTool(tool) is not null
        && (Actions.GetPrevoiusIds(a.id!) ?? []).All(id => Actions.GetAction(id)?.required_tools?.Contains(tool) != true));

    /// <summary>
    /// Giver matches only actions that award exactly one tool, so the first entry is the whole
    /// award.
    /// </summary>
    private static ToolType GiverTool => Giver.award_tools![0];

    /// <summary>
    /// Searches inactive objects too, since Start has to find the console in order to switch it on.
    /// </summary>
    private static DeveloperConsole Console => GameObject.FindObjectOfType<DeveloperConsole>(includeInactive: true) ?? throw new InvalidOperationException("the start scene has no developer console");

    /// <summary>
    /// The save is seeded before the boot, so the game loads Giver as already done and does not
    /// have to play the story up to it.
    /// </summary>
    private static StoreGame Start(bool giverDone = false) => Start(giverDone ? () => WorldGame.SeedSave(_ => Account.SetActionState(Giver.id, RecordAction.State.Done, 0)) : null);

    private static StoreGame Start(System.Action? beforeBoot)
    {
        var store = new StoreGame(beforeBoot: beforeBoot);
        // The popups must exist before a command is typed: the tests of restoring tools read their
        // texts from these instances.
        WorldGame.AddPopup<MenuMessage>();
        WorldGame.AddPopup<MenuSubmit>();
        Console.GameObject.SetActive(true);
        return store;
    }

    private static void Type(string command)
    {
        // Sets the whole text and calls Enter directly, so no key presses or frames are involved
        // and the command has been handled when this returns, apart from work it leaves to later
        // frames.
        Console.inputField!.Text = command;
        Console.Enter();
    }

    [Fact]
    public void A_command_typed_with_capitals_works_as_its_lower_case_form_and_the_field_is_cleared()
    {
        using var store = Start();
        // Two units are added so that removing all of them can be told from removing one.
        Account.AddTool(ToolType.ScaryLom, false);
        Account.AddTool(ToolType.ScaryLom, false);

        Type("Remove Tool ALL");

        Assert.Empty(Account.GetTools() ?? []);
        Assert.Equal(string.Empty, Console.inputField!.Text);
        // The log holds the lower-case form, which shows that the command is converted before it
        // is matched.
        Assert.True(store.Harness.LogContains("developer console command: remove tool all"));
        Assert.True(store.Harness.LogContains("remove tool: all"));
    }

    [Fact]
    public void Remove_tool_takes_one_unit_of_the_named_tool()
    {
        using var store = Start();
        Account.AddTool(ToolType.ScaryLom, false);
        Account.AddTool(ToolType.ScaryLom, false);

        // The tool is named by its enum name in lower case, so the console must match names
        // without regard to case.
        Type("remove tool " + ToolType.ScaryLom.ToString().ToLowerInvariant());

        Assert.Equal(1, Account.GetToolsCount(ToolType.ScaryLom));
    }

    /// <summary>
    /// Two known commands that lack their argument, and one the console does not know.
    /// </summary>
    [Theory]
    [InlineData("add tool")]
    [InlineData("teleport")]
    [InlineData("say hello")]
    public void A_command_without_its_argument_or_unknown_changes_nothing(string command)
    {
        using var store = Start();
        // The saved account is compared as text before and after, which would show a change to any
        // field and not just to the tools.
        var saved = File.ReadAllText(store.Harness.WrittenFile(Account.FileName));

        Type(command);
        // Leaves time for a late save or a teleport to show up, since neither has to happen in the
        // frame of the command.
        store.Harness.RunFor(2f);

        Assert.Equal("location-1", Location.currentLocation!.location_id);
        Assert.Empty(Account.GetTools() ?? []);
        Assert.False(store.Harness.LogContains("teleport to location"));
        Assert.Equal(saved, File.ReadAllText(store.Harness.WrittenFile(Account.FileName)));
    }

    [Fact]
    public void A_command_with_both_teleport_and_add_tool_runs_the_tool_command()
    {
        using var store = Start();

        // Both command names are in the text. The error about the tool shows which branch ran, and
        // the missing teleport line shows that the other did not run as well.
        Type("teleport add tool tool-nothing");

        Assert.True(store.Harness.LogContains("no tool for tool-nothing", LogLevel.Error));
        Assert.False(store.Harness.LogContains("teleport to location"));
    }

    [Fact]
    public void Add_tool_gives_back_a_tool_the_story_has_handed_over_and_refuses_one_it_has_not()
    {
        using var notYet = Start();
        Type("add tool " + RecordTool.GetTool(GiverTool)!.visual);
        Assert.True(notYet.Harness.LogContains("no done actions for " + GiverTool, LogLevel.Error));
        Assert.False(Account.HasTool(GiverTool));
        // The first game must be gone before the second boots, as they share static state. The
        // using declaration disposes it once more at the end of the test, so Dispose has to bear a
        // second call.
        notYet.Dispose();

        using var done = Start(giverDone: true);
        // Starts the count from zero, whatever the game gave the player while it booted.
        Account.RemoveAllTool(GiverTool);
        Type("add tool " + RecordTool.GetTool(GiverTool)!.visual);
        // The text is matched letter by letter, so "actio" has to stay as the game logs it.
        Assert.True(done.Harness.LogContains("required actio id=" + Giver.id));
        Assert.Equal(1, Account.GetToolsCount(GiverTool));

        // The player already holds the tool, so the repeated command must not add a second one.
        Type("add tool " + RecordTool.GetTool(GiverTool)!.visual);
        Assert.Equal(1, Account.GetToolsCount(GiverTool));
    }

    [Fact]
    public void Reset_tools_empties_the_inventory_and_offers_to_restore_the_lost_tools_naming_their_total()
    {
        // With Giver done, its tool counts as handed over by the story; once the inventory is
        // emptied there is at least that one to report as lost.
        using var store = Start(giverDone: true);
        Account.AddTool(ToolType.ScaryLom, false);

        Type("reset tools");

        Assert.DoesNotContain(ToolType.ScaryLom, Account.GetTools() ?? []);
        var lost = ActionsManager.Instance!.CollectLostTools()!;
        // The number in the message is the sum of the units over all lost tools, not the number of
        // different tools.
        Assert.Equal("Найдено " + lost.Values.Sum() + " потерянных предметов. Восстановить?", MenuSubmit.Instance!.textMessage!.text);
        // Gives the popup time to open before it is answered, and the wait after the answer gives
        // the restoring time to finish.
        store.Harness.RunFor(1f);
        MenuSubmit.Instance.OnOk();
        store.Harness.RunFor(1f);
        // With nothing lost the result is null, not an empty collection.
        Assert.Null(ActionsManager.Instance.CollectLostTools());
    }

    [Fact]
    public void Restore_tools_with_nothing_lost_says_so()
    {
        using var store = Start();
        // The message comes in the language of the account, so it is set to English before the
        // English text is compared.
        Account.SetLanguage(Language.English);

        Type("restore tools");

        Assert.True(store.Harness.LogContains("restore tools"));
        Assert.Equal("No lost tools found", MenuMessage.Instance!.textMessage!.text);
    }

    [Fact]
    public void Done_tutor_all_marks_every_hint_done_none_included_and_restore_tutor_unlearns_one()
    {
        using var store = Start();

        Type("done tutor all");
        // Goes through the values of the enum itself, so a hint added later is covered without a
        // change here.
        Assert.All(Enum.GetValues<TutorType>(), t => Assert.True(Account.IsTutorDone(t), t.ToString()));

        Type("restore tutor Slide");
        Assert.False(Account.IsTutorDone(TutorType.Slide));
        // Unlearning one hint must leave the others done; this one stands for them.
        Assert.True(Account.IsTutorDone(TutorType.PinchPunch));
        Assert.True(store.Harness.LogContains("restore tutor: slide"));

        Type("restore tutor all");
        Assert.All(Enum.GetValues<TutorType>(), t => Assert.False(Account.IsTutorDone(t), t.ToString()));
    }

    [Fact]
    public void Teleport_goes_only_to_an_open_location()
    {
        using var store = Start();

        // The same command is typed twice, first refused and then obeyed, so opening the location
        // is the only difference between the two.
        Type("teleport location-3");
        Assert.True(store.Harness.LogContains("location location-3 is not owned", LogLevel.Error));

        Account.OpenLocation("location-3");
        Type("teleport location-3");
        // The console only starts the move. The new location is checked after the change has run
        // its course.
        store.Game.WaitForClearLocation("the console has teleported");
        store.Harness.RunUntil(() => Location.currentLocation?.location_id == "location-3", 5f, "the player is in location 3");
        Assert.True(store.Harness.LogContains("teleport to location location-3"));
    }

    [Fact]
    public void Reset_localization_without_a_cached_strings_file_says_so()
    {
        using var store = Start();
        // Removes the cached file so that the command meets the case where there is nothing to
        // reset.
        File.Delete(Yardling.Game.Core.Store.XMLStoreClass.getPath() + RecordLocalization.FileName);

        Type("reset localization");

        Assert.True(store.Harness.LogContains("no local file for localization was found!", LogLevel.Error));
    }

    /// <summary>
    /// The plain command writes each key in brackets above its text, and "only" leaves the keys
    /// out. The second case also has capitals, which must make no difference.
    /// </summary>
    [Theory]
    [InlineData("export texts", "[txt_ok]\nOk\n")]
    [InlineData("Export Texts Only", "Ok\n")]
    public void Export_texts_writes_the_russian_texts_with_or_without_their_keys_once_the_table_is_ready(string command, string opening)
    {
        using var store = Start();
        var path = Path.Combine(store.Harness.DataFolder, "localization-ru.txt");

        Type(command);
        // The command adds the exporter but the file is written in a later frame, so the name can
        // still be changed here. After the frame below it would be too late.
        Console.GetComponent<TmpTextsExport>()!.fileName = path;
        store.Harness.RunFrame();

        Assert.StartsWith(opening, File.ReadAllText(store.Harness.WrittenFile(path)), StringComparison.Ordinal);
        // One command must leave one exporter on the console object.
        Assert.Single(Console.GameObject.GetComponents<TmpTextsExport>());
    }
}
