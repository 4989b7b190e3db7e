using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.UI;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>A new game from the pause menu, as the save file sees it from the first save of the new account on.</summary>
[Collection(TestCollections.EngineState)]
public sealed class NewGameSaveTests : IDisposable
{
    private readonly StartScenePopups game = new();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    private RecordAccount OnDisk() =>
        (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Path.GetFileName(Harness.WrittenFile(Account.FileName)))!;

    /// <summary>Pause, «Начать игру заново», Ok, played through the popups' buttons.</summary>
    private void StartANewGame()
    {
        var pause = MenuPause.Instance!;
        var submit = MenuSubmit.Instance!;
        WorldGame.Root.PauseButton();
        game.Settle(pause);
        game.Click(StartScenePopups.ButtonNamed(pause, "Restart"));
        Harness.RunUntil(() => submit.isOn && !submit.isBusy, 2f, "the restart is asked about");
        game.Click(StartScenePopups.ButtonNamed(submit, "Ok"));
    }

    [Fact]
    public void A_game_stopped_right_after_the_new_games_first_save_finds_the_kept_money_on_disk()
    {
        // Five roubles bought, on top of the five kopecks every game starts with.
        Account.record!.money = new Money { ingame = 505, real = 2, special = 1 };
        Account.OpenLocation("location-1");
        Account.Save();
        Money? onDiskAtFirstSave = null;
        string? locationsAtFirstSave = null;

        // The new account is saved, then the frame goes on to rebuild the game and save again. A
        // host stopped between the two leaves the first save on disk: the handler of the new game
        // holds the frame there and reads the file once the writer has put that save in it.
        Account.onReset += () =>
        {
            var saved = OnDisk();
            onDiskAtFirstSave = saved.money;
            locationsAtFirstSave = saved.locations_open is null ? "none" : string.Join(" ", saved.locations_open);
        };
        StartANewGame();
        Harness.RunUntil(() => onDiskAtFirstSave is not null, 3f, "the new game is saved");

        Assert.Equal((505, 2, 1), (onDiskAtFirstSave!.ingame, onDiskAtFirstSave.real, onDiskAtFirstSave.special));
        Assert.Equal("none", locationsAtFirstSave);
        game.Game.WaitForClearLocation("the new game has faded in");
        var last = OnDisk().money!;
        Assert.Equal((505, 2, 1), (last.ingame, last.real, last.special));
    }
}
