using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core;

/// <summary>
/// A data folder where another program has left, at a name of a file the game reads at its start,
/// something that is no file: a pipe no one writes to, a link to a device of endless zeros, a
/// folder, or a link that leads back to itself. The game boots as it does without the file, into its first location, at once: it never
/// waits on the pipe, never reads the device, and keeps no such thing aside as a player's save.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class NoFileAtTheGamesNamesTests
{
    /// <summary>How long a boot may take on a busy machine before the test takes it to be stuck.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Far more than a boot allocates, far less than reading on into a device would.</summary>
    private const long MaxBootAllocation = 1L << 30;

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var name in (string[])[Account.FileName, RecordLocalization.FileName, RecordLocalization.StampFileName, GameSettings.FileName, BANNER.AdsFileName])
        {
            foreach (var what in (string[])["a pipe", "a link to a device", "a folder", "a link to itself"])
            {
                // A link at the save's name that leads nowhere may be the player's, to a disk not there now: it is kept aside as his save.
                if (name != Account.FileName || what != "a link to itself")
                {
                    cases.Add(name, what);
                }
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_game_boots_into_its_first_location_as_without_the_file(string name, string what)
    {
        using var game = new WorldGame();
        var path = Path.Combine(game.Harness.DataFolder, name);
        File.Delete(path);
        switch (what)
        {
            case "a pipe":
                SilentPipe.Make(path);
                break;
            case "a link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to itself":
                File.CreateSymbolicLink(path, path);
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        var allocated = await SilentPipe.WaitAsync(path, Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.AddLocationScenes(WorldGame.LocationIds);
            game.Boot();
            game.WaitForClearLocation("the first location has faded in");
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }), Patience, "the boot");

        Assert.InRange(allocated, 0, MaxBootAllocation);
        Assert.True(RecordLocalization.IsReady);
        Assert.True(Account.firstLaunch);
        Assert.Null(Account.unreadableSaveKeptAs);
        Assert.Empty(Directory.GetFileSystemEntries(game.Harness.DataFolder, Account.FileName + Account.BadSaveSuffix + "*"));
        Assert.Equal(what == "a folder", Directory.Exists(path));
    }
}
