/*
 * Follows a step that pays an award of 207 and takes one tool while a HeldBackTools object is
 * open. Until Account.Settle receives that object, Account.Save writes the tools and money as if
 * the step had not happened, while the running game already sees its results. The saves are read
 * back from disk to compare the two.
 */
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>The save written while a step holds back the tools it took and the award it paid for them.</summary>
[Collection(TestCollections.EngineState)]
public sealed class HeldBackSaveTests : IDisposable
{
    private static readonly Money Award = new() { ingame = 207 };

    private readonly EngineHarness harness = PhoneHarness.Create();

    public HeldBackSaveTests()
    {
        Account.Init();
        Account.AddTool(ToolType.Vympel, false);
        Account.AddTool(ToolType.Book, false);
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void The_save_holds_the_player_as_before_the_step_until_it_settles_and_the_game_plays_on_without_the_tool()
    {
        var held = TakeThePennant();

        Account.Save();
        // The live list holds only Book, and the held-back unit is appended to the saved one, so
        // it comes last although it was added first.
        Assert.Equal([ToolType.Book, ToolType.Vympel], Saved().tools);
        // The live purse holds 5 + 207 = 212; the save takes the 207 off again.
        Assert.Equal(5, Saved().money!.ingame);
        Assert.Equal([ToolType.Book], Account.GetTools());
        Assert.Equal(212, Account.GetMoney()!.ingame);

        Account.Settle(held);
        Account.Save();
        Assert.Equal([ToolType.Book], Saved().tools);
        Assert.Equal(212, Saved().money!.ingame);
    }

    [Fact]
    public void A_new_game_begun_while_a_step_of_the_old_one_holds_back_is_saved_as_it_is()
    {
        TakeThePennant();

        Account.Reset();

        Assert.Null(Saved().tools);
        // The step was never settled, yet nothing of it may touch the new account: its 5 is saved
        // without subtracting 207, and no tool is put back.
        Assert.Equal(5, Saved().money!.ingame);
    }

    /// <summary>As the veteran's step does: the award paid, the pennant taken a moment later.</summary>
    private static HeldBackTools TakeThePennant()
    {
        var held = Account.HoldBack(Award, 1);
        Account.AddMoney(Award, 1);
        Account.RemoveTool(ToolType.Vympel, false);
        held.UnitTaken(ToolType.Vympel);
        return held;
    }

    private RecordAccount Saved()
    {
        // Called for its wait, not its path: the file must be written before it is read.
        harness.WrittenFile(Account.FileName);
        return (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
    }
}
