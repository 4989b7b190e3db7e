using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// A step that takes its tools and pays its award before its dialog, cut off by the end of the
/// game without a word (a killed host, a crash, a power cut) while the dialog is open: the game
/// started again from the save written at that moment finds the player as before the step. Once
/// the dialog is answered, the save holds the step's outcome, as the game in memory does.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class StepCutOffByAKillTests
{
    private const int KopecksBefore = 500;
    private const int VeteransAward = 207;
    private const string Keeper = "action-hunter-1";
    private const string Veteran = "action-veteran";

    [Fact]
    public void Started_again_after_the_night_keepers_catch_with_the_helmet_the_player_holds_the_helmet()
    {
        var saved = SavedAtTheDialog(ToolType.ScaryHelmet, CaughtByTheKeeper);

        StartAgainFrom(saved, ToolType.ScaryHelmet, Keeper);
    }

    [Fact]
    public void Started_again_after_the_pennant_is_handed_to_the_veteran_the_player_holds_it_and_has_no_award()
    {
        var saved = SavedAtTheDialog(ToolType.Vympel, ToTheVeteran);

        StartAgainFrom(saved, ToolType.Vympel, Veteran);
    }

    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(2, 0, 1, true)]
    public void The_keepers_catch_answered_leaves_its_outcome_in_the_save(int answer, int helmets, int crowbars, bool done)
    {
        using var game = new WorldGame();
        var player = PlayToTheDialog(game, ToolType.ScaryHelmet, CaughtByTheKeeper);

        player.TapAnswer(answer);
        game.Harness.RunUntil(
            () => !MenuDialog.Instance!.isOn && Account.GetToolsCount(ToolType.ScaryHelmet) == helmets && Account.GetToolsCount(ToolType.ScaryLom) == crowbars,
            10f,
            "the catch has ended " + (done ? "with the crowbar" : "with the helmet back"));

        var saved = SavedAccount(game);
        Assert.Equal(helmets, Count(saved, ToolType.ScaryHelmet));
        Assert.Equal(crowbars, Count(saved, ToolType.ScaryLom));
        Assert.Equal(KopecksBefore, saved.money!.ingame);
        Assert.Equal(done, SavedState(saved, Keeper) == State.Done);
    }

    [Fact]
    public void The_veterans_thanks_heard_to_the_end_leave_the_pennant_with_him_and_the_award_in_the_save()
    {
        using var game = new WorldGame();
        var player = PlayToTheDialog(game, ToolType.Vympel, ToTheVeteran);

        foreach (var words in new[] { "dialog-action-veteran", "dialog-action-veteran2", "dialog-action-veteran3" })
        {
            game.Harness.RunUntil(
                () => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 } dialog && dialog.currentDialog?.id == words,
                5f,
                words + " is on show");
            player.TapAnswer(1);
        }

        game.Harness.RunUntil(() => Account.GetSavedActionState(Veteran)?.state == State.Done, 10f, "the veteran has the pennant");

        var saved = SavedAccount(game);
        Assert.Equal(0, Count(saved, ToolType.Vympel));
        Assert.Equal(KopecksBefore + VeteransAward, saved.money!.ingame);
        Assert.Equal(State.Done, SavedState(saved, Veteran));
    }

    /// <summary>
    /// Plays from the yard with the tool and <see cref="KopecksBefore"/> kopecks until the step has
    /// taken the tool and its dialog is on show.
    /// </summary>
    private static Player PlayToTheDialog(WorldGame game, ToolType tool, Action<WorldGame, Player> playToTheStep)
    {
        game.StartInYard();
        WorldGame.StopClock();
        Account.AddTool(tool, false);
        Account.AddMoney(new Money { ingame = KopecksBefore - Account.GetMoney()!.ingame }, 1);
        Account.Save();

        var player = new Player(game.Harness);
        playToTheStep(game, player);
        game.Harness.RunUntil(
            () => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 } && !Account.HasTool(tool),
            10f,
            "the step has taken the " + tool + " and its dialog is on show");
        return player;
    }

    /// <summary>
    /// The save file as it stands when a game, played to the step's dialog, ends there without a
    /// word: what the file writer wrote last before the end.
    /// </summary>
    private static byte[] SavedAtTheDialog(ToolType tool, Action<WorldGame, Player> playToTheStep)
    {
        using var game = new WorldGame();
        PlayToTheDialog(game, tool, playToTheStep);
        return File.ReadAllBytes(game.Harness.WrittenFile(Account.FileName));
    }

    /// <summary>The player walks out onto the night lawn, where the keeper steps up behind him (how the keeper finds his way is not what is tested).</summary>
    private static void CaughtByTheKeeper(WorldGame game, Player player)
    {
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        player.WalkTo(new Vector3(-3f, 0f, 5f), 2f);
        SceneAction(Keeper).Transform.Position = AvatarController.Instance!.avatar!.Transform.Position - new Vector3(0f, 0f, 1f);
    }

    private static void ToTheVeteran(WorldGame game, Player player)
    {
        game.EnterScene("location-14");
        player.TapObject("Stepan Ilyich in his armchair");
    }

    /// <summary>A new start of the game on the save: the tool held, the money as before the step and the step not done.</summary>
    private static void StartAgainFrom(byte[] saved, ToolType tool, string action_id)
    {
        using var game = new WorldGame();
        File.WriteAllBytes(Path.Combine(game.Harness.DataFolder, Account.FileName), saved);

        game.Boot();

        Assert.Equal(1, Account.GetToolsCount(tool));
        Assert.Equal(KopecksBefore, Account.GetMoney()!.ingame);
        Assert.NotEqual(State.Done, Account.GetSavedActionState(action_id)?.state);
    }

    /// <summary>The save file as the file writer has last written it.</summary>
    private static RecordAccount SavedAccount(WorldGame game)
    {
        game.Harness.WrittenFile(Account.FileName);
        return (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
    }

    private static State? SavedState(RecordAccount account, string action_id) =>
        account.actions_states?.LastOrDefault(saved => saved?.action_id == action_id)?.state;

    private static int Count(RecordAccount account, ToolType tool) => account.tools?.Count(held => held == tool) ?? 0;

    private static Action SceneAction(string action_id) =>
        GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == action_id);
}
