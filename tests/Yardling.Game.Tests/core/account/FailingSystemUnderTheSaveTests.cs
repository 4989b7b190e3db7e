/*
 * Writes a save holding 700 ingame, makes the platform's file calls fail, and checks that reading
 * the save ends in a PlatformFileException with the file's bytes unchanged. One test calls
 * Account.Init directly, then lifts the failure and loads the same save; the other boots the whole
 * game and finds the exception among those the harness collected. Use, Failure and Stop come from
 * the static import, and each test writes its save before it calls Use.
 */
using Yardling.Engine.Platform;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using static Yardling.Testing.FailingFileCalls;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>
/// A system that fails under the save's read (a library that does not load, a call it lacks, an
/// I/O error) says nothing of the save: it is told as the system's failure, and the save stays
/// where it is, as it is, for the next start to load.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class FailingSystemUnderTheSaveTests : IDisposable
{
    private const string SavedGame = "<RecordAccount><money><ingame>700</ingame></money></RecordAccount>";

    private readonly WorldGame game = new();

    private EngineHarness Harness => game.Harness;

    private string SavePath => Path.Combine(Harness.DataFolder, Account.FileName);

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(FileCall.Any, "no library")]
    [InlineData(FileCall.Look, "no entry point")]
    [InlineData(FileCall.Open, "an I/O error")]
    [InlineData(FileCall.LookOpened, "an I/O error")]
    public void The_save_is_kept_as_it_is_and_the_systems_failure_is_told_not_an_unreadable_save(FileCall call, string failure)
    {
        SaveFile.WriteXml(Harness, SavedGame);
        var saved = File.ReadAllBytes(SavePath);
        // Sorted, because the file system promises no order; a file moved, renamed or added by the
        // failed read would change this list.
        var entries = Directory.GetFileSystemEntries(Harness.DataFolder).Order().ToArray();
        Use(call, Failure(failure));

        var told = Assert.Throws<PlatformFileException>(Account.Init);

        Assert.Contains(SavePath, told.Message, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(Harness.WrittenFile(SavePath)));
        Assert.Equal(entries, Directory.GetFileSystemEntries(Harness.DataFolder).Order());
        // Neither the wording for a damaged save nor a line of the account's own may appear, since
        // the fault lies with the system.
        Assert.DoesNotContain(Harness.Log, line => line.Message.Contains("is not a readable", StringComparison.Ordinal) || line.Message.StartsWith("Account", StringComparison.Ordinal));
        Assert.Null(Account.unreadableSaveKeptAs);

        // The failure ends here, so the second Init reads the untouched file; 700 can only come
        // from that save, as a new account starts with 5.
        Stop();
        Account.Init();
        Assert.Equal(700, Account.GetMoney()!.ingame);
        Assert.False(Account.firstLaunch);
    }

    [Fact]
    public void A_boot_on_a_system_whose_file_calls_do_not_load_names_them_and_keeps_the_save()
    {
        SaveFile.WriteXml(Harness, SavedGame);
        var saved = File.ReadAllBytes(SavePath);
        // The boot is meant to leave an unhandled exception, which the test inspects itself.
        Harness.FailOnUnhandledExceptions = false;
        Use(FileCall.Any, Failure("no library"));

        game.Boot();
        Harness.RunFrames(3);

        // Exactly one, although three more frames ran after the boot.
        var failed = Assert.Single(Harness.Runtime.UnhandledExceptions.OfType<PlatformFileException>());
        Assert.IsType<DllNotFoundException>(failed.InnerException);
        Assert.Contains(Harness.Log, line => line.Message.Contains(nameof(PlatformFileException), StringComparison.Ordinal) && line.Message.Contains(SavePath, StringComparison.Ordinal));
        Assert.DoesNotContain(Harness.Log, line => line.Message.Contains("is not a readable", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(Harness.WrittenFile(SavePath)));
        Assert.Empty(Directory.GetFiles(Harness.DataFolder, Account.FileName + Account.BadSaveSuffix + "*").Select(Path.GetFileName));
    }
}
