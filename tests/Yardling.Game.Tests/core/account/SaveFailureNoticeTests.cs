/*
 * Checks how the player hears of saves that cannot be written. A directory placed at the save's
 * .tmp path makes the writes fail, and removing it lets them through again. Each Save waits for
 * the writer and then runs a frame, because the result of the write is only heard there; TimesTold
 * then counts the notice in the collected log.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Game.Tests.UI;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

[Collection(TestCollections.EngineState)]
public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly StartScenePopups game = new();

    public void Dispose() => game.Dispose();

    private static string SavePath => XMLStoreClass.getPath() + "account.save";

    private static string Notice => RecordLocalization.GetStringLoc("txt_save_failed").getString()!;

    /// <summary>
    /// GetLog may return null, which counts as no notice.
    /// </summary>
    private static int TimesTold => (LogCollector.GetLog() ?? []).Count(row => row.message == Notice);

    /// <summary>Blocks the saves to come; a save still on its way from the start goes down first, so only the test's own saves fail.</summary>
    private void BlockTheSave() => Directory.CreateDirectory(game.Harness.WrittenFile(SavePath) + ".tmp");

    /// <summary>
    /// Works only while the directory is empty, as Directory.Delete without the recursive flag
    /// throws otherwise.
    /// </summary>
    private static void FreeTheSave() => Directory.Delete(SavePath + ".tmp");

    /// <summary>Saves, and runs a frame once the file writer is done with it, so that the frame hears how the write went.</summary>
    private void Save()
    {
        Account.Save();
        game.Harness.WrittenFile(SavePath);
        game.Harness.RunFrame();
    }

    [Fact]
    public void The_player_is_told_once_of_saves_that_fail_and_the_next_save_writes_the_progress()
    {
        BlockTheSave();
        Account.AddMoney(new Money { ingame = 40 }, 1);

        Save();
        Save();
        game.Harness.RunUntil(() => MenuError.Instance!.isOn && !MenuError.Instance.isBusy, 2f, "the notice is shown");

        Assert.Equal(1, TimesTold);
        Assert.Equal(MenuError.Instance!.Prefix() + Notice, MenuError.Instance.textMessage!.text);
        // Both failures are logged, although the player is told only once.
        Assert.Equal(2, game.Harness.Log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Account.Save error: ", StringComparison.Ordinal)));

        FreeTheSave();
        Save();
        // The failed saves cost nothing in memory: 5 at the start plus 40 is 45.
        Assert.Contains("<ingame>45</ingame>", SaveFile.ReadXml(game.Harness), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_after_a_good_save_is_told_again()
    {
        BlockTheSave();
        Save();
        FreeTheSave();
        // This good save ends the first run of failures; without it the later failure would stay
        // untold and the count would be 1.
        Save();
        BlockTheSave();

        Save();

        Assert.Equal(2, TimesTold);
    }

    [Fact]
    public void A_failure_before_there_is_a_popup_to_tell_it_leaves_the_telling_to_the_next_failure()
    {
        // With no popup the failure is not marked as told, so the next one still shows the notice.
        WorldGame.RemovePopup<MenuError>();
        BlockTheSave();
        Save();
        Assert.Equal(0, TimesTold);

        WorldGame.AddPopup<MenuError>();
        Save();

        Assert.Equal(1, TimesTold);
    }
}
